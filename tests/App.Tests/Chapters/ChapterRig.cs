using App.Chapters;
using App.Players;
using App.Quests;
using App.Systems;
using App.Systems.SceneRoutes.Data;
using App.Tests.Quests;
using App.Tests.Startup;
using Autofac;
using Platform.Engine;
using Platform.Assets;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.Chapters;

/// <summary>
/// The chapters over the quest rig's recording fakes: a game master whose provider builds real chapter managers from
/// templates made here (standard ones for every chapter unless a test gives its own), 26 quests whose drivers are
/// scripted, and one ordered log of fades, routes, sequences played, the player's states and the saves.
/// </summary>
internal sealed class ChapterRig : IDisposable
{
    public static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly GameObjectTemplate[] _templates = new GameObjectTemplate[27];

    public ChapterRig(IReadOnlyDictionary<int, GameObjectTemplate>? chapters = null, int seed = 7)
    {
        Quests = new QuestDatabase(Enumerable.Range(1, 26).ToDictionary(static id => id, static id => QuestRig.Quest(template: GameObjectTemplate.Of<ScriptedQuest>($"Quest_{id:00}"))));
        var host = GameHost.Create(o =>
        {
            o.ContentRoot = ContentRoot;
            // Sequences end as soon as their scene starts: these tests are of what plays them.
            Story.InstantSequenceScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new DelegateInstaller(b =>
            {
                b.RegisterInstance(Quests).AsSelf();
                b.RegisterType<Tolvane.Kirunes.KirunePrefabTypes>().As<IPrefabTypeSource>();
                b.Register(static c => new SceneRouteLoader(c.Resolve<Engine>().Assets, c.Resolve<Engine>().Scenes.Registry)).AsSelf().SingleInstance();
            }));
        });
        host.Run(() => host.Engine.Scenes.CreateScene("ApplicationBase"));
        QuestRig = new QuestRig(host);
        host.Engine.Console.MessageLogged += entry =>
        {
            if (entry.Message.StartsWith("[Sequence] ", StringComparison.Ordinal))
            {
                Log.Add("sequence " + entry.Message["[Sequence] ".Length..entry.Message.IndexOf(':', StringComparison.Ordinal)]);
            }
        };

        for (var i = 0; i < _templates.Length; i++)
        {
            _templates[i] = chapters is not null && chapters.TryGetValue(i, out var given)
                ? given
                : Standard(i, next: i == 26 ? 0 : i + 1, quest: i == 0 ? 0 : i);
        }

        Player = new RecordingChapterPlayer(Log);
        Saver = new RecordingChapterSaver(Log, () => GameMaster.BuildCurrentGameChapterProgress());
        host.Run(() =>
        {
            Game = new GameMasterRig(GameEnvironment.Production, new LateProvider(this), QuestRig.Orders, new Random(seed));
            Game.GameMaster.SceneRouter.SetApplicationBaseScene(host.Engine.Scenes.LoadedScenes.Single(s => s.Name == "ApplicationBase"));
            Story.InstantSequenceScenes.BindRouter();
            Provider = new ChapterManagerProvider(new ChapterDatabase(_templates), Services, host.Engine.ProjectContext.Resolve<IInstantiator>());
        });
    }

    public QuestRig QuestRig { get; }

    public GameHost Host => QuestRig.Host;

    public List<string> Log => QuestRig.Log;

    public QuestDatabase Quests { get; }

    public GameMasterRig Game { get; private set; } = null!;

    public ChapterManagerProvider Provider { get; private set; } = null!;

    public GameMaster GameMaster => Game.GameMaster;

    public FakePlayerCore PlayerCore => Game.Player;

    public RecordingChapterPlayer Player { get; }

    public RecordingChapterSaver Saver { get; }

    public QuestOrderManager Orders => QuestRig.Orders;

    public RecordingOffers Offers => QuestRig.Offers;

    public ChapterManagerServices Services => new()
    {
        PlayerQuestManager = QuestRig.Offers,
        QuestOrderManager = QuestRig.Orders,
        PlayerCore = Game.Player,
        Player = Player,
        Blinder = QuestRig.Dungeons.Blinder,
        SceneRouter = QuestRig.Dungeons.Router,
        Saver = Saver,
        Console = Host.Engine.Console,
    };

    public BaseChapterManager? Current => Host.Run(() => GameMaster.CurrentChapterManager);

    /// <summary>A standard chapter: its next chapter, the square to start in, its quest (0: none).</summary>
    public static GameObjectTemplate Standard(int index, int next, int quest)
        => GameObjectTemplate.Of<StandardChapterManager>($"Chapter_{index:00}", c =>
        {
            c.NextChapterIndex = next;
            c.OnStartGameSceneRouteAddress = "routes/Hiroba";
            c.QuestId = quest;
        });

    public static GameObjectTemplate Of<T>(int index, Action<T>? configure = null)
        where T : BaseChapterManager, new()
        => GameObjectTemplate.Of($"Chapter_{index:00}", configure);

    /// <summary>Restores the story at <paramref name="index"/> with <paramref name="flags"/> and starts the game there, as the title does.</summary>
    public BaseChapterManager StartAt(int index, params bool[] flags)
    {
        var manager = Host.Run(() =>
        {
            GameMaster.RestoreChapterManagerBy(new GameChapterProgress(index, flags));
            var chapter = GameMaster.CurrentChapterManager!;
            chapter.StartGame();
            return chapter;
        });
        Host.Step(2);
        return manager;
    }

    /// <summary>Orders the offered quest and starts it, as the board does; the driver is returned.</summary>
    public ScriptedQuest OrderOffered()
    {
        var quest = Offers.OrderableQuestMasterData ?? throw new InvalidOperationException("The board offers nothing.");
        return Host.Run(() =>
        {
            Assert.True(Orders.OrderQuest(quest));
            var driver = (ScriptedQuest)Orders.OrderingQuestManager!;
            driver.StartQuest(0);
            return driver;
        });
    }

    /// <summary>Replays chapter <paramref name="index"/>'s quest from wherever the story stands, as the re-order board does.</summary>
    public ScriptedQuest Reorder(int index)
    {
        var driver = Host.Run(() =>
        {
            Offers.UnSetOrderableQuestMasterData();
            Player.ChangeStateTo(PlayerState.NotPlayable);
            var progress = GameMaster.BuildCurrentGameChapterProgress();
            GameMaster.ChangeChapterManagerTo(index);
            GameMaster.CurrentChapterManager!.ReorderEnter(progress);
            Assert.True(Orders.OrderQuest(Quests.GetItemById(index)!));
            var quest = (ScriptedQuest)Orders.OrderingQuestManager!;
            quest.StartQuest(0);
            return quest;
        });
        Host.Step();
        return driver;
    }

    /// <summary>Completes the quest in hand and puts it down, as its result in town does.</summary>
    public void Complete(ScriptedQuest quest)
    {
        Host.Run(() =>
        {
            Assert.True(quest.CompleteQuest());
            Orders.UnOrderOrderingQuest();
        });
        Host.Step(2);
    }

    public void Fail(ScriptedQuest quest)
    {
        Host.Run(() =>
        {
            quest.FailedQuest();
            Orders.UnOrderOrderingQuest();
        });
        Host.Step(2);
    }

    public void Dispose() => QuestRig.Dispose();

    // The game master is initialised before the provider, whose services name the game master's player.
    private sealed class LateProvider(ChapterRig rig) : IChapterManagerProvider
    {
        public BaseChapterManager ResolveChapterManagerBy(int index) => rig.Provider.ResolveChapterManagerBy(index);
    }
}

internal sealed class RecordingChapterPlayer(List<string> log) : IChapterPlayer
{
    public void ChangeStateTo(PlayerState state) => log.Add($"state {state}");

    public void PutAvatarAway() => log.Add("avatar put away");
}

/// <summary>Logs each save with the chapter progress it would write, or fails it when told to.</summary>
internal sealed class RecordingChapterSaver(List<string> log, Func<GameChapterProgress> progress) : App.Quests.IQuestGameSaver
{
    public Exception? Failure { get; set; }

    public Task SaveCurrentGameToCurrentGameSaveData()
    {
        if (Failure is { } failure)
        {
            return Task.FromException(failure);
        }

        var saved = progress();
        log.Add($"saved chapter {saved.ChapterIndex} [{string.Join(", ", saved.ChapterFlagList ?? [])}]");
        return Task.CompletedTask;
    }

    public Task SaveCurrentGameToCurrentScore()
    {
        log.Add("saved ranks");
        return Task.CompletedTask;
    }
}

/*
 * Records, as a list of short texts, what a scene manager triggers while it starts, and compares
 * that list with the expected one. The constructor routes to a main scene with a sub-scene, so the
 * route is in place before a manager exists. Make builds the manager together with a delegate for
 * its Contract call; the test subscribes to the manager in between and only then starts it. Fake
 * music, player and quest classes, the scene events and the subscriptions write through Add, which
 * also marks frame changes.
 */
using App.Players;
using App.Quests;
using App.Scenes;
using App.Scenes.CheckBattle;
using App.Scenes.CheckDungeon;
using App.Scenes.CheckGraphic;
using App.Scenes.CheckPlayer;
using App.Scenes.CheckQuest;
using App.Scenes.CheckSequence;
using App.Systems;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Tests.Dungeons;
using App.Tests.Quests;
using App.Tests.Startup;
using kexo.BGM;
using Platform.Engine;
using Platform.Hosting;
using R3;

namespace App.Tests.DevTools;

/// <summary>
/// What each check scene's manager does as it starts, in order, on a route with music, one sub-scene and that
/// sub-scene as the active one. "later:" marks a step that came in a later frame than the one before it.
/// </summary>
public sealed class CheckSceneManagerStartupTests : IDisposable
{
    private readonly GameHost _host;
    private readonly List<string> _log = [];
    /// <summary>
    /// Frame of the latest logged step; -1 means nothing is logged yet, so the first step carries
    /// no "later:" mark.
    /// </summary>
    private long _lastFrame = -1;

    public CheckSceneManagerStartupTests()
    {
        _host = GameHost.Create(o =>
        {
            o.Scenes.Register("CheckMain", _ => { });
            o.Scenes.Register("CheckSub", _ => { });
        });
        var router = GameMaster.Instance.SceneRouter;
        // The services are bound before the route is requested, and their logs go to throwaway
        // StepLogs, so they do not mix with the steps under test.
        router.BindServices(new App.Tests.Startup.CountingCueSheets(new StepLog()), new RecordingCrashReporter(new StepLog()));
        var registry = _host.Engine.Scenes.Registry;
        // Takes the build index from the registry, so the field matches the scene registered under
        // that name above.
        DeviceSceneFieldInfo Info(string scene) => new() { CommonSceneField = new SceneField(registry.Get(scene).BuildIndex, scene) };
        _host.Await(router.RouteTo(new SceneRoute("CheckMain")
        {
            MainSceneFieldInfo = Info("CheckMain"),
            SubSceneFieldsInfos = [Info("CheckSub")],
            ActiveSceneFieldInfo = Info("CheckSub"),
            IsRequestPlayBGM = true,
            BgmCue = Cue.Dungeon,
        }));
    }

    /// <summary>
    /// The lists are compared whole, so a missing entry is a claim too: the sequence manager must
    /// not play the route's music, and the player manager must not change the active scene.
    /// </summary>
    public static TheoryData<string, string[]> Managers => new()
    {
        { nameof(CheckSequenceSceneManager), ["sub-scenes loaded", "later: active CheckSub", "ready"] },
        { nameof(CheckBattleSceneManager), ["play Dungeon", "later: sub-scenes loaded", "active CheckSub", "ready"] },
        { nameof(CheckGraphicSceneManager), ["play Dungeon", "later: sub-scenes loaded", "later: active CheckSub", "ready"] },
        { nameof(CheckPlayerSceneManager), ["play Dungeon", "later: sub-scenes loaded", "player wired", "ready"] },
        { nameof(CheckDungeonSceneManager), ["play Dungeon", "player data loaded (force: False)", "ready", "entered Cave"] },
        { nameof(CheckQuestSceneManager), ["play Dungeon", "player data loaded (force: False)", "ready", "ordered", "started", "step 1"] },
    };

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(Managers))]
    public void Each_manager_starts_in_its_own_order(string manager, string[] expected)
    {
        // Only the dungeon and quest managers need the quest rig; for the others this is null,
        // which a using declaration accepts.
        using var quests = manager is nameof(CheckDungeonSceneManager) or nameof(CheckQuestSceneManager) ? new QuestRig(_host) : null;
        // Attached after the constructor's routing, so scene changes made by that routing are not
        // logged.
        _host.Engine.Scenes.ActiveSceneChanged += (_, now) => Add($"active {now?.Name}");
        // Building and starting are split so that the subscriptions below are in place before the
        // first step; a step taken during Contract would be missed otherwise.
        var (made, start) = _host.Run(() => Make(manager, quests));
        // Only true values count; a false one, such as an initial value, adds nothing to the log.
        using var loaded = made.IsLoadedSubScenes.Where(static loaded => loaded).Subscribe(this, static (_, self) => self.Add("sub-scenes loaded"));
        using var ready = made.OnSceneReadyAsync.Subscribe(this, static (_, self) => self.Add("ready"));
        _host.Run(start);
        // Leaves 20 frames for the steps that arrive later; anything extra in that time also lands
        // in the log and fails the comparison.
        _host.Step(20);

        Assert.Equal(expected, _log);
        if (manager == nameof(CheckDungeonSceneManager))
        {
            // The dungeon is entered at the area asked for, not at its first.
            Assert.Contains("route Cave_2 (reload)", quests!.Log);
            Assert.DoesNotContain(quests.Log, static step => step.StartsWith("route Cave_1", StringComparison.Ordinal));
        }
    }

    // The manager, and its inject call, which starts it.
    private (BaseMainSceneManager Manager, Action Contract) Make(string manager, QuestRig? quests)
    {
        var bgm = new Music(this);
        var player = new GameObject("Player").AddComponent<LoggingPlayerCore>();
        // Set for every manager, though only those that receive the player can cause it to log.
        player.Log = Add;
        switch (manager)
        {
            case nameof(CheckSequenceSceneManager):
                var sequence = new CheckSequenceSceneManager();
                return (sequence, () => sequence.Contract(bgm));
            case nameof(CheckBattleSceneManager):
                var battle = new CheckBattleSceneManager();
                return (battle, () => battle.Contract(bgm));
            case nameof(CheckGraphicSceneManager):
                var graphic = new CheckGraphicSceneManager();
                return (graphic, () => graphic.Contract(bgm));
            case nameof(CheckPlayerSceneManager):
                var bare = new CheckPlayerSceneManager();
                return (bare, () => bare.Contract(player, bgm));
            case nameof(CheckDungeonSceneManager):
                quests!.Dungeons.Master.OnEnterDungeon.Subscribe(this, static (_, self) => self.Add("entered Cave"));
                var dungeon = new CheckDungeonSceneManager();
                // The final 1 is the area asked for, and it leads to the route Cave_2, so it does
                // not name the first area.
                return (dungeon, () => dungeon.Contract(bgm, quests.Dungeons.Master, player, DungeonRig.Dungeon(), 1));
            default:
                var orders = quests!.Orders;
                orders.OnOrderQuest.Subscribe(this, static (driver, self) =>
                {
                    // The quest object is made from a template and first becomes reachable here.
                    // Its Log has to be set now, because "started" and "step 1" come afterwards
                    // and would be dropped silently while Log is null.
                    self.Add("ordered");
                    ((StartLoggingQuest)driver).Log = self.Add;
                });
                var quest = new CheckQuestSceneManager();
                var data = QuestRig.Quest(template: GameObjectTemplate.Of<StartLoggingQuest>("Quest"));
                return (quest, () => quest.Contract(bgm, orders, player, data, 1));
        }
    }

    /// <summary>
    /// Compares the current frame with that of the previous step only. Steps in frames 7, 7 and 9
    /// are logged as "a", "b" and "later: c", and a further step in frame 9 has no mark.
    /// </summary>
    private void Add(string step)
    {
        var frame = _host.Engine.Time.FrameCount;
        _log.Add(_lastFrame >= 0 && frame > _lastFrame ? "later: " + step : step);
        _lastFrame = frame;
    }

    /// <summary>
    /// Puts music calls into the shared log; an unexpected stop would show up there and break the
    /// comparison.
    /// </summary>
    private sealed class Music(CheckSceneManagerStartupTests test) : IBgmManager
    {
        public void Play(Cue cue) => test.Add("play " + cue);

        public void Stop() => test.Add("stop");
    }

    /// <summary>
    /// A quest that logs its start and its progress steps and does nothing else, finishing progress
    /// updates at once so that it adds no frames of its own.
    /// </summary>
    private sealed class StartLoggingQuest : BaseQuestManager
    {
        public Action<string>? Log { get; set; }

        protected override void OnInitialize()
        {
        }

        protected override void OnStartQuest() => Log?.Invoke("started");

        protected override ValueTask OnUpdateProgressTo(int progress, CancellationToken ct)
        {
            Log?.Invoke($"step {progress}");
            return ValueTask.CompletedTask;
        }

        protected override void OnCompleteQuest()
        {
        }

        protected override void OnFailedQuest()
        {
        }
    }

    /// <summary>
    /// Replaces the player's wiring and data loading with log entries. Loading returns a completed
    /// task, so any "later:" after it comes from the manager, and the force flag is logged so that
    /// a forced load would fail the test.
    /// </summary>
    private sealed class LoggingPlayerCore : PlayerCore
    {
        public Action<string>? Log { get; set; }

        public override void Initialize() => Log?.Invoke("player wired");

        public override ValueTask LoadPlayerDataByProviders(bool shouldForceExecute)
        {
            Log?.Invoke($"player data loaded (force: {shouldForceExecute})");
            return ValueTask.CompletedTask;
        }
    }
}

/*
 * Runs the quest managers of chapters 25 and 26 in a real GameHost, with a live modal layer and
 * recording fakes for saving, ranks, the result and the chapter. The constructor builds the host
 * first, loads the quests through it, then makes the rig and points the fakes at the rig's log.
 * Clear orders a quest and starts it at its completing action; Overlay then waits for a dialog and
 * Press clicks one of its buttons. Tests read the order of events from the shared log and from the
 * fake chapter's own Calls.
 */
using App.Chapters;
using App.Dungeons;
using App.Players.Equipments;
using App.Quests;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SaveData;
using App.Systems.SaveData.ModalViews;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Tests.Core;
using App.Tests.Localization;
using App.Tests.Startup;
using App.Tests.UI;
using App.UI.Modals;
using Autofac;
using Draskel;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Quests;

/// <summary>
/// The last two quests' clears, which finish in place on the overlay layer: chapter 25's result, save and go-on
/// questions; chapter 26's save loop with its best rank; and both, replayed, ending as any quest does.
/// </summary>
public sealed class StoryEndQuestTests : IDisposable
{
    private readonly GameHost _host;
    private readonly QuestRig _rig;
    private readonly FakeChapter _chapter;
    private readonly Saver _saver;
    private readonly Ranks _ranks;
    /// <summary>
    /// Null until the host exists, since loading needs the engine's assets; the container's
    /// registration reads this field late for that reason.
    /// </summary>
    private QuestDatabase? _quests;
    private Camera _camera = null!;
    private PlayerModal _modal = null!;

    public StoryEndQuestTests()
    {
        // One controller serves both the container and the modal, so the two must be given this
        // same instance.
        var laser = new App.Systems.Inputs.PCLaserBeamController();
        // A stopgap list: the fakes are needed to build the host, before the rig and its log
        // exist.
        var log = new List<string>();
        _saver = new Saver(log);
        _ranks = new Ranks(log);
        _host = GameHost.Create(o =>
        {
            o.ContentRoot = ContentAssets.Root;
            o.Installers.Add(new StartupServicesInstaller());
            // Sequences end as soon as their scene starts: these tests are of the quest that plays them.
            Story.InstantSequenceScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new DelegateInstaller(b =>
            {
                b.RegisterInstance(laser).As<IDraskelLaserBeamController>();
                // The lambda reads the field at resolve time, so nothing may resolve the database
                // before the load below has filled it. ExternallyOwned keeps the container from
                // disposing it.
                b.Register(_ => _quests!).AsSelf().ExternallyOwned();
                b.Register(static c => new DungeonDatabase(c.Resolve<AssetDatabase>(), c.Resolve<SceneRouteLoader>())).AsSelf().SingleInstance();
                b.RegisterInstance(_saver).As<IQuestGameSaver>();
                b.RegisterInstance(_ranks).As<IQuestRankStore>();
            }));
        });
        _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Base");
            _camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // The modal takes the camera made just above, the same one Press later aims its clicks
            // through.
            _modal = ModalTestKit.Create(_host, _camera, laser, out _);
            _host.Engine.GetUISystem();
        });
        // Has to follow the host's creation and run inside it, because both databases load from
        // the engine's assets.
        _quests = _host.Run(() => QuestDatabaseLoader.Load(_host.Engine.Assets, EquipmentDatabase.Load(_host.Engine.Assets)));
        Results = new ResultSequencer(log);
        // Swaps the real modal and the recording sequencer into the rig's services, so a quest's
        // questions appear where Overlay looks for them.
        _rig = new QuestRig(_host, s => s with { PlayerModal = _modal, ResultSequencer = Results });
        // Entries written so far move to the rig's log before the stopgap is emptied. Each fake is
        // then repointed; one left on the old list would write where no assertion looks.
        _rig.Log.AddRange(log);
        log.Clear();
        _saver.Log = _rig.Log;
        _ranks.Log = _rig.Log;
        Results.Log = _rig.Log;
        _chapter = _host.Run(() =>
        {
            // The fixed seed keeps runs repeatable, and the rig's own order manager is passed in
            // so that the game and the tests see the same ordered quest.
            var game = new GameMasterRig(GameEnvironment.Production, null, _rig.Orders, new Random(1));
            var chapter = new GameObject("Chapter").AddComponent<FakeChapter>();
            game.GameMaster.CurrentChapterManager = chapter;
            // Only a starting value: Order overwrites it with the id of the quest under test.
            game.GameMaster.CurrentChapterIndex = 25;
            Story.InstantSequenceScenes.BindRouter();
            return chapter;
        });
    }

    private ResultSequencer Results { get; }

    public void Dispose() => _rig.Dispose();

    [Theory]
    // save, go on -> saved, the last quest in hand
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Chapter_25s_clear_shows_the_result_exits_the_chapter_then_asks_to_save_and_whether_to_go_straight_on(bool save, bool goOn)
    {
        var driver = Clear<Ep25QuestManager>(25);
        // "kept" entries are filtered out; everything else must match in this order. The log is
        // read before any dialog is answered, so it holds just what precedes the save question.
        Assert.Equal(["state NotPlayable", "fade to black 2.0", "avatar hidden", "quest unload sub-scenes", "result"], _rig.Log.Where(static l => !l.StartsWith("kept", StringComparison.Ordinal)));

        var question = Overlay<SaveModalView>();
        // The chapter has already been left while the save question is still open, so neither
        // answer can decide whether it exits.
        Assert.Equal(["exit"], _chapter.Calls);
        Press(question, save ? "AcceptButton" : "CancelButton");
        // The go-on question comes whether or not the player saved, which is why the four
        // combinations are tried.
        Press(Overlay<ConfirmPlayerModalView>(), goOn ? "AcceptButton" : "CancelButton");
        _host.Step(5);

        // Accepting has to log both writes, the game's and the ranks'.
        Assert.Equal(save, _rig.Log.Contains("save game") && _rig.Log.Contains("save ranks"));
        Assert.Contains("avatar shown", _rig.Log);
        Assert.Equal((save, goOn), driver.Answers);
        Assert.True(driver.IsDestroyed);
        Assert.False(_modal.OverlayBlinderViewController.IsSessionOpen);
        // Going on leaves quest 26 ordered and already started with no trip to the square;
        // declining leaves no order and takes the route there.
        if (goOn)
        {
            Assert.IsType<Ep26QuestManager>(_rig.Orders.OrderingQuestManager);
            Assert.Same(_quests!.GetItemById(26), _rig.Orders.OrderingQuestMasterData);
            Assert.True(_rig.Orders.OrderingQuestManager!.IsStarted);
            Assert.DoesNotContain("quest route Hiroba", _rig.Log);
        }
        else
        {
            Assert.False(_rig.Orders.IsOrderingQuest);
            Assert.Contains("quest route Hiroba", _rig.Log);
        }

        // Holds for every combination: a first clear ends on the overlay, while a replay hands
        // this executor to the square's scene.
        Assert.DoesNotContain("complete executor runs", _rig.Log);
    }

    [Theory]
    // answers -> the save question shown, saved, best rank recorded
    [InlineData("save", 1, true)]
    [InlineData("decline, leave", 1, false)]
    [InlineData("decline, back, save", 2, true)]
    [InlineData("decline, back, decline, back, decline, leave", 3, false)]
    public void Chapter_26s_clear_asks_to_save_until_the_player_saves_or_leaves_and_only_a_save_records_the_best_rank(string answers, int asked, bool saved)
    {
        var driver = Clear<Ep26QuestManager>(26);
        // Counts the save questions answered. "decline, back, save" gives 1 at the decline,
        // nothing at "back", then 2 at the save.
        var shown = 0;
        foreach (var answer in answers.Split(", "))
        {
            switch (answer)
            {
                case "save":
                    shown++;
                    Press(Overlay<SaveModalView>(), "AcceptButton");
                    // An accepted save raises a second dialog, and the quest does not end until
                    // its OK is pressed.
                    Press(Overlay<CompleteSaveDialogueView>(), "OkButton");
                    break;
                case "decline":
                    shown++;
                    Press(Overlay<SaveModalView>(), "CancelButton");
                    break;
                case "leave":
                    Press(Overlay<ConfirmExitSaveModalView>(), "AcceptButton");
                    break;
                // Only "back" lands here: it cancels the leave question, and the loop then expects
                // the save question again.
                default:
                    Press(Overlay<ConfirmExitSaveModalView>(), "CancelButton");
                    break;
            }
        }

        _host.Step(5);
        Assert.Equal(asked, shown);
        Assert.Equal(saved, driver.Saved);
        // Rank entries are cut to their first seven characters, so "rank 26" plus any score
        // becomes "rank 26" and the test does not depend on the score. The rank must be recorded
        // before the two saves, so that they can include it; without a save the list is empty.
        Assert.Equal(saved ? ["rank 26", "save game", "save ranks"] : [], _rig.Log.Where(static l => l.StartsWith("rank", StringComparison.Ordinal) || l.StartsWith("save", StringComparison.Ordinal)).Select(static l => l.StartsWith("rank", StringComparison.Ordinal) ? l[..7] : l));
        Assert.DoesNotContain("result", _rig.Log);
        Assert.False(_rig.Orders.IsOrderingQuest);
        Assert.Equal(["exit"], _chapter.Calls);
        Assert.False(_modal.OverlayBlinderViewController.IsSessionOpen);
    }

    [Theory]
    [InlineData(25)]
    [InlineData(26)]
    public void Replayed_either_quest_completes_as_any_quest_and_exits_the_chapter_once_the_route_has_changed(int id)
    {
        // Puts the chapter into a replay before the quest is ordered, which is what turns the
        // clear into an ordinary completion.
        _host.Run(() => _chapter.ReorderEnter(new App.Chapters.GameChapterProgress(26, [])));
        // Holding the route keeps the scene change pending, so the test can see that the chapter
        // has not exited yet.
        _rig.Router.HoldRoute();

        // The cast gives both branches the common base type that the conditional needs.
        var driver = id == 25 ? (EditableQuestManager)Clear<Ep25QuestManager>(id) : Clear<Ep26QuestManager>(id);
        Assert.Contains("quest route Hiroba", _rig.Log);
        Assert.Equal(["enter False"], _chapter.Calls);
        _rig.Router.FinishRoute();
        _host.Step(3);

        Assert.Equal(["enter False", "exit"], _chapter.Calls);
        // Popping takes the action waiting for the square's scene, which must be the rig's
        // completion executor itself.
        Assert.Same(_rig.Complete, _host.Run(() => GameMaster.Instance.SceneLoadedActionInterceptor.PopTargetTypeAction(SceneRouteType.Hiroba, shouldOnlyPopExactMatchType: false)));
        Assert.DoesNotContain("result", _rig.Log);
        Assert.True(driver.IsCompleted);
    }

    [Theory]
    [InlineData(25, true)]
    [InlineData(25, false)]
    [InlineData(26, true)]
    [InlineData(26, false)]
    public void A_failure_goes_back_to_the_square_and_in_a_replay_hands_the_story_back_before_the_route_changes(int id, bool reorder)
    {
        if (reorder)
        {
            _host.Run(() => _chapter.ReorderEnter(new App.Chapters.GameChapterProgress(26, [])));
        }

        var driver = Order(id);
        _rig.Router.HoldRoute();
        _host.Run(driver.FailedQuest);
        _host.Step(2);

        Assert.Contains("quest route Hiroba", _rig.Log);
        // The route is still held here, so in a replay the exit has come before the scene change,
        // the reverse of a completed replay. Outside a replay the chapter is not called at all.
        Assert.Equal(reorder ? ["enter False", "exit"] : [], _chapter.Calls);
        Assert.Same(_rig.Failed, _host.Run(() => GameMaster.Instance.SceneLoadedActionInterceptor.PopTargetTypeAction(SceneRouteType.Hiroba, shouldOnlyPopExactMatchType: false)));
        // Releases the held route so that it does not stay pending when the test ends.
        _rig.Router.FinishRoute();
    }

    /// <summary>
    /// Sets the chapter index to the quest's id before ordering, and asserts that the order was
    /// accepted, so a refusal fails here and not later in a puzzling way.
    /// </summary>
    private EditableQuestManager Order(int id) => _host.Run(() =>
    {
        GameMaster.Instance.CurrentChapterIndex = id;
        Assert.True(_rig.Orders.OrderQuest(_quests!.GetItemById(id)!));
        return (EditableQuestManager)_rig.Orders.OrderingQuestManager!;
    });

    // The quest ordered and started at its clear, as the boss's fall leads there.
    private T Clear<T>(int id)
        where T : EditableQuestManager
    {
        var driver = (T)Order(id);
        // Starts at the index of the first CompleteQuest action, skipping the play before it. The
        // quest must have such an action, as FindIndex gives -1 when nothing matches.
        _host.Run(() => driver.StartQuest(driver.ProgressActions.ToList().FindIndex(static a => a.Type == QuestProgressAction.ActionType.CompleteQuest)));
        _host.Step(5);
        return driver;
    }

    /// <summary>
    /// Looks for the dialog, then steps a frame, up to 120 times, because dialogs open some frames
    /// after the step that causes them. A view that exists but is inactive does not count, and
    /// running out throws with the type's name instead of returning null.
    /// </summary>
    private T Overlay<T>()
        where T : Component
    {
        for (var i = 0; i < 120; i++)
        {
            if (_host.Run(() => _modal.OverlayBlinderViewController.GetComponentInChildren<T>()) is { GameObject.ActiveInHierarchy: true } view)
            {
                return view;
            }

            _host.Step();
        }

        throw new InvalidOperationException($"No {typeof(T).Name} is shown on the overlay layer.");
    }

    /// <summary>
    /// Clicks through the pointer and the button's own canvas, as a player would, then steps three
    /// frames so that the quest can react before the next lookup.
    /// </summary>
    private void Press(Component view, string button)
    {
        var b = ModalScene.ButtonOf(view, button);
        UiPointer.Press(_host, _camera, b.GetComponentInParent<Canvas>()!, b);
        _host.Step(3);
    }

    /// <summary>
    /// Finishes at once, and writes plain "result" only when asked for the overlay layer, so
    /// finding that entry also proves the layer.
    /// </summary>
    private sealed class ResultSequencer(List<string> log) : IQuestResultSequencer
    {
        /// <summary>
        /// Settable because the constructor swaps the stopgap list for the rig's log.
        /// </summary>
        public List<string> Log { get; set; } = log;

        public ValueTask StartSequence(CancellationToken ct, bool displayModalToOverlayLayer)
        {
            Log.Add(displayModalToOverlayLayer ? "result" : "result on the common layer");
            return ValueTask.CompletedTask;
        }

        public void ProvideQuestOrderManager(IQuestOrderManager questOrderManager)
        {
        }
    }

    /// <summary>
    /// Both saves complete immediately and write different entries, which lets a test tell the
    /// game's save from the ranks'.
    /// </summary>
    private sealed class Saver(List<string> log) : IQuestGameSaver
    {
        public List<string> Log { get; set; } = log;

        public Task SaveCurrentGameToCurrentGameSaveData()
        {
            Log.Add("save game");
            return Task.CompletedTask;
        }

        public Task SaveCurrentGameToCurrentScore()
        {
            Log.Add("save ranks");
            return Task.CompletedTask;
        }
    }

    private sealed class Ranks(List<string> log) : IQuestRankStore
    {
        public List<string> Log { get; set; } = log;

        /// <summary>
        /// Reports every score as an update with no previous rank, so the quest always takes the
        /// path of a new best.
        /// </summary>
        public Task<(bool IsUpdated, QuestScoreRank? PreviousRank)> TryUpdateScore(int chapterIndex, QuestScoreRank newScore)
        {
            Log.Add($"rank {chapterIndex} {newScore}");
            return Task.FromResult<(bool, QuestScoreRank?)>((true, null));
        }

        public SaveRankData GetRankData() => SaveRankData.CreateEmptyRankData();
    }
}

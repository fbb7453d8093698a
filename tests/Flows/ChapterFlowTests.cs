using App.Chapters;
using App.DevTools;
using App.Dungeons;
using App.Players.Quests;
using App.Quests;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.ModalViews;
using App.Towns;
using App.UI;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Logging;
using Platform.Reactive;
using Platform.Tasks;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// The story with nothing faked: a new game through the tutorial into chapter 1's opening and quest, its result in the
/// town's square, chapter 2's quest ordered from the board, a replay of chapter 1 from chapter 3 that comes back to
/// chapter 3's town, and the last two quests from chapter 25 straight on to the end of the game and the title.
/// </summary>
public sealed class ChapterFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_new_game_plays_through_the_first_chapters_a_replay_comes_back_to_the_story_and_each_result_is_shown_in_town()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        NewGame(flow);
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var offers = flow.ApplicationBase.Resolve<IPlayerQuestManager>();
        var saves = flow.ApplicationBase.Resolve<SaveManager>();

        // Past the tutorial, chapter 1 plays its two opening sequences and starts its quest without the board.
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));
        ReadyArea(flow, "Dungeon_Cave_1", 3000);
        Assert.IsType<Ep1ChapterManager>(Chapter(flow));
        Assert.Equal(["Ep1_1", "Ep1_1_5", "Ep1_2"], Sequences(flow));
        Assert.Equal(1, orders.OrderingQuestMasterData?.Id);

        // Its clear hands the story to chapter 2 at once; the result plays in the square, and the save keeps chapter 2.
        Clear(flow, orders);
        AcceptResultAndSave(flow, orders);
        var board = ReadyBoard(flow);
        Assert.Equal((2, 2), (ChapterIndex(flow), ShownQuestId(flow, board)));
        Assert.IsType<Ep2ChapterManager>(Chapter(flow));
        Assert.Equal(2, flow.Host.Await(saves.LoadCurrentGameData()).GameChapterProgress.ChapterIndex);
        Assert.NotEqual(SaveRank.Empty, saves.GetRankData().GetRankBy(1));

        Order(flow, board);
        ReadyArea(flow, "Dungeon_Ruins_1", 3000);
        Assert.Equal(2, orders.OrderingQuestMasterData?.Id);
        Clear(flow, orders);
        AcceptResultAndSave(flow, orders);
        board = ReadyBoard(flow);
        Assert.Equal((3, 3), (ChapterIndex(flow), ShownQuestId(flow, board)));

        // A replay of chapter 1 from chapter 3, from the board's re-order paper: the selection lists quests 1 and 2, and
        // a no in the dialog goes back to the selection, not to the board.
        flow.Click(board.ReorderQuestRequestPaper!.OrderButton);
        var select = board.SelectReorderQuestView!;
        flow.StepUntil(() => select.GameObject.ActiveInHierarchy, 120);
        Assert.Equal([1, 2], flow.Host.Run(() => select.ReorderableQuests.Select(static q => q.Id).ToArray()));
        Assert.False(flow.Host.Run(() => select.ReorderQuestPaperViews[2].GameObject.ActiveSelf));
        flow.Click(select.ReorderQuestPaperViews[0].SelectButton!);
        flow.Click(Shown<ReorderQuestInformationView>(flow, 600).CancelButton!);
        flow.StepUntil(() => flow.TryFind<ReorderQuestInformationView>() is not { GameObject.ActiveInHierarchy: true } && select.GameObject.ActiveInHierarchy, 300);
        flow.Click(select.ReorderQuestPaperViews[0].SelectButton!);
        flow.Click(Shown<ReorderQuestInformationView>(flow, 600).AcceptButton!);
        ReadyArea(flow, "Dungeon_Cave_1", 3000);
        Assert.True(Chapter(flow).IsReorder);
        Clear(flow, orders);
        AcceptResultAndSave(flow, orders);
        board = ReadyBoard(flow);

        Assert.IsType<Ep3ChapterManager>(Chapter(flow));
        Assert.False(Chapter(flow).IsReorder);
        Assert.Equal((3, 3, 3), (ChapterIndex(flow), ShownQuestId(flow, board), flow.Host.Run(() => TownSituationManager.ChapterIndexForSituation)));
        Assert.Equal(3, flow.Host.Await(saves.LoadCurrentGameData()).GameChapterProgress.ChapterIndex);

        // Chapter 3 opens Zevivariv: she walks onto its exit, presses A, and comes back the same way to the board.
        WalkOut(flow, "ExitToZevivariv");
        var market = ReadyTown(flow, GameScenes.Zevivariv);
        Assert.Null(market.GameObject.Scene!.FindAll<QuestBoardView>().FirstOrDefault());
        WalkOut(flow, "ExitToHiroba");
        ReadyTown(flow, GameScenes.Hiroba);
        Assert.Equal(3, ShownQuestId(flow, ReadyBoard(flow)));
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Chapter_1s_opening_and_briefing_are_read_line_by_line_with_the_accept_key_and_the_cave_follows()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        var shown = new List<(string? Name, string? Line)>();
        using var lines = R3.ObservableSubscribeExtensions.Subscribe(
            flow.Host.Run(static () => MessageBroker.Default.Receive<KiruneDialogueMessageLog>()),
            l => shown.Add((l.Name, l.MessageBody)));
        NewGame(flow);
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));

        // Enter twice a second (the first press shows a line whole, the next ends it): far sooner than a line ends by itself.
        var started = -1.0;
        for (var frame = 0; frame < 72 * 120 && flow.TryFind<DungeonAreaManager>() is not { IsInitialized.CurrentValue: true }; frame++)
        {
            var window = flow.Host.Run(() => flow.Host.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<KiruneDialogueSystem>()).Where(static w => w.GetComponentInParent<App.Players.Avatars.PlayerAvatarComponentsManager>() is null).SingleOrDefault());
            if (window is { IsOpen: true } && started < 0)
            {
                started = flow.Host.Engine.Time.Time;
            }

            if (window is { IsOpen: true } && frame % 36 == 0)
            {
                flow.PressOk();
            }

            if (frame % 36 == 18)
            {
                EpisodeMoments.Assist(flow);
            }

            flow.Host.Step();
        }

        string[] scenes = ["Ep1_1", "Ep1_1_5", "Ep1_2"];
        var expected = scenes.SelectMany(Scenario).ToList();
        Assert.Equal(expected, shown);
        Assert.Equal(scenes, Sequences(flow));
        Assert.True(started > 0, "no line was shown");
        var read = flow.Host.Engine.Time.Time - started;
        Assert.True(read < expected.Count * 2.5, $"the {expected.Count} lines took {read:0.0} s: the key did not end them");
        ReadyArea(flow, "Dungeon_Cave_1", 3000);
        Assert.Empty(flow.Host.Engine.Scenes.PersistentScene.FindAll<KiruneDialogueSystem>());
        Assert.Equal(1, flow.ApplicationBase.Resolve<QuestOrderManager>().OrderingQuestMasterData?.Id);
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    private const double ThankYouWaitSeconds = App.Scenes.ThankYou.GameManagers.ThankYouSequencer.FadeSecond + App.Scenes.ThankYou.GameManagers.ThankYouSequencer.HoldSecond + 0.5;

    [Fact]
    public void Chapter_25s_clear_goes_straight_on_to_the_last_quest_whose_end_asks_to_save_then_thanks_her_and_rolls_the_credits_back_to_the_title()
    {
        using var flow = ContinueAtChapter(25);
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var saves = flow.ApplicationBase.Resolve<SaveManager>();
        ReadAnnouncements(flow);

        var board = ReadyBoard(flow);
        Assert.Equal((25, 25), (ChapterIndex(flow), ShownQuestId(flow, board)));

        Order(flow, board);
        ReadyArea(flow, "Dungeon_Ep25_1", 3000);
        Assert.Contains(flow.Find<DungeonAreaManager>().GameObject.Scene!.FindAll<App.Enemies.EnemyCore>(), static e => e.GameObject.Name == "Boss");
        Clear(flow, orders);

        // In place, behind the black: the result on the overlay layer, then the save and go-on questions; chapter 26 has begun.
        var result = Shown<ResultPlayerModalView>(flow, 1200);
        flow.StepUntil(() => result.AcceptButton!.GameObject.ActiveInHierarchy, 600);
        flow.Click(result.AcceptButton!);
        while (flow.TryFind<SaveModalView>() is not { GameObject.ActiveInHierarchy: true })
        {
            flow.PressOk();
        }

        Assert.IsType<Ep26ChapterManager>(Chapter(flow));
        flow.Click(flow.Find<SaveModalView>().AcceptButton!);
        var goOn = Shown<ConfirmPlayerModalView>(flow, 600);
        Assert.Equal(26, flow.Host.Await(saves.LoadCurrentGameData()).GameChapterProgress.ChapterIndex);
        flow.Click(goOn.AcceptButton!);

        // The last quest starts at once: the escape down the gallery, then the guild master's hall.
        var escape = ReadyArea(flow, "Dungeon_Ep26_1", 3000);
        Assert.IsType<App.Scenes.Dungeon.GameManagers.Entities.Ep26GreatEscapeDungeonAreaManager>(escape);
        Assert.Equal(26, orders.OrderingQuestMasterData?.Id);
        flow.Host.Run(() => flow.ApplicationBase.Resolve<DungeonMaster>().EnteringDungeonManager!.TryMoveToOtherArea(1).Forget());
        var hall = ReadyArea(flow, "Dungeon_Ep26_2", 3000);
        Assert.True(Assert.IsType<App.Scenes.Dungeon.GameManagers.Entities.Ep26GuildMasBattleDungeonAreaManager>(hall).PlaysOpening);
        Clear(flow, orders);

        var save = Shown<SaveModalView>(flow, 1200);
        flow.Click(save.AcceptButton!);
        var saved = Shown<CompleteSaveDialogueView>(flow, 600);
        flow.Click(saved.OkButton!);

        // The thank-you screen waits for a fresh accept once it has faded in; the credits then roll to the title.
        flow.StepUntil(() => flow.TryFind<App.Scenes.ThankYou.GameManagers.ThankYouSequencer>() is not null, 1200);
        flow.Host.StepSeconds(ThankYouWaitSeconds);
        flow.PressOk();
        flow.StepUntil(() => flow.TryFind<App.Scenes.EndRoll.EndRollSequencer>() is not null, 1200);
        flow.StepUntil(() => flow.TryFind<TitleUIManager>() is { RootUIContainer.ActiveInHierarchy: true }, 72 * 240);

        Assert.Equal((-1, null), flow.Host.Run(() => (GameMaster.Instance.CurrentChapterIndex, GameMaster.Instance.CurrentChapterManager)));
        Assert.False(orders.IsOrderingQuest);
        Assert.NotEqual(SaveRank.Empty, flow.Host.Await(saves.LoadCurrentScoreData()).GetRankBy(26));
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_square_s_gate_opens_only_for_a_registered_quest_dungeon_and_its_yes_enters_it_and_the_clear_comes_back_to_the_square()
    {
        using var flow = ContinueAtChapter(3);
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        ReadAnnouncements(flow);

        ReadyBoard(flow);
        var gate = flow.Find<App.Scenes.Town.Stages.DungeonGate>();
        Assert.False(gate.IsReady);
        flow.Host.Run(gate.Ask);
        Assert.False(gate.IsProcessing);

        // The chapter's quest, ordered and its dungeon registered for the gate, as a quest that waits at the gate does.
        flow.Host.Run(() =>
        {
            Assert.True(orders.OrderQuest(flow.ApplicationBase.Resolve<QuestDatabase>().GetItemById(3)!));
            master.RegisterQuestDungeon(new DungeonInfo(flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave"), orders.OrderingQuestManager!));
        });
        // The story points her to Zevivariv: its way is marked in the square she comes back to, and only that way.
        flow.Host.Run(() => GameMaster.Instance.TownSituationManagerOrNone!.AttentionManager.Request(TownAttentionRequestType.ToNandemo));
        WalkOut(flow, "ExitToZevivariv");
        ReadyTown(flow, GameScenes.Zevivariv);
        WalkOut(flow, "ExitToHiroba");
        ReadyTown(flow, GameScenes.Hiroba);
        Assert.Equal(["AttentionToZevivariv"], flow.Host.Run(() => flow.Find<TownPlayerManager>().GameObject.Scene!.FindAll<App.Scenes.Town.Stages.TownAttentionDisplay>()
            .Where(static d => d.AttentionEffectObject!.ActiveSelf).Select(static d => d.GameObject.Name).ToArray()));
        flow.Host.Run(() => GameMaster.Instance.TownSituationManagerOrNone!.AttentionManager.Reset());
        Assert.DoesNotContain(flow.Host.Run(() => flow.Find<TownPlayerManager>().GameObject.Scene!.FindAll<App.Scenes.Town.Stages.TownAttentionDisplay>().Select(static d => d.AttentionEffectObject!.ActiveSelf).ToArray()), static on => on);
        gate = flow.Find<App.Scenes.Town.Stages.DungeonGate>();
        flow.StepUntil(() => gate.IsReady, 120);

        // The square dressed for a quest under way: the gate's torches lit, the board's onlooker gone, the receptionist at her desk, four different posters.
        flow.Host.Run(() =>
        {
            var square = gate.GameObject.Scene!;
            Assert.True(square.FindAll<App.Scenes.Town.Stages.IsInQuestBlocker>(includeInactive: true).Single(b => b.GameObject.Name == "Torches").GameObject.ActiveSelf);
            Assert.False(square.FindAll<App.Scenes.Town.Stages.IsInQuestBlocker>(includeInactive: true).Single(b => b.GameObject.Name == "QuestCrowd").GameObject.ActiveSelf);
            Assert.True(square.FindAll<App.Scenes.Town.Stages.HirobaUketsukeSanController>().Single().Target!.ActiveSelf);
            var posters = square.FindAll<App.Scenes.Town.Stages.RandomPosterAssigner>().Single().PosterRenderers.Select(static r => r.SharedMaterial).ToArray();
            Assert.Equal(4, posters.Distinct().Count());
        });
        Assert.True(flow.Host.Run(() => gate.AttentionViewer!.MarkerObject!.ActiveSelf));
        Assert.True(flow.Find<QuestBoardView>().ViewController.IsDeactivated);

        // Before the gate, facing it: a no leaves it usable at once; a yes enters the dungeon.
        flow.Host.Run(() =>
        {
            var front = gate.Transform.Position - (gate.Transform.Forward * 3f);
            flow.ApplicationBase.Resolve<IDungeonPlayer>().SetPositionAndRotation(front with { Y = 0f }, gate.Transform.Rotation);
        });
        flow.Step(5);
        flow.Host.Run(gate.Ask);
        flow.Click(Shown<ConfirmPlayerModalView>(flow, 600).CancelButton!);
        flow.StepUntil(() => !gate.IsProcessing, 300);
        Assert.False(gate.IsProcessed);
        flow.Host.Run(gate.Ask);
        flow.Click(Shown<ConfirmPlayerModalView>(flow, 600).AcceptButton!);
        ReadyArea(flow, "Dungeon_Cave_1", 3000);
        Assert.True(gate.IsDestroyed || gate.IsProcessed);
        Clear(flow, orders);
        AcceptResultAndSave(flow, orders);
        ReadyTown(flow, GameScenes.Hiroba);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void From_chapter_23_the_board_s_endless_paper_asks_and_then_leaves_the_square_for_the_lobby()
    {
        using var flow = ContinueAtChapter(23);
        ReadAnnouncements(flow);
        var board = ReadyBoard(flow);
        Assert.True(flow.Host.Run(() => board.EnterEndlessDungeonRequestPaper!.QuestPaperObject!.ActiveInHierarchy && board.ReorderQuestRequestPaper!.QuestPaperObject!.ActiveInHierarchy));

        // A no brings the papers back and lets her leave again; a yes leaves by the town's way out.
        flow.Click(board.EnterEndlessDungeonRequestPaper!.OrderButton);
        var question = Shown<InfinityQuestInformationView>(flow, 600);
        Assert.False(flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<App.Scenes.MainSceneManagerActivator>())
            .Select(static a => a.Manager).OfType<TownSceneManager>().Single().IsAllowMoveToOtherScene));
        flow.Click(question.CancelButton!);
        flow.StepUntil(() => board.ViewController.IsWaitingOrder, 300);
        flow.Click(board.EnterEndlessDungeonRequestPaper!.OrderButton);
        flow.Click(Shown<InfinityQuestInformationView>(flow, 600).AcceptButton!);
        flow.StepUntil(() => flow.Host.Run(() => GameMaster.Instance.SceneRouter.CurrentSceneRoute?.GetSceneRouteType()) == App.Systems.SceneRoutes.SceneRouteType.EndlessDungeonLobby, 1500);
        Assert.Empty(flow.Failures);
    }

    // A new game whose save is moved to the chapter, continued from the title.
    private TitleFlowHost ContinueAtChapter(int chapter)
    {
        using (var first = TitleFlowHost.BootToRootMenu(_device))
        {
            NewGame(first);
            TutorialOneFlow.PlayThrough(first, TutorialOneFlow.Ready(first));
            first.StepUntil(() => first.Host.Run(() => GameMaster.Instance.CurrentChapterIndex) == 1, 1200);
        }

        var file = Path.Combine(_device, Platform.Storage.SaveFileStore.DefaultFile);
        File.WriteAllText(file, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(file), "\"chapterIndex\": *1", $"\"chapterIndex\": {chapter}"));
        var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        return flow;
    }

    // The talker's English name and the English text of every line of a scenario table, in order.
    private static IEnumerable<(string? Name, string? Line)> Scenario(string name)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        using var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "kirune", "scenarios", name + ".json")), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        var lines = new List<(string?, string?)>();
        foreach (var line in table.RootElement.GetProperty("dataList").EnumerateArray())
        {
            using var talker = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, line.GetProperty("talkerData").GetString()! + ".json")), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
            // The window shows the player's name, Noriva in a new game, where a line names her.
            lines.Add((talker.RootElement.GetProperty("nameTextData")[1].GetString()!, line.GetProperty("textData")[1].GetString()?.Replace("${p_name}", "Noriva", StringComparison.Ordinal)));
        }

        return lines;
    }

    private static BaseChapterManager Chapter(TitleFlowHost flow) => flow.Host.Run(() => GameMaster.Instance.CurrentChapterManager)!;

    private static IEnumerable<string> Sequences(TitleFlowHost flow)
        => flow.Log.Where(static e => e.Message.StartsWith("[Sequence] ", StringComparison.Ordinal)).Select(static e => e.Message["[Sequence] ".Length..e.Message.IndexOf(':', StringComparison.Ordinal)]);

    // The boss's fall reports the clear, as the boss hall does.
    private static void Clear(TitleFlowHost flow, QuestOrderManager orders)
        => flow.Host.Run(() => orders.OrderingQuestManager!.UpdateProgressTo(DeveloperDungeonEntrance.ClearProgress));

    private static void AcceptResultAndSave(TitleFlowHost flow, QuestOrderManager orders)
    {
        var result = Shown<ResultPlayerModalView>(flow, 1500);
        Assert.Equal(GameScenes.Hiroba, flow.Host.Run(() => GameMaster.Instance.SceneRouter.CurrentSceneRoute!.GetMainSceneField()!.SceneName));
        flow.StepUntil(() => result.AcceptButton!.GameObject.ActiveInHierarchy, 600);
        flow.Click(result.AcceptButton!);
        while (flow.TryFind<ConfirmSaveModalView>() is not { GameObject.ActiveInHierarchy: true })
        {
            flow.PressOk();
        }

        flow.Click(flow.Find<ConfirmSaveModalView>().AcceptButton!);
        flow.StepUntil(() => !orders.IsOrderingQuest, 600);
    }

    // A save moved to a later chapter never showed that chapter's openings: the square announces them before the board.
    private static void ReadAnnouncements(TitleFlowHost flow)
    {
        flow.StepUntil(() => flow.TryFind<QuestRewardAnnounceView>() is { GameObject.ActiveInHierarchy: true }, 2000);
        while (!(flow.TryFind<QuestBoardView>() is { IsDestroyed: false } board && board.ViewController.IsWaitingOrder))
        {
            flow.Host.StepSeconds(0.6);
            flow.PressOk();
        }
    }

    // The quest the standard paper shows: its title on the paper, in view.
    private static int? ShownQuestId(TitleFlowHost flow, QuestBoardView board) => flow.Host.Run(() =>
    {
        var paper = board.StandardRequestPaper!;
        var offered = flow.ApplicationBase.Resolve<IPlayerQuestManager>().OrderableQuestMasterData;
        return paper.QuestPaperObject!.ActiveInHierarchy && offered is not null && paper.RequestPaperText!.Content == offered.Title ? offered.Id : (int?)null;
    });

    // Points at the standard paper's button, then accepts the quest in its information dialog.
    private static void Order(TitleFlowHost flow, QuestBoardView board)
    {
        flow.Click(board.StandardRequestPaper!.OrderButton);
        var information = Shown<QuestInformationView>(flow, 600);
        flow.Click(information.AcceptButton!);
    }

    // Stands her in the exit's area and presses A, as walking there would.
    private static void WalkOut(TitleFlowHost flow, string exitName)
    {
        var exit = flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<MoveToOtherSceneArea>()).Single(e => e.GameObject.Name == exitName));
        Assert.True(exit.IsRegistered, $"{exitName} is closed.");
        flow.Host.Run(() => flow.ApplicationBase.Resolve<IDungeonPlayer>().SetPositionAndRotation(exit.Transform.Position, System.Numerics.Quaternion.Identity));
        flow.StepUntil(() => exit.PlayerIsInAreaDetector!.IsInPlayer.CurrentValue, 120);
        flow.PressOk();
    }

    private static TownPlayerManager ReadyTown(TitleFlowHost flow, string scene)
    {
        flow.StepUntil(() => flow.TryFind<TownPlayerManager>() is { IsInitialized: true, IsDestroyed: false } town && town.GameObject.Scene?.Name == scene, 2000);
        return flow.Find<TownPlayerManager>();
    }
}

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
using Platform.Tasks;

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
        flow.Click(flow.Title.NewGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        flow.Click(flow.Title.SelectDifficultyViewManager!.NormalButton!);
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var offers = flow.ApplicationBase.Resolve<IPlayerQuestManager>();
        var saves = flow.ApplicationBase.Resolve<SaveManager>();

        // The tutorial ends at once, chapter 1 plays its two opening sequences and starts its quest without the board.
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));
        ReadyArea(flow, "Dungeon_Cave_1");
        Assert.IsType<Ep1ChapterManager>(Chapter(flow));
        Assert.Equal(["Ep1_1", "Ep1_1_5", "Ep1_2"], Sequences(flow));
        Assert.Equal(1, orders.OrderingQuestMasterData?.Id);

        // Its clear hands the story to chapter 2 at once; the result plays in the square, and the save keeps chapter 2.
        Clear(flow, orders);
        AcceptResultAndSave(flow, orders);
        var board = ReadyBoard(flow);
        Assert.Equal((2, 2), (Index(flow), board.ShownQuest?.Id));
        Assert.IsType<Ep2ChapterManager>(Chapter(flow));
        Assert.Equal(2, flow.Host.Await(saves.LoadCurrentGameData()).GameChapterProgress.ChapterIndex);
        Assert.NotEqual(SaveRank.Empty, saves.GetRankData().GetRankBy(1));

        flow.Click(board.OrderButton!);
        ReadyArea(flow, "Dungeon_Ruins_1");
        Assert.Equal(2, orders.OrderingQuestMasterData?.Id);
        Clear(flow, orders);
        AcceptResultAndSave(flow, orders);
        board = ReadyBoard(flow);
        Assert.Equal((3, 3), (Index(flow), board.ShownQuest?.Id));

        // A replay of chapter 1 from chapter 3, as the re-order board will start it; its end comes back to chapter 3's town.
        var progress = flow.Host.Run(() => GameMaster.Instance.BuildCurrentGameChapterProgress());
        flow.Host.Run(() =>
        {
            offers.UnSetOrderableQuestMasterData();
            GameMaster.Instance.ChangeChapterManagerTo(1);
            GameMaster.Instance.CurrentChapterManager!.ReorderEnter(progress);
            Assert.True(orders.OrderQuest(flow.ApplicationBase.Resolve<QuestDatabase>().GetItemById(1)!));
            orders.OrderingQuestManager!.StartQuest(0);
        });
        ReadyArea(flow, "Dungeon_Cave_1");
        Assert.True(Chapter(flow).IsReorder);
        Clear(flow, orders);
        AcceptResultAndSave(flow, orders);
        board = ReadyBoard(flow);

        Assert.IsType<Ep3ChapterManager>(Chapter(flow));
        Assert.False(Chapter(flow).IsReorder);
        Assert.Equal((3, 3, 3), (Index(flow), board.ShownQuest?.Id, flow.Host.Run(() => TownSituationManager.ChapterIndexForSituation)));
        Assert.Equal(3, flow.Host.Await(saves.LoadCurrentGameData()).GameChapterProgress.ChapterIndex);
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Chapter_25s_clear_goes_straight_on_to_the_last_quest_whose_end_asks_to_save_and_returns_to_the_title()
    {
        using var flow = ContinueAtChapter(25);
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var saves = flow.ApplicationBase.Resolve<SaveManager>();
        var board = ReadyBoard(flow);
        Assert.Equal((25, 25), (Index(flow), board.ShownQuest?.Id));

        flow.Click(board.OrderButton!);
        ReadyArea(flow, "Dungeon_Ep25_1");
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
        var escape = ReadyArea(flow, "Dungeon_Ep26_1");
        Assert.IsType<App.Scenes.Dungeon.GameManagers.Entities.Ep26GreatEscapeDungeonAreaManager>(escape);
        Assert.Equal(26, orders.OrderingQuestMasterData?.Id);
        flow.Host.Run(() => flow.ApplicationBase.Resolve<DungeonMaster>().EnteringDungeonManager!.TryMoveToOtherArea(1).Forget());
        var hall = ReadyArea(flow, "Dungeon_Ep26_2");
        Assert.True(Assert.IsType<App.Scenes.Dungeon.GameManagers.Entities.Ep26GuildMasBattleDungeonAreaManager>(hall).PlaysOpening);
        Clear(flow, orders);

        var save = Shown<SaveModalView>(flow, 1200);
        flow.Click(save.AcceptButton!);
        var saved = Shown<CompleteSaveDialogueView>(flow, 600);
        flow.Click(saved.OkButton!);
        flow.StepUntil(() => flow.TryFind<TitleUIManager>() is { RootUIContainer.ActiveInHierarchy: true }, 4000);

        Assert.Equal((-1, null), flow.Host.Run(() => (GameMaster.Instance.CurrentChapterIndex, GameMaster.Instance.CurrentChapterManager)));
        Assert.False(orders.IsOrderingQuest);
        Assert.NotEqual(SaveRank.Empty, flow.Host.Await(saves.LoadCurrentScoreData()).GetRankBy(26));
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    // A new game whose save is moved to the chapter, continued from the title.
    private TitleFlowHost ContinueAtChapter(int chapter)
    {
        using (var first = TitleFlowHost.BootToRootMenu(_device))
        {
            first.Click(first.Title.NewGameButton!);
            first.Click(first.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
            first.Click(first.Title.SelectDifficultyViewManager!.NormalButton!);
            TutorialOneFlow.PlayThrough(first, TutorialOneFlow.Ready(first));
            first.StepUntil(() => first.Host.Run(() => GameMaster.Instance.CurrentChapterIndex) == 1, 1200);
        }

        var file = Path.Combine(_device, Platform.Storage.SaveFileStore.DefaultFile);
        File.WriteAllText(file, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(file), "\"chapterIndex\": *0", $"\"chapterIndex\": {chapter}"));
        var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        return flow;
    }

    private static BaseChapterManager Chapter(TitleFlowHost flow) => flow.Host.Run(() => GameMaster.Instance.CurrentChapterManager)!;

    private static int Index(TitleFlowHost flow) => flow.Host.Run(() => GameMaster.Instance.CurrentChapterIndex);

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

    private static StandInQuestBoard ReadyBoard(TitleFlowHost flow)
    {
        flow.StepUntil(() => flow.TryFind<StandInQuestBoard>() is { IsWaitingOrder: true, IsDestroyed: false }, 2000);
        return flow.Find<StandInQuestBoard>();
    }

    private static T Shown<T>(TitleFlowHost flow, int maxFrames)
        where T : Component
    {
        flow.StepUntil(() => flow.TryFind<T>() is { GameObject.ActiveInHierarchy: true }, maxFrames);
        return flow.Find<T>();
    }

    private static DungeonAreaManager ReadyArea(TitleFlowHost flow, string scene)
    {
        flow.StepUntil(() => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true, IsDestroyed: false } area && area.GameObject.Scene?.Name == scene, 3000);
        return flow.Find<DungeonAreaManager>();
    }
}

using App.CommonGameEvents;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Players.Quests;
using App.Quests;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.ModalViews;
using App.Towns;
using App.UI;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Tasks;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// The guild's training halls from the board: in chapter 2 the paper orders the optional quest, which enters the
/// tutorial dungeon; the last hall's exit reports the clear, she is back in the square, the clear is saved, and the
/// story's quest is still the one on offer.
/// </summary>
public sealed class TrainingHallsQuestFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_training_halls_taken_from_the_board_enter_the_tutorial_dungeon_and_their_clear_is_saved_without_moving_the_story()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        NewGame(flow);
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var offers = flow.ApplicationBase.Resolve<IPlayerQuestManager>();
        var saves = flow.ApplicationBase.Resolve<SaveManager>();

        // Chapter 1's quest starts without the board; its clear brings her to chapter 2's square and its board.
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));
        ReadyArea(flow, "Dungeon_Cave_1", 3000);
        flow.Host.Run(() => orders.OrderingQuestManager!.UpdateProgressTo(App.DevTools.DeveloperDungeonEntrance.ClearProgress));
        AcceptAndSave(flow, orders);
        var board = ReadyBoard(flow);
        var training = board.TrainingHallsRequestPaper!;
        Assert.True(flow.Host.Run(() => training.QuestPaperObject!.ActiveInHierarchy && !board.EnterEndlessDungeonRequestPaper!.QuestPaperObject!.ActiveInHierarchy));
        Assert.Equal("The Guild's Training Halls", flow.Host.Run(() => training.RequestPaperText!.Content));

        // Ordered and accepted, it enters the tutorial dungeon's first hall; the story's quest stays on offer.
        flow.Click(training.OrderButton);
        flow.Click(Shown<QuestInformationView>(flow, 600).AcceptButton!);
        var hall = ReadyArea(flow, "Dungeon_Tutorial_1", 3000);
        Assert.IsType<TrainingHallsQuestManager>(orders.OrderingQuestManager);
        Assert.Equal(2, offers.OrderableQuestMasterData?.Id);

        // The first hall's exit moves on to the last hall, whose exit reports the clear as walking through it does.
        flow.Host.Run(() => flow.ApplicationBase.Resolve<DungeonMaster>().EnteringDungeonManager!.TryMoveToOtherArea(1).Forget());
        var last = ReadyArea(flow, "Dungeon_Tutorial_2", 3000);
        Assert.NotSame(hall, last);
        var exit = flow.Host.Run(() => last.GameObject.Scene!.FindAll<UpdateQuestProgressAreaParts>().Single());
        Assert.Equal(TrainingHallsQuestManager.ClearProgress, exit.UpdateToProgress);
        flow.Host.Run(() => exit.UpdateQuestProgressTo(exit.UpdateToProgress));

        // Back in the square: the save question, a yes, the quest put down and the clear in the saved game.
        flow.StepUntil(() => flow.TryFind<ConfirmSaveModalView>() is { GameObject.ActiveInHierarchy: true }, 2000);
        Assert.Equal(GameScenes.Hiroba, flow.Host.Run(() => GameMaster.Instance.SceneRouter.CurrentSceneRoute!.GetMainSceneField()!.SceneName));
        flow.Click(flow.Find<ConfirmSaveModalView>().AcceptButton!);
        flow.StepUntil(() => !orders.IsOrderingQuest, 600);
        var saved = flow.Host.Await(saves.LoadCurrentGameData());
        Assert.True(saved.CommonGameEventsProgresses.TrainingHallsEventProgress.IsCleared);
        Assert.Equal(2, saved.GameChapterProgress.ChapterIndex);
        Assert.Equal(2, flow.Host.Run(() => GameMaster.Instance.CurrentChapterIndex));
        Assert.Equal(2, offers.OrderableQuestMasterData?.Id);
        Assert.True(flow.Host.Run(() => ((CommonGameEventMaster)GameMaster.Instance.CommonGameEventMaster).TrainingHallsEventManager.CurrentProgress.IsCleared));
        Assert.Empty(flow.Failures);
    }

    private static void AcceptAndSave(TitleFlowHost flow, QuestOrderManager orders)
    {
        var result = Shown<ResultPlayerModalView>(flow, 1500);
        flow.StepUntil(() => result.AcceptButton!.GameObject.ActiveInHierarchy, 600);
        flow.Click(result.AcceptButton!);
        while (flow.TryFind<ConfirmSaveModalView>() is not { GameObject.ActiveInHierarchy: true })
        {
            flow.PressOk();
        }

        flow.Click(flow.Find<ConfirmSaveModalView>().AcceptButton!);
        flow.StepUntil(() => !orders.IsOrderingQuest, 600);
    }
}

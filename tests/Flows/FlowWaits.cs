using App.Dungeons;
using App.Players.Quests;
using App.Towns;
using App.Systems;
using Platform.Engine;
using Platform.XR;

namespace Flows;

/// <summary>
/// The waits and looks the flow tests share, taken in by <c>using static</c>: the board waiting for an order, a dungeon
/// area ready for battle, a view shown, the chapter the game is at, the menu button, a new game.
/// </summary>
internal static class FlowWaits
{
    /// <summary>Steps until the quest board waits for an order.</summary>
    public static QuestBoardView ReadyBoard(TitleFlowHost flow, int maxFrames = 2000)
    {
        flow.StepUntil(() => flow.TryFind<QuestBoardView>() is { IsDestroyed: false } board && board.ViewController.IsWaitingOrder, maxFrames);
        return flow.Find<QuestBoardView>();
    }

    /// <summary>The board is in view, waiting for an order, with a quest to offer.</summary>
    public static bool IsBoardWaiting(TitleFlowHost flow)
        => flow.TryFind<QuestBoardView>() is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } board && board.ViewController.IsWaitingOrder
            && flow.ApplicationBase.Resolve<IPlayerQuestManager>().OrderableQuestMasterData is not null;

    /// <summary>Steps until the area of the scene <paramref name="scene"/> has faded in and given her the battle.</summary>
    public static DungeonAreaManager ReadyArea(TitleFlowHost flow, string scene, int maxFrames = 2000)
    {
        flow.StepUntil(() => Area(flow) is { } area && area.GameObject.Scene?.Name == scene, maxFrames);
        return flow.Find<DungeonAreaManager>();
    }

    /// <summary>The dungeon area she is in, once it is ready; none outside one.</summary>
    public static DungeonAreaManager? Area(TitleFlowHost flow)
        => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true, IsDestroyed: false } area ? area : null;

    /// <summary>Steps until a <typeparamref name="T"/> is in view.</summary>
    public static T Shown<T>(TitleFlowHost flow, int maxFrames)
        where T : Component
    {
        flow.StepUntil(() => flow.TryFind<T>() is { GameObject.ActiveInHierarchy: true }, maxFrames);
        return flow.Find<T>();
    }

    /// <summary>A new game from the title: New game, the first slot, Normal.</summary>
    public static void NewGame(TitleFlowHost flow)
    {
        flow.Click(flow.Title.NewGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        flow.Click(flow.Title.SelectDifficultyViewManager!.NormalButton!);
    }

    public static int ChapterIndex(TitleFlowHost flow) => flow.Host.Run(() => GameMaster.Instance.CurrentChapterIndex);

    /// <summary>The menu button, pressed and let go.</summary>
    public static void PressMenu(TitleFlowHost flow)
    {
        flow.Host.Headset.Press(RawButton.Start);
        flow.Step(3);
        flow.Host.Headset.Release(RawButton.Start);
        flow.Step(3);
    }
}

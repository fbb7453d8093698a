using App.Characters.Parameters;
using App.Dungeons;
using App.Players;
using App.Players.Items.Inventories;
using App.Players.Quests;
using App.Quests;
using App.Systems;
using App.Systems.Pause;
using App.Systems.SaveData;
using App.Towns;
using App.UI;
using App.UI.Modals;
using Autofac;
using Platform.Input;
using Platform.Logging;
using Platform.XR;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// Chapter 2's quest on the story's road: a potion drunk, a fall, the retry question, the retry (the potion stays
/// drunk), a retire from the pause menu (the inventory goes back to what she carried in, no rank), and the quest played
/// again from the board to its clear, which ranks it and moves the story on.
/// </summary>
public sealed class FallRetryRetireFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_fall_asks_to_retry_the_retry_keeps_used_items_used_the_retire_puts_them_back_and_the_board_orders_the_quest_again()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        NewGame(flow);
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));
        var story = new StoryPlayer(flow);
        story.PlayUntil(() => ChapterIndex(flow) == 2 && IsBoardWaiting(flow), 72 * 300, "chapter 2's board");

        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var saves = flow.ApplicationBase.Resolve<SaveManager>();
        var inventory = flow.ApplicationBase.Resolve<PlayerItemInventory>();
        var carriedIn = Lines(flow, inventory);
        Assert.Contains(carriedIn, l => l.Id == Potion);

        Order(flow);
        var area = ReadyArea(flow, "Dungeon_Ruins_1");
        var quest = orders.OrderingQuestManager!;

        // Hurt, she drinks a potion; it is gone from the pocket.
        Hurt(flow, player, 0.5f);
        Drink(flow);
        var drunk = Lines(flow, inventory);
        Assert.Equal(Count(carriedIn, Potion) - 1, Count(drunk, Potion));

        // She falls: the question offers a retry with two left; the retry reloads the area and keeps the potion drunk.
        Hurt(flow, player, 2f);
        Assert.True(player.IsDead);
        var question = Shown<QuestRestartPlayerModalView>(flow, 600);
        Assert.Equal("Retry (Remaining 2)", question.AcceptButtonText!.Content);
        flow.Click(question.AcceptButton!);
        var retried = ReadyArea(flow, "Dungeon_Ruins_1");
        Assert.NotSame(area, retried);
        Assert.False(player.IsDead);
        Assert.Equal(1, quest.ResultManager.RestartCount);
        Assert.Equal(drunk, Lines(flow, inventory));

        // The pause menu's leave button, then yes: back in the square with what she carried in, the quest unranked.
        var pause = flow.ApplicationBase.Resolve<PauseController>();
        flow.StepUntil(() => flow.ApplicationBase.Resolve<PlayerStateManager>().CurrentState.CurrentValue == PlayerState.Battle, 300);
        PressMenu(flow);
        var page = Shown<PauseModalView>(flow, 300);
        flow.StepUntil(() => page.DungeonExitButton!.GameObject.ActiveInHierarchy, 120);
        flow.Click(page.DungeonExitButton!);
        flow.Click(Shown<ExitDungeonModalView>(flow, 300).AcceptButton!);
        flow.StepUntil(() => flow.TryFind<TownPlayerManager>() is { IsInitialized: true, IsDestroyed: false } town && town.GameObject.Scene!.Name == GameScenes.Hiroba, 2000);
        Assert.False(pause.IsPaused.CurrentValue);
        Assert.Null(flow.ApplicationBase.Resolve<DungeonMaster>().EnteringDungeonManager);
        Assert.Equal(carriedIn, Lines(flow, inventory));
        Assert.Equal(2, ChapterIndex(flow));
        Assert.Equal(SaveRank.Empty, saves.GetRankData().GetRankBy(2));

        // Put down by the retire, the quest is on the board again: ordered anew, entered anew, won, ranked, and the story goes on.
        Assert.False(orders.IsOrderingQuest);
        story = new StoryPlayer(flow);
        story.PlayUntil(() => IsBoardWaiting(flow), 72 * 120, "the board after the retire");
        Assert.Equal(2, flow.ApplicationBase.Resolve<IPlayerQuestManager>().OrderableQuestMasterData?.Id);
        Order(flow);
        ReadyArea(flow, "Dungeon_Ruins_1");
        Assert.Equal(0, orders.OrderingQuestManager!.ResultManager.RestartCount);
        story.PlayUntil(() => ChapterIndex(flow) == 3 && IsBoardWaiting(flow), 72 * 300, "chapter 3's board");
        Assert.Equal([2], story.WonQuests);
        Assert.NotEqual(SaveRank.Empty, flow.Host.Await(saves.LoadCurrentScoreData()).GetRankBy(2));
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    private const int Potion = 101;

    private static (int Id, int Count)[] Lines(TitleFlowHost flow, PlayerItemInventory inventory)
        => flow.Host.Run(() => inventory.StandardStoreColumns.Where(static c => c.Count > 0).Select(static c => (c.BaseMasterDataRef.Id, c.Count)).ToArray());

    private static int Count((int Id, int Count)[] lines, int id) => lines.Where(l => l.Id == id).Sum(static l => l.Count);

    private static void Order(TitleFlowHost flow)
    {
        flow.Click(flow.Find<QuestBoardView>().StandardRequestPaper!.OrderButton);
        flow.Click(Shown<QuestInformationView>(flow, 600).AcceptButton!);
    }

    // An enemy's blow, of the given share of her full health.
    private static void Hurt(TitleFlowHost flow, PlayerCore player, float share)
    {
        flow.Host.Run(() =>
        {
            var parameters = player.ParameterManager;
            parameters.ApplyToCurrentParameter(default(CharacterParameter).OverwriteHealth(share * parameters.MaxParameter.Health), CalculateMethodType.Minus, out _);
        });
        flow.Step();
    }

    // Takes the selected drink from the pocket and brings it to her mouth, as the desktop binds do.
    private static void Drink(TitleFlowHost flow)
    {
        var headset = flow.Host.Headset;
        var hand = flow.ApplicationBase.Resolve<PlayerCore>().AvatarManager.Components.RightGrabber!;
        headset.TakeFromPocket();
        flow.StepUntil(() => hand.GrabbingObject is not null, 60);
        flow.Step(30);
        headset.HoldGesture(HandGesture.Drink);
        flow.Step(120);
        headset.ReleaseGesture(HandGesture.Drink);
        headset.TakeFromPocket();
        flow.Step(10);
    }
}

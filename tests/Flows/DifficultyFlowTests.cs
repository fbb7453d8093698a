using App.Dungeons;
using App.Quests;
using App.Systems;
using Autofac;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// How hard the story is, played and not hooked: quest 1, reached from a new game, fought at the keyboard and mouse by
/// the desktop binds alone. A new game owns the fire ball and wears the gauntlet and the standard shield, so the first
/// fight after the tutorial can be won, and won well.
/// </summary>
public sealed class DifficultyFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void After_the_tutorial_a_new_player_at_the_keyboard_and_mouse_fires_her_own_magic_and_clears_quest_1s_first_area()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        NewGame(flow);
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var game = new DesktopPlayer(flow.Host);

        // The cave's first area: every crab down by her own fire ball.
        var area = ReadyArea(flow, "Dungeon_Cave_1", 72 * 120);
        var first = DesktopFighter.Fight(game, area, drinkBelow: 0.4f);
        var left = flow.Host.Run(() => game.LivingEnemies(area).Select(static e => e.GameObject.Name).ToArray());
        Assert.True(first.Won, $"She did not clear the first area: {first}; still standing: {string.Join(", ", left)}.");
        Assert.Empty(left);
        Assert.Equal(1, orders.OrderingQuestMasterData?.Id);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void A_practised_player_at_the_keyboard_and_mouse_clears_quest_1_from_a_new_game_with_the_s_rank()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        NewGame(flow);
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var game = new DesktopPlayer(flow.Host);

        // What the quest starts with: the fire ball, the gauntlet and the standard shield, three potions and a fourth.
        var shield = game.Player.PlayerBattleSystem.EquippedShieldManager.EquippedShieldRef;
        Assert.Equal(10, shield?.DataReference.Id);

        // The cave's first area, then the boss's hall: two crabs and the rogue chief, whose bursts she steps aside from.
        var first = PractisedFighter.Fight(game, ReadyArea(flow, "Dungeon_Cave_1", 72 * 120));
        Assert.True(first.Won, $"She did not clear the first area: {first}.");
        var hall = PractisedFighter.WalkOn(game, flow.Find<DungeonAreaManager>(), "Dungeon_Cave_2");
        var run = orders.OrderingQuestManager!.ResultManager;
        var boss = PractisedFighter.Fight(game, hall);
        Assert.True(boss.Won, $"She did not win the hall: {boss}; the boss has {Boss(flow, hall)} left.");
        Assert.True(boss.Dodged > 0, $"She never stepped aside from the boss's bursts: {boss}.");
        Assert.Equal(6, run.EliminateEnemyCount);
        Assert.Equal(0, run.RestartCount);

        // The result, the rank, the save: quest 1 is ranked S on the slot and the story goes on to chapter 2.
        var seconds = run.ElapsedTimeSecond;
        var saves = flow.ApplicationBase.Resolve<App.Systems.SaveData.SaveManager>();
        var player = new StoryPlayer(flow);
        player.PlayUntil(() => !orders.IsOrderingQuest && saves.GetRankData().GetRankBy(1) != App.Systems.SaveData.SaveRank.Empty, 60 * 120, "quest 1's rank");
        Assert.True(saves.GetRankData().GetRankBy(1) == App.Systems.SaveData.SaveRank.S, $"Quest 1 is ranked {saves.GetRankData().GetRankBy(1)} after {seconds:F0} s, 6 down, no retry.");
        Assert.Equal(App.Systems.SaveData.SaveRank.S, flow.Host.Await(saves.LoadCurrentScoreData()).GetRankBy(1));
        Assert.Empty(flow.Failures);
    }

    private static string Boss(TitleFlowHost flow, DungeonAreaManager hall)
        => flow.Host.Run(() => hall.IsDestroyed ? "nothing" : string.Join(", ", hall.GameObject.Scene!.FindAll<App.Enemies.EnemyCore>().Where(static e => !e.IsDisposed).Select(static e => $"{e.GameObject.Name} {e.ParameterManager!.CurrentParameter.Health:F0}")));
}

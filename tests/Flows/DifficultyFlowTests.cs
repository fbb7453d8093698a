using App.Dungeons;
using App.Quests;
using App.Systems;
using Autofac;

namespace Flows;

/// <summary>
/// How hard the story is, played and not hooked: quest 1, reached from a new game, fought at the keyboard and mouse by
/// the desktop binds alone. A new game owns the fire ball, so the first fight after the tutorial can be won.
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
        flow.Click(flow.Title.NewGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        flow.Click(flow.Title.SelectDifficultyViewManager!.NormalButton!);
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));
        var orders = flow.ApplicationBase.Resolve<QuestOrderManager>();
        var game = new DesktopPlayer(flow.Host);

        // The cave's first area: every crab down by her own fire ball.
        var area = ReadyArea(flow, "Dungeon_Cave_1");
        var first = DesktopFighter.Fight(game, area, drinkBelow: 0.4f);
        var left = flow.Host.Run(() => game.LivingEnemies(area).Select(static e => e.GameObject.Name).ToArray());
        Assert.True(first.Won, $"She did not clear the first area: {first}; still standing: {string.Join(", ", left)}.");
        Assert.Empty(left);
        Assert.Equal(1, orders.OrderingQuestMasterData?.Id);
        Assert.Empty(flow.Failures);
    }

    private static DungeonAreaManager ReadyArea(TitleFlowHost flow, string scene)
    {
        flow.StepUntil(() => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true, IsDestroyed: false } area && area.GameObject.Scene?.Name == scene, 72 * 120);
        return flow.Find<DungeonAreaManager>();
    }
}

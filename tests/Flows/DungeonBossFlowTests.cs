using App.DevTools;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Enemies;
using App.Enemies.Eliminations;
using App.Players;
using App.Stages;
using App.Systems;
using App.Systems.SceneRoutes.Data;
using App.UI.HUD;
using Autofac;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using Platform.XR;
using static Flows.FlowWaits;

namespace Flows;

// The boss of each dungeon, fought in its hall with the player's own gauntlet as "--dungeon" enters it.
public sealed partial class DungeonBattleFlowTests
{
    [Theory]
    [InlineData("Cave", 1, "Dungeon_Cave_2")]
    [InlineData("Ruins", 2, "Dungeon_Ruins_3")]
    [InlineData("Tower", 1, "Dungeon_Tower_2")]
    public void Each_boss_hall_shows_the_boss_s_bar_her_hits_lower_it_its_fall_plays_the_finishing_effect_once_and_the_cleared_dungeon_is_left(string id, int area, string scene)
    {
        using var flow = ContinueSavedGameWithEveryMagic(builder => builder.RegisterInstance(new DeveloperDungeonRequest(id, area)));
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var chapter = flow.ApplicationBase.Resolve<SceneRouteLoader>().Load(App.Systems.SceneRoutes.Data.SceneRouteIds.AddressOf(App.Systems.SceneRoutes.Data.SceneRouteIds.Hiroba));
        flow.Host.Run(() => GameMaster.Instance.SceneRouter.RouteTo(chapter, shouldReloadIfSameRoute: false).Forget());
        var hall = ReadyArea(flow, scene);
        var boss = flow.Host.Run(() => hall.GameObject.Scene!.FindAll<EnemyCore>().Single(e => e.GameObject.Name == "Boss"));
        var effect = flow.Host.Run(() => hall.GameObject.Scene!.FindAll<EliminateEffectSender>().Single());
        var bars = flow.Find<PlayerHUDBossHpViewComponent>();

        // The bar rises a frame after the battle begins, full, under the boss's name.
        flow.Step(2);
        var list = bars.CurrentBattleViewList;
        Assert.True(list is { GameObject.ActiveInHierarchy: true }, $"{id}: no boss bar is up");
        var bar = list!.Views.Single(v => v is { RootObject.ActiveSelf: true })!;
        Assert.Equal(flow.Host.Run(() => boss.DataReference!.Name), bar.BossNameText!.Content);
        flow.Host.StepSeconds(1);
        Assert.Equal(1f, bar.CurrentHpValue, 3);

        // She shoots; each hit lowers the bar to the boss's share of health. She heals when low, as a player would.
        var heal = flow.Host.Run(() => hall.GameObject.Scene!.FindAll<HealAreaParts>().Single().GetComponent<PlayerIsInAreaDetector>()!);
        var feet = flow.Host.Run(() => new GameObject("Body") { Layer = LayerNumber.Player }.AddComponent<SphereCollider>());
        var played = 0;
        var wasPlaying = false;
        void EachFrame()
        {
            played += effect.IsPlaying && !wasPlaying ? 1 : 0;
            wasPlaying = effect.IsPlaying;
            if (player.ParameterManager.CurrentParameter.Health < player.ParameterManager.MaxParameter.Health / 2f)
            {
                heal.OnTriggerEnter(feet);
                heal.OnTriggerExit(feet);
            }
        }

        float Share() => boss.ParameterManager!.CurrentParameter.Health / boss.ParameterManager.MaxParameter.Health;
        for (var shot = 0; shot < 40 && !boss.IsDisposed && bar.CurrentHpValue > 0.99f; shot++)
        {
            Fire(flow, player, boss, RawAxis1D.RIndexTrigger, holdSeconds: 1.2f, EachFrame);
        }

        Assert.True(Share() < 1f, $"{id}: no shot of hers struck the boss");
        // The bar eases to each new share over half a second, so it settles once the last shot has landed.
        flow.StepUntil(() => MathF.Abs(bar.CurrentHpValue - Share()) < 0.002f, 300);
        Assert.InRange(bar.CurrentHpValue, 0f, 0.999f);

        // On to its fall.
        Shoot(flow, player, boss, RawAxis1D.RIndexTrigger, holdSeconds: 1.2f, maxSeconds: 240, EachFrame);
        Assert.True(boss.IsDisposed, $"{id}: the boss still stands with {Share():P0} of its health");
        Assert.Equal(0f, bar.CurrentHpValue, 2);

        // The cleared dungeon is left for the chapter, the view back at full speed.
        for (var i = 0; i < 60 * 30 && (master.EnteringDungeonManager is not null || !ReferenceEquals(GameMaster.Instance.SceneRouter.CurrentSceneRoute, chapter)); i++)
        {
            flow.Step();
            if (!effect.IsDestroyed)
            {
                EachFrame();
            }
        }

        Assert.Null(master.EnteringDungeonManager);
        Assert.Same(chapter, GameMaster.Instance.SceneRouter.CurrentSceneRoute);
        Assert.Equal(1, played);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        Assert.False(player.IsDead);
        Assert.Empty(flow.Failures);
    }
}

using App.Dungeons;
using App.Dungeons.StageParts;
using App.Enemies;
using App.Enemies.Eliminations;
using App.Enemies.HealthBars;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Dungeons;

/// <summary>
/// The boss halls as authored: every dungeon ends in one, and every dungeon level that holds a boss (a stage part waits
/// for its death) shows its bar on the HUD and marks its fall with the finishing effect. Copies of levels are checked too.
/// </summary>
public sealed class BossHallContentTests
{
    private const string LevelFolder = "levels/dungeons";
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> DungeonLevels
    {
        get
        {
            var levels = new TheoryData<string>();
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentRoot, LevelFolder), "*.json").Order(StringComparer.Ordinal))
            {
                levels.Add($"{LevelFolder}/{Path.GetFileNameWithoutExtension(file)}");
            }

            return levels;
        }
    }

    [Fact]
    public void Every_dungeon_s_last_area_is_a_boss_hall()
    {
        var assets = new AssetDatabase(ContentRoot);
        var scenes = new SceneRegistry();
        GameScenes.RegisterAll(scenes);
        var dungeons = new DungeonDatabase(assets, new SceneRouteLoader(assets, scenes));

        // The training halls have no boss: walking out of the last one ends them.
        foreach (var id in dungeons.Ids.Where(static id => id != "Tutorial"))
        {
            var last = dungeons.Load(id).AreaSceneRoutes[^1];
            var area = last.Name.StartsWith(DungeonScenes.Prefix, StringComparison.Ordinal) ? last.Name[DungeonScenes.Prefix.Length..] : last.Name;
            var hall = Build($"{LevelFolder}/{area}");
            Assert.True(hall.Bosses.Count > 0, $"{id} ends in {area}, where no stage part waits for a boss's death");
        }
    }

    [Theory]
    [MemberData(nameof(DungeonLevels))]
    public void A_level_with_a_boss_shows_each_boss_s_bar_and_plays_the_finishing_effect_when_they_fall(string address)
    {
        var hall = Build(address);
        if (hall.Bosses.Count == 0)
        {
            return;
        }

        var barred = hall.Bars.SelectMany(static s => s.EnemyCores).ToHashSet();
        var watched = hall.Effects.SelectMany(static s => s.EnemyCores).ToHashSet();
        Assert.All(hall.Bosses, boss => Assert.True(barred.Contains(boss), $"{address}: no HUDBossHpBarSender lists the boss '{boss.GameObject.Name}'"));
        Assert.All(hall.Bosses, boss => Assert.True(watched.Contains(boss), $"{address}: no EliminateEffectSender watches the boss '{boss.GameObject.Name}'"));

        // The HUD has views for one to three bars; the senders start themselves when the battle begins.
        Assert.All(hall.Bars, bar => Assert.InRange(bar.EnemyCores.Length, 1, 3));
        Assert.All(hall.Bars, bar => Assert.True(bar.IsAutoInitialize, $"{address}: the bar of '{bar.GameObject.Name}' waits to be started"));
        Assert.All(hall.Effects, effect => Assert.NotNull(effect.SoundSource));
    }

    // The level's objects alone, in a scene of their own: the area's managers need a dungeon to be entered.
    private static Hall Build(string address)
    {
        using var host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register("Empty", _ => { });
        });
        var scene = host.LoadScene("Empty");
        using (var level = host.Engine.Assets.Load<Level>(address))
        {
            host.Run(() => EngineObject.Instantiate(level.Asset.Root));
        }

        return host.Run(() =>
        {
            var bosses = scene.FindAll<UpdateQuestProgressOnBossEliminated>().Select(static p => p.TargetEnemy)
                .Concat(scene.FindAll<GotoOtherAreaOnBossEliminated>().SelectMany(static p => p.TargetEnemies))
                .OfType<EnemyCore>().Distinct().ToArray();
            return new Hall(bosses, scene.FindAll<HUDBossHpBarSender>(), scene.FindAll<EliminateEffectSender>());
        });
    }

    private sealed record Hall(IReadOnlyList<EnemyCore> Bosses, IReadOnlyList<HUDBossHpBarSender> Bars, IReadOnlyList<EliminateEffectSender> Effects);
}

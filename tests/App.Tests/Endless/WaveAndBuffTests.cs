/*
 * Checks three parts of the endless dungeon: which wave settings entry a battle count selects, how
 * waves and stages are drawn at random, and how enemy buffs grow with their levels. The settings
 * and buff tables are built directly from arrays, while the wave tests first need a host with a
 * loaded scene, in which Pool makes the component that holds the groups. Draws are made repeatable
 * by setting Random to a seeded generator before the first draw. The buff test is one running
 * story, so each assertion depends on the phase changes and bought levels before it.
 */
using App.Characters.Parameters;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Stages;
using Platform.Engine;
using Platform.Hosting;
using static App.EndlessDungeon.Enemies.Waves.EndlessDungeonEnemyGroupType;

namespace App.Tests.Endless;

/// <summary>The wave settings entry of a battle count, the waves drawn from a stage's pool, and the enemy buffs.</summary>
public sealed class WaveAndBuffTests
{
    [Theory]
    // Ascending thresholds: the greatest reached; entry 0 below every other threshold, whatever its own.
    [InlineData(new[] { 0, 5, 10 }, 1, 0)]
    [InlineData(new[] { 0, 5, 10 }, 4, 0)]
    [InlineData(new[] { 0, 5, 10 }, 5, 1)]
    [InlineData(new[] { 0, 5, 10 }, 9, 1)]
    [InlineData(new[] { 0, 5, 10 }, 10, 2)]
    [InlineData(new[] { 0, 5, 10 }, 99, 2)]
    [InlineData(new[] { 50, 5, 10 }, 1, 0)]
    // Descending: the last reached in list order wins, not the greatest threshold.
    [InlineData(new[] { 0, 10, 5 }, 12, 2)]
    [InlineData(new[] { 0, 10, 5 }, 7, 2)]
    [InlineData(new[] { 0, 10, 5 }, 3, 0)]
    // A single entry serves every battle.
    [InlineData(new[] { 30 }, 1, 0)]
    public void The_settings_entry_of_a_battle_count_is_the_last_in_list_order_whose_threshold_is_reached(int[] thresholds, int battleCount, int expected)
    {
        // Each entry stores its own index as its standard battle time, so the value read back
        // tells which entry was chosen. With thresholds 0, 10, 5 and battle count 12, all three
        // are reached and the last, index 2, is returned.
        var settings = new EndlessDungeonWaveEnemySettings([.. thresholds.Select((t, i) => new EndlessDungeonWaveEnemyInfo(t, i, [NormalEnemy]))]);

        Assert.Equal(expected, settings.ResolveWaveEnemyInfoBy(battleCount).StandardBattleTimeSecond);
    }

    /// <summary>
    /// The pool holds exactly as many normal groups as the battle asks for, three, so a draw
    /// without repeats must use every one and only their order can vary. Six orders are possible.
    /// </summary>
    [Fact]
    public void Waves_are_drawn_at_random_from_their_kinds_groups_using_none_twice_in_a_battle_and_anew_in_the_next()
    {
        using var host = HostWithScene();
        var pool = Pool(host, (NormalEnemy, 3), (BossEnemy, 1));
        var battle = new EndlessDungeonWaveEnemyInfo(0, 60, [NormalEnemy, BossEnemy, NormalEnemy, NormalEnemy]);
        pool.Random = new Random(11);

        var first = pool.BuildWavesBy(battle).Select(t => t.Name).ToArray();
        // Forty more battles from the same pool would run out of groups if a battle kept the ones
        // it drew. The set keeps distinct orders only, so more than one entry proves that the
        // order varies.
        var draws = Enumerable.Range(0, 40).Select(_ => string.Join(" ", pool.BuildWavesBy(battle).Select(t => t.Name))).ToHashSet();

        // The second wave asks for a boss and the pool has one boss group, so this position is
        // fixed whatever the seed.
        Assert.Equal("BossEnemy0", first[1]);
        Assert.Equal(["NormalEnemy0", "NormalEnemy1", "NormalEnemy2"], first.Where((_, i) => i != 1).Order());
        Assert.True(draws.Count > 1, "Every battle drew the waves in the same order.");
        // Restarting the generator with the same seed brings back the first order, even after
        // forty battles, so nothing but Random decides a draw.
        pool.Random = new Random(11);
        Assert.Equal(first, pool.BuildWavesBy(battle).Select(t => t.Name));
    }

    [Fact]
    public void A_battle_with_no_waves_draws_none_and_one_asking_more_than_the_pool_holds_or_an_unknown_kind_fails()
    {
        using var host = HostWithScene();
        var pool = Pool(host, (StrongEnemy, 1));

        Assert.Empty(pool.BuildWavesBy(new EndlessDungeonWaveEnemyInfo(0, 60, [])));
        // The first wave takes the only strong group and the second finds none left. The message
        // counts waves from one, hence "wave 2".
        var error = Assert.Throws<InvalidOperationException>(() => pool.BuildWavesBy(new EndlessDungeonWaveEnemyInfo(0, 60, [StrongEnemy, StrongEnemy])));
        Assert.Contains("hold 1 StrongEnemy group(s); wave 2 asks for one more", error.Message, StringComparison.Ordinal);
        // A defined kind for which no groups were set fails as a shortage, while a number outside
        // the enum's kinds fails as a bad argument. Assert.Throws accepts the exact exception type
        // only, so the two cases stay apart.
        Assert.Throws<InvalidOperationException>(() => pool.BuildWavesBy(new EndlessDungeonWaveEnemyInfo(0, 60, [BossEnemy2])));
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.BuildWavesBy(new EndlessDungeonWaveEnemyInfo(0, 60, [(EndlessDungeonEnemyGroupType)6])));
    }

    [Fact]
    public void A_stage_is_drawn_from_the_whole_list_each_time_so_one_can_come_twice_in_a_row()
    {
        var stages = new EndlessDungeonStageList([.. Enumerable.Range(0, 3).Select(i => new EndlessDungeonStageInfo(new App.Systems.SceneRoutes.SceneRoute($"S{i}"), EndlessDungeonStageEnemyGroupsReference.FromTemplate(GameObjectTemplate.Of<EndlessDungeonStageEnemyGroups>("P"))))])
        {
            Random = new Random(3),
        };

        // Sixty draws from three stages leave ample room for each stage to appear and for
        // neighbours to match. The fixed seed makes the outcome the same on each run.
        var draws = Enumerable.Range(0, 60).Select(_ => stages.GetRandomStage().SceneRoute.Name).ToArray();

        Assert.Equal(["S0", "S1", "S2"], draws.Distinct().Order());
        // Zipping the draws with themselves shifted by one pairs each stage with the next, so an
        // equal pair is a stage that came twice in a row.
        Assert.Contains(draws.Zip(draws.Skip(1)), pair => pair.First == pair.Second);
        Assert.Throws<InvalidOperationException>(() => new EndlessDungeonStageList([]).GetRandomStage());
    }

    [Theory]
    // Rows {1: 10 %} and {4: 5 %}: 10, 20, 30 at levels 1 to 3, then 5 more a level.
    [InlineData(new[] { 1, 4 }, new[] { 10, 5 }, new[] { 0, 10, 20, 30, 35, 40 })]
    // A first row from level 3 gives nothing below it.
    [InlineData(new[] { 3 }, new[] { 10 }, new[] { 0, 0, 0, 10, 20 })]
    // Rows in descending order: the last that applies wins, so the row of level 4 never does.
    [InlineData(new[] { 4, 1 }, new[] { 5, 10 }, new[] { 0, 10, 20, 30, 40, 50 })]
    // No rows: nothing at any level.
    [InlineData(new int[0], new int[0], new[] { 0, 0, 0 })]
    public void A_buff_tables_total_at_a_level_adds_each_levels_percentage_from_the_last_row_that_applies(int[] untilLevels, int[] percentages, int[] totalsFromLevel0)
    {
        EndlessDungeonEnemyBuffInfo[] table = [.. untilLevels.Zip(percentages, (l, p) => new EndlessDungeonEnemyBuffInfo(l, p))];

        // The position in the expected array is the level asked for. With rows {1: 10 %} and {4: 5
        // %}, level 5 adds 10 + 10 + 10 + 5 + 5 = 40, the entry at index 5.
        Assert.Equal(totalsFromLevel0, totalsFromLevel0.Select((_, level) => table.GetTotalBuffPercentageBy(level)));
        // Levels below zero must also total nothing, because a run starts its buff levels at -1.
        Assert.Equal(0, table.GetTotalBuffPercentageBy(-1));
    }

    [Fact]
    public void Buff_levels_start_a_run_at_minus_one_rise_each_stage_and_bought_levels_count_at_once_but_strengthen_enemies_only_from_the_next_stage()
    {
        // Each table has one row that applies from level 1: health gains 10 % a level, attack
        // gains 25 % and the defence multiplier loses 25 %.
        using var buffs = new EndlessDungeonEnemyBuffManager(new EndlessDungeonEnemyBuffSettings([new(1, 10)], [new(1, 25)], [new(1, -25)]));
        var source = new CharacterParameter(100f, 3f, 90f, 1f, 1f, 1f);

        buffs.Initialize();
        Assert.Equal((-1, -1, -1, -3), (buffs.HpBuffLevel.CurrentValue, buffs.AttackBuffLevel.CurrentValue, buffs.DefenceBuffLevel.CurrentValue, buffs.TotalBuffLevel));
        Assert.Equal(source, buffs.Decorate(source));

        // Two stages take each level from -1 through 0 to 1, a total of 3. Health becomes 100 ×
        // 1.10 = 110, attack 1 + 0.25 = 1.25 and defence 1 - 0.25 = 0.75.
        buffs.OnGotoNextPhase();
        buffs.OnGotoNextPhase();
        Assert.Equal(3, buffs.TotalBuffLevel);
        Assert.Equal(new CharacterParameter(110f, 3f, 90f, 1.25f, 0.75f, 1f), buffs.Decorate(source));

        // The bought levels raise health from 1 to 3 and the total to 3 + 1 + 1 = 5 at once, yet
        // Decorate still gives 110 because it works from the levels as they stood when the stage
        // began.
        buffs.AddHpBuffLevel(2);
        Assert.Equal((3, 5), (buffs.HpBuffLevel.CurrentValue, buffs.TotalBuffLevel));
        Assert.Equal(110f, buffs.Decorate(source).Health);

        // The next stage adds one more level and takes the bought ones into account: health level
        // 4 gives 140, and attack and defence at level 2 give 1.5 and 0.5.
        buffs.OnGotoNextPhase();
        Assert.Equal(new CharacterParameter(140f, 3f, 90f, 1.5f, 0.5f, 1f), buffs.Decorate(source));
        // Stacked defence levels could push the multiplier to zero or below, so this decorator
        // lifts -0.2 to its floor of 0.1.
        Assert.Equal(0.1f, new DefenceMultiplyValueProtectDecorator().Decorate(new CharacterParameter(1f, 0f, 0f, 1f, -0.2f, 0f)).DefenceDamageMultiplyValue.Value);
    }

    private static GameHost HostWithScene()
    {
        var host = GameHost.Create(o => o.Scenes.Register("Field", static _ => { }));
        host.LoadScene("Field");
        return host;
    }

    // A pool whose groups are empty objects named by kind and index.
    private static EndlessDungeonStageEnemyGroups Pool(GameHost host, params (EndlessDungeonEnemyGroupType Kind, int Count)[] kinds) => host.Run(() =>
    {
        var pool = new GameObject("Pool").AddComponent<EndlessDungeonStageEnemyGroups>();
        foreach (var (kind, count) in kinds)
        {
            // The builders leave the objects empty, and the name, such as BossEnemy0, is the only
            // thing by which the tests tell the groups apart.
            pool.SetGroups(kind, [.. Enumerable.Range(0, count).Select(i => GameObjectTemplate.FromBuilder($"{kind}{i}", static _ => { }))]);
        }

        return pool;
    });
}

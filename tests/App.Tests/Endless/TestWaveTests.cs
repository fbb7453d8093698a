/*
 * Checks how the wait on an enemy group ends, and how test waves are fought one after another
 * until they are won or their scene goes. Both work on groups spawned through the rig, whose
 * enemies are killed by hand while the host is stepped. The loop's result is true for a win and
 * false when its manager is destroyed.
 */
using App.EndlessDungeon.Debugs;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;
using App.Enemies;
using Platform.Engine;
using Platform.Injection;

namespace App.Tests.Endless;

/// <summary>An enemy group's end, and the developers' test waves fought in place of a run's battle.</summary>
public sealed class TestWaveTests : IDisposable
{
    private readonly EndlessRig _rig = new(buffs: new EndlessDungeonEnemyBuffSettings([new(1, 100)], [], []));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_group_whose_enemies_all_died_before_the_wait_ends_it_at_once_and_a_cancelled_wait_ends_quietly()
    {
        var group = _rig.Host.Run(() => _rig.Enemies.Context.Resolve<IInstantiator>().Instantiate(_rig.Group("Two", 2), _rig.EnemyParent).GetComponent<EndlessDungeonEnemyGroup>()!);
        using var cts = new CancellationTokenSource();
        // One of two enemies dead is not enough to end the wait. Cancelling then completes the
        // task normally, so callers get no exception.
        var waiting = _rig.Host.Run(() => group.WaitAllEnemyDead(cts.Token).AsTask());
        _rig.Host.Run(() => group.Enemies[0].Kill());
        _rig.Host.Step();
        Assert.False(waiting.IsCompleted);
        cts.Cancel();
        _rig.Host.Step();
        Assert.True(waiting.IsCompletedSuccessfully);

        _rig.Host.Run(() => group.Enemies[1].Kill());
        // With both enemies dead, a new wait is already complete without a single step.
        Assert.True(_rig.Host.Run(() => group.WaitAllEnemyDead(CancellationToken.None).AsTask()).IsCompletedSuccessfully);
    }

    [Fact]
    public void The_test_waves_fight_their_groups_in_order_with_the_runs_buffs_and_no_notice_whatever_befalls_the_player()
    {
        _rig.Host.Run(() =>
        {
            // The buffs are advanced two phases before the first spawn, and the 200 health checked
            // below depends on that.
            _rig.Buffs.Initialize();
            _rig.Buffs.OnGotoNextPhase();
            _rig.Buffs.OnGotoNextPhase();
        });
        var tests = Waves(_rig.Group("First", 1), _rig.Group("Second", 2));
        var loop = _rig.Host.Run(() => tests.StartGameLoop().AsTask());

        // The groups differ in size, so the number of living enemies tells which wave is being
        // fought.
        _rig.Host.StepUntil(() => _rig.WaveEnemies().Length == 1, 60);
        Assert.Equal(200f, _rig.WaveEnemies()[0].ParameterManager!.MaxParameter.Health);
        // The player's death must not end the loop; the second wave still has to come.
        _rig.BattlePlayer.Die();
        _rig.ClearWave();
        _rig.Host.StepUntil(() => _rig.WaveEnemies().Length == 2, 60);
        Assert.False(loop.IsCompleted);
        _rig.ClearWave();

        Assert.True(_rig.Host.Await(loop, 60));
        Assert.Equal(["First", "Second"], _rig.Host.Run(() => tests.Transform.Children.Select(c => c.GameObject.Name).ToArray()));
        Assert.DoesNotContain(_rig.Log, l => l.StartsWith("notice", StringComparison.Ordinal) || l.StartsWith("count", StringComparison.Ordinal));
    }

    [Fact]
    public void No_test_waves_are_won_at_once_and_a_scene_that_goes_mid_wave_loses_them()
    {
        Assert.True(_rig.Host.Await(_rig.Host.Run(() => Waves().StartGameLoop().AsTask()), 5));

        var tests = Waves(_rig.Group("Only", 1));
        var loop = _rig.Host.Run(() => tests.StartGameLoop().AsTask());
        _rig.Host.StepUntil(() => _rig.WaveEnemies().Length == 1, 60);
        // Destroying the manager mid-wave ends the loop with false rather than an exception.
        _rig.Host.Run(() => EngineObject.Destroy(tests.GameObject));

        Assert.False(_rig.Host.Await(loop, 60));
    }

    /// <summary>
    /// Waves and dependencies are both set before the manager is returned, so a test can start the
    /// loop straight away.
    /// </summary>
    private EndlessDungeonTestWaveManager Waves(params GameObjectTemplate[] waves) => _rig.Host.Run(() =>
    {
        var tests = new GameObject("TestWaves", _rig.EnemyParent).AddComponent<EndlessDungeonTestWaveManager>();
        tests.Waves = waves;
        tests.Contract(_rig.Enemies.Context.Resolve<IInstantiator>(), _rig.Buffs);
        return tests;
    });
}

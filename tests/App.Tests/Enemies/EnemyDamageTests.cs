/*
 * Hits spawned enemies with damage and checks what follows: the value published by OnDamaged, the
 * health left in the parameter manager, and the numbers and bursts taken from their pools. Damage
 * enters through EnemyRig.Hit, a damageable point or the damage manager, and the host must be
 * stepped or awaited before results are read. Shown effects are counted by how far a pool's
 * IdleCount falls. HealthDamage builds a single hit and Repeated a ticking one; the feedback
 * failure tests at the end borrow HealthDamage and EffectPoolSize.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Damages.Effects;
using App.Enemies;
using App.Systems.Audio;
using App.Tests.Combat;
using R3;

namespace App.Tests.Enemies;

/// <summary>Hits on an enemy: through its volumes, scaled by its defence, into its parameters, and shown as bursts and numbers.</summary>
public sealed class EnemyDamageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so pools and health start fresh every time.
    /// </summary>
    private readonly EnemyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Published damage is hit × volume multiplier × defence, and health after is 100 minus that.
    /// Defence is a plain factor, so a larger value hurts more: 10 × 1.5 × 2 = 30 leaves 70, while
    /// 30 × 1 × 0.5 = 15 leaves 85.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Scalings => new()
    {
        // volume multiplier, defence, hit, published health damage, health after
        { 1f, 1f, 30f, 30f, 70f },
        { 2f, 0.5f, 30f, 30f, 70f },
        { 1f, 0.5f, 30f, 15f, 85f },
        { 1.5f, 2f, 10f, 30f, 70f },
    };

    [Theory]
    [MemberData(nameof(Scalings))]
    public void A_hit_on_a_volume_is_scaled_by_the_volume_then_the_defence_published_so_and_applied(float multiplier, float defence, float hit, float published, float after)
    {
        var enemy = _rig.Spawn(EnemyRig.Data(defence: defence), volumeMultiplier: multiplier);
        var reported = new List<float>();
        // The published health sum is negative for a loss, so it is negated to compare with the
        // positive figures in the table.
        using var reports = enemy.DamageManager!.OnDamaged.Subscribe(d => reported.Add(-d.ParameterEffects.GetHealthDamageSum()));
        var player = CombatRig.Player;

        EnemyRig.Hit(enemy, HealthDamage(hit, player));
        _rig.Host.Step();

        // Comparing whole lists also proves that the hit was published exactly once.
        Assert.Equal([published], reported);
        Assert.Equal(after, enemy.ParameterManager!.CurrentParameter.Health, 3);
        Assert.Same(player, enemy.DamageManager.LastAttacker);
    }

    /// <summary>
    /// A hit of 0.3 still moves health from 100 to 99.7 and so counts as a change; a hit of 40 on
    /// health already at 0 changes nothing and shows nothing.
    /// </summary>
    public static TheoryData<float, float, int> Shown => new()
    {
        // health before, hit, numbers (and bursts) shown
        { 100f, 0.3f, 1 },
        { 100f, 40f, 1 },
        { 0f, 40f, 0 },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void A_change_of_health_shows_one_burst_and_one_number_and_a_hit_that_changes_nothing_shows_none(float health, float hit, int shown)
    {
        var enemy = _rig.Spawn(EnemyRig.Data());
        enemy.ParameterManager!.ParameterForceChangeTo(EnemyRig.Parameters(health));
        // The baseline is taken after the forced health change, so the differences below come from
        // the hit alone.
        var (numbers, bursts) = (_rig.Numbers.IdleCount, _rig.Bursts.IdleCount);
        var published = 0;
        using var reports = enemy.DamageManager!.OnDamaged.Subscribe(_ => published++);

        EnemyRig.Hit(enemy, HealthDamage(hit, CombatRig.Player));
        _rig.Host.Step();

        Assert.Equal(1, published);
        Assert.NotNull(enemy.DamageManager.LastAttacker);
        Assert.Equal(shown, numbers - _rig.Numbers.IdleCount);
        Assert.Equal(shown, bursts - _rig.Bursts.IdleCount);
        // Four seconds outlast both effects; the idle counts must then be back at the baseline, or
        // each hit would drain the pools a little.
        _rig.Host.StepSeconds(4);
        Assert.Equal((numbers, bursts), (_rig.Numbers.IdleCount, _rig.Bursts.IdleCount));
    }

    [Fact]
    public void An_effect_that_applies_three_times_shows_a_number_each_time()
    {
        var enemy = _rig.Spawn(EnemyRig.Data());

        // A second apart, each number still shows when the last comes.
        _rig.Host.Await(enemy.DamageManager!.WaitApplyDamage(Repeated(5f, count: 3, seconds: 1), default));

        // Three ticks of 5, at 0, 1 and 2 seconds, take 100 to 85.
        Assert.Equal(85f, enemy.ParameterManager!.CurrentParameter.Health);
        Assert.Equal(3, EffectPoolSize - _rig.Numbers.IdleCount);
    }

    [Fact]
    public void Blows_landing_while_an_earlier_hit_still_ticks_show_where_they_land_and_its_ticks_stay_where_it_landed()
    {
        // With 1000 health the enemy outlives all the damage below.
        var enemy = _rig.Spawn(EnemyRig.Data(health: 1000f));
        var point = enemy.DamageablePointsManager!.DamageablePoints[0];
        var poisonAt = new Vector3(1f, 0f, 0f);
        var blowsAt = new[] { new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, 2f) };

        // The run is not awaited, so it is still ticking when the two blows land at other points.
        point.WaitApplyDamage(Repeated(10f, count: 3, seconds: 1), poisonAt, DamageEffectType.Default);
        foreach (var at in blowsAt)
        {
            point.WaitApplyDamage(HealthDamage(40f, CombatRig.Player), at, DamageEffectType.Default);
        }

        // At 1.1 seconds the ticks at 0 and 1 have landed and the one at 2 has not.
        _rig.Host.StepSeconds(1.1);
        // Only numbers active in the hierarchy are read. Each has two text meshes and its text is
        // taken from the enabled one; First throws if neither is enabled.
        var shown = _rig.Host.Engine.Scenes.PersistentScene.FindAll<DamageInformationEffect>()
            .Where(n => n.GameObject.ActiveInHierarchy)
            .Select(n => (Text: new[] { n.LowTextMesh, n.HighTextMesh }.First(t => t is { Enabled: true })!.Text, n.Transform.Position))
            .ToList();

        // Two ticks of 10 and two blows of 40 make 100, so 1000 falls to 900.
        Assert.Equal(900f, enemy.ParameterManager!.CurrentParameter.Health, 3);
        // Compared as a list because both ticks share one position, and a set would hide a missing
        // one. The blows below are compared as sets because their order does not matter.
        Assert.Equal([poisonAt, poisonAt], shown.Where(n => n.Text == "10").Select(n => n.Position));
        Assert.Equal(blowsAt.ToHashSet(), shown.Where(n => n.Text == "40").Select(n => n.Position).ToHashSet());
    }

    [Fact]
    public void While_effects_are_blocked_a_hit_is_still_published_and_credited_but_changes_and_shows_nothing()
    {
        var enemy = _rig.Spawn(EnemyRig.Data());
        var published = 0;
        using var reports = enemy.DamageManager!.OnDamaged.Subscribe(_ => published++);
        // The block is static state shared beyond this enemy, so it has to be lifted in the
        // finally block even when the hit throws; otherwise later tests would run blocked.
        GlobalParameterEffectBlocker.EnableBlock();
        try
        {
            EnemyRig.Hit(enemy, HealthDamage(30f, CombatRig.Player));
            _rig.Host.Step();
        }
        finally
        {
            GlobalParameterEffectBlocker.DisableBlock();
        }

        Assert.Equal(1, published);
        Assert.NotNull(enemy.DamageManager.LastAttacker);
        Assert.Equal(100f, enemy.ParameterManager!.CurrentParameter.Health);
        Assert.Equal(EffectPoolSize, _rig.Numbers.IdleCount);
    }

    [Fact]
    public void A_damage_still_running_when_the_enemy_dies_stops_with_it()
    {
        var enemy = _rig.Spawn(EnemyRig.Data(), core => core.ShouldDestroyOnDispose = false);
        // Held in a local before the kill, so health can be read afterwards without going through
        // the dead enemy.
        var parameters = enemy.ParameterManager!;
        // Five ticks would run from 0 to 4 seconds. AsTask keeps the run as a task whose end and
        // result can be inspected later.
        var run = enemy.DamageManager!.WaitApplyDamage(Repeated(10f, count: 5, seconds: 1), default).AsTask();
        _rig.Host.StepSeconds(1.1);
        var health = parameters.CurrentParameter.Health;

        enemy.Kill();
        // Five more seconds cover the ticks due at 2, 3 and 4 seconds, so a run that outlived the
        // enemy would lower the health again.
        _rig.Host.StepSeconds(5);

        // A result of true means that the run was cancelled; it ends normally with that result and
        // does not throw.
        Assert.True(run.IsCompletedSuccessfully && run.Result, "the run did not end as cancelled");
        Assert.True(health < 100f);
        Assert.Equal(health, parameters.CurrentParameter.Health);
    }

    internal const int EffectPoolSize = App.Damages.Effects.DamageEffectPool.PreloadCount;

    /// <summary>
    /// One health loss applied once: interval 0, count 1, and every other parameter 0 so that only
    /// health moves.
    /// </summary>
    internal static Damage HealthDamage(float health, IAttacker attacker)
        => new(attacker, [new ParameterEffect(new CalculateCharacterParameterData(new CharacterParameter(health, 0f, 0f, 0f, 0f, 0f), CalculateMethodType.Minus), false, 0, 1, false, false)], CueInfo.Empty(), null);

    // Apply-first, then every second for the count.
    private static Damage Repeated(float health, int count, int seconds)
        => new(CombatRig.Player, [new ParameterEffect(new CalculateCharacterParameterData(new CharacterParameter(health, 0f, 0f, 0f, 0f, 0f), CalculateMethodType.Minus), false, seconds, count, false, false)], CueInfo.Empty(), null);
}

/// <summary>The hit feedback when a number cannot be shown.</summary>
public sealed class EnemyDamageFeedbackFailureTests : IDisposable
{
    /// <summary>
    /// Numbers without text make the play of the number fail, which is the failure under test.
    /// </summary>
    private readonly EnemyRig _rig = new(textlessNumbers: true);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_number_whose_play_fails_goes_back_to_its_pool_and_the_failure_is_reported()
    {
        var enemy = _rig.Spawn(EnemyRig.Data());

        EnemyRig.Hit(enemy, EnemyDamageTests.HealthDamage(10f, CombatRig.Player));
        _rig.Host.Step();
        // A full pool after one step shows that the failed number was returned rather than lost.
        Assert.Equal(EnemyDamageTests.EffectPoolSize, _rig.Numbers.IdleCount);
        Assert.Contains(_rig.Failures, e => e is InvalidOperationException);
        // The hit of 10 still counts: a failure in the feedback does not undo the damage.
        Assert.Equal(90f, enemy.ParameterManager!.CurrentParameter.Health);
    }
}

/*
 * Follows an enemy from the set-up that spawning starts to its single death and teardown. Tests
 * spawn an EnemyCore through EnemyRig, often with a callback that changes a setting before set-up
 * uses it, and then kill, dispose or destroy it. Deaths are seen in two places: the enemy's own
 * OnDieAsync signal and the rig's Eliminations list, which holds the announcements. A second class
 * reads the telemetry that a hit and a cast leave behind.
 */
using App.Attackers;
using App.Enemies;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Systems;
using App.Systems.Telemetries;
using App.Tests.Combat;
using App.Tests.Magic;
using App.Tests.Startup.Boot;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.Tests.Enemies;

/// <summary>An enemy's set-up when it is injected, its attacker identity, and its one death.</summary>
public sealed class EnemyCoreTests : IDisposable
{
    private readonly EnemyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Set_up_builds_the_managers_hands_them_to_the_gateway_and_then_signals_once_even_to_a_late_subscriber()
    {
        var enemy = _rig.Spawn(EnemyRig.Data(health: 80f));

        Assert.True(enemy.IsInitialized);
        Assert.NotNull(enemy.MagicManager);
        Assert.NotNull(enemy.ItemManager);
        Assert.NotNull(enemy.EnchantManager);
        // The gateway must share the enemy's own controller; a second one would let the AI act on
        // parameters that hits do not change.
        Assert.Same(enemy.ParameterManagerController, enemy.AIRootGateway!.ParameterManagerController);
        Assert.NotNull(enemy.AIRootGateway.MagicGateWay);
        Assert.Equal(80f, enemy.ParameterManager!.CurrentParameter.Health);
        var heard = new List<string>();
        // Subscribing after set-up must still give the value and then the completion, so code that
        // arrives late need not ask first whether the enemy is ready.
        using var late = enemy.InitializeAsyncSubject.Subscribe(_ => heard.Add("set up"), _ => heard.Add("completed"));
        Assert.Equal(["set up", "completed"], heard);
    }

    public static TheoryData<EnemyCore.EnemyAttackerType, Type, int, int> AttackerTypes => new()
    {
        { EnemyCore.EnemyAttackerType.Enemy, typeof(EnemyAttacker), LayerNumber.Enemy, LayerNumber.EnemyEquipment },
        { EnemyCore.EnemyAttackerType.Partner, typeof(PartnerAttacker), LayerNumber.Player, LayerNumber.PlayerEquipment },
    };

    [Theory]
    [MemberData(nameof(AttackerTypes))]
    public void An_enemy_hits_on_the_enemy_layers_and_a_partner_on_the_player_s_with_its_volume_as_reflect_point(EnemyCore.EnemyAttackerType type, Type attacker, int layer, int equipment)
    {
        // The type is set in the spawn callback because the attacker is built from it during
        // set-up.
        var enemy = _rig.Spawn(EnemyRig.Data(), core => core.AttackerType = type);

        Assert.IsType(attacker, enemy.AttackerInfo);
        Assert.Equal((layer, equipment), (enemy.AttackerInfo!.LayerNumber, enemy.AttackerInfo.EquipmentLayerNumber));
        Assert.Same(enemy.DamageablePointsManager!.DamageablePoints[0], enemy.AttackerInfo.ReflectDamageHomingTo);
    }

    [Fact]
    public void An_attacker_type_of_neither_kind_is_refused_by_name()
    {
        var enemy = _rig.Spawn(EnemyRig.Data());

        // 5 is no named member of the enum. C# allows the cast, so the method itself has to refuse
        // the value.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => enemy.InitializeAttackerBy((EnemyCore.EnemyAttackerType)5));
        Assert.Equal("attackerType", error.ParamName);
    }

    /// <summary>
    /// An enemy killed without a hit is announced with no last attacker, one that was hit is
    /// announced with the player, and a partner is not announced even after a hit.
    /// </summary>
    public static TheoryData<EnemyCore.EnemyAttackerType, bool, int> Kills => new()
    {
        { EnemyCore.EnemyAttackerType.Enemy, false, 1 },
        { EnemyCore.EnemyAttackerType.Enemy, true, 1 },
        { EnemyCore.EnemyAttackerType.Partner, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_announces_enemies_with_their_last_attacker_signals_the_death_and_tears_down(EnemyCore.EnemyAttackerType type, bool hitFirst, int announced)
    {
        var data = EnemyRig.Data();
        var enemy = _rig.Spawn(data, core => core.AttackerType = type);
        var player = CombatRig.Player;
        if (hitFirst)
        {
            EnemyRig.Hit(enemy, CombatRig.OneShot(10, player));
        }

        var died = 0;
        // Subscribed before the kill, so the count shows the signal itself and not a replay to a
        // late listener.
        using var death = enemy.OnDieAsync.Subscribe(_ => died++);
        enemy.Kill();
        // The step lets the engine carry out the destruction that the kill asked for.
        _rig.Host.Step();

        Assert.Equal(announced, _rig.Eliminations.Count);
        if (announced > 0)
        {
            Assert.Same(data, _rig.Eliminations[0].EnemyMasterData);
            Assert.Same(hitFirst ? player : null, _rig.Eliminations[0].LastAttacker);
        }

        Assert.Equal(1, died);
        Assert.True(enemy.IsDisposed);
        Assert.True(enemy.IsDestroyed);
    }

    [Fact]
    public void A_second_kill_neither_announces_nor_signals_again()
    {
        // Keeping the object means that the later calls meet an enemy that still exists, so its
        // own state has to stop the repeat and not the object's absence.
        var enemy = _rig.Spawn(EnemyRig.Data(), core => core.ShouldDestroyOnDispose = false);
        var died = 0;
        using var death = enemy.OnDieAsync.Subscribe(_ => died++);

        enemy.Kill();
        enemy.Kill();
        // A dispose after the death must add no signal either.
        enemy.Dispose();

        Assert.Single(_rig.Eliminations);
        Assert.Equal(1, died);
    }

    [Fact]
    public void Kept_on_dispose_the_object_stays_with_its_managers_gone_and_its_signals_complete()
    {
        var enemy = _rig.Spawn(EnemyRig.Data(), core => core.ShouldDestroyOnDispose = false);

        enemy.Kill();
        _rig.Host.Step();

        Assert.False(enemy.GameObject.IsDestroyed);
        var completed = false;
        // A listener that comes after the teardown must at least get the completion, or it would
        // wait for a death that has already passed.
        using var late = enemy.OnDieAsync.Subscribe(_ => { }, _ => completed = true);
        Assert.True(completed);
        // A damage wait started after the teardown must still come to an end, so nothing that
        // awaits a hit on this enemy is left hanging.
        Assert.True(_rig.Host.Await(enemy.DamageManager!.WaitApplyDamage(CombatRig.OneShot(5), default)));
    }

    [Fact]
    public void An_enemy_whose_object_goes_before_its_death_is_torn_down_unannounced_and_not_dead()
    {
        var enemy = _rig.Spawn(EnemyRig.Data());
        var died = false;
        using var death = enemy.OnDieAsync.Subscribe(_ => died = true);

        // Destroys the object without Kill, as unloading a scene would. The teardown must run, but
        // nothing may count it as a kill.
        EngineObject.Destroy(enemy.GameObject);
        _rig.Host.Step();

        Assert.True(enemy.IsDisposed);
        Assert.Empty(_rig.Eliminations);
        Assert.False(died);
    }

    public static TheoryData<GameDifficulty, float> Clocks => new()
    {
        { GameDifficulty.Easy, 0.5f },
        { GameDifficulty.Normal, 1.25f },
        { GameDifficulty.Hard, 2f },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void The_record_s_time_scale_for_the_difficulty_runs_the_enemy_s_clock(GameDifficulty difficulty, float scale)
    {
        // Set before the spawn, because the enemy chooses its time scale during set-up. The
        // difficulty lives in the shared GameMaster, so it goes back to Normal at the end.
        GameMaster.Instance.GameDifficulty = difficulty;
        var max = EnemyRig.Parameters();
        // The containers stand in the order Easy, Normal, Hard. They differ only in the time
        // scale, so a wrong pick shows up in the clock.
        var data = new EnemyMasterData(new EnemyParameterContainer(max, default, max, 0.5f), new EnemyParameterContainer(max, default, max, 1.25f), new EnemyParameterContainer(max, default, max, 2f));

        var enemy = _rig.Spawn(data);

        Assert.Equal(scale, enemy.EnemyChronosManager!.LocalClock!.LocalTimeScale);
        Assert.Equal(scale, enemy.EnemyChronosManager.DefaultTimeScale);
        GameMaster.Instance.GameDifficulty = GameDifficulty.Normal;
    }
}

/// <summary>What an enemy adds to the telemetry of the route: each hit it takes, each magic it casts.</summary>
public sealed class EnemyTelemetryTests : IDisposable
{
    private readonly EnemyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_hit_records_its_attacker_and_health_sum_and_a_cast_its_caster_and_magic()
    {
        // Recording starts before the hit, so that both events land in the data read below.
        var analytics = Analytics.Init();
        var enemy = _rig.Spawn(EnemyRig.Data(defence: 0.5f));
        var muzzle = new GameObject("muzzle").AddComponent<MagicMuzzle>();
        var fire = new FireChargeMagicMasterData(MagicRig.Record(id: 1), [MagicRig.FireCharge([(0f, 10f, 5)])]);

        EnemyRig.Hit(enemy, CombatRig.OneShot(30, CombatRig.Player));
        // A cast goes in steps: prepare, ready, a frame to charge, emit, and two more frames for
        // the magic to come out and be recorded.
        var proxy = enemy.MagicManager!.PreparationUseMagicFor(fire, [muzzle], 1)!;
        proxy.Ready();
        _rig.Host.Step();
        proxy.Emit();
        _rig.Host.Step(2);

        var reader = new TelemetryReader(analytics.GetData());
        // The header comes first in the data, so it has to be read before the records can be.
        reader.ReadHeader();
        // Other kinds of record are dropped, so telemetry added elsewhere does not disturb the
        // comparison.
        var records = reader.ReadAllRecords().Where(r => r.Type is MessageType.EnemyHit or MessageType.EnemyAttack)
            .Select(r => (r.Type, string.Join(",", r.Payload))).ToList();
        // Order counts too: the hit comes first. Its 30 damage against a defence of 0.5 is
        // recorded as -15, a change in health, and the cast carries the magic's id 1.
        Assert.Equal(
            [
                (MessageType.EnemyHit, $"{typeof(PlayerAttacker).FullName},-15"),
                (MessageType.EnemyAttack, $"{typeof(EnemyAttacker).FullName},1"),
            ],
            records);
    }
}

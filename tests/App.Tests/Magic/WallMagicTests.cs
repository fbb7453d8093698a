/*
 * Checks wall magics at two levels: WallMagicTests builds walls in code with chosen charge times,
 * durability and lifetime, while WallMagicContentTests uses the authored shield from the database.
 * In both, a Place helper aims a reticle, presses, holds and releases an emitter, and hands back
 * the controller of the standing wall. The tests then apply hits, advance simulated time or ask
 * for the end, and read durability, alerts and destruction. Quakes arrive over a static message
 * bus, so the first class listens from its constructor until Dispose.
 */
using System.Numerics;
using App.Attackers;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.WallMagics;
using App.Magics.Reticles;
using App.Players.Avatars;
using App.Systems;
using App.Systems.PointQuakes;
using Platform.Animation;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Tests.Magic;

/// <summary>The wall magic: where and which wall it places, what wears it down, when it alerts, and how it ends.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class WallMagicTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);
    private static readonly Vector3 Aim = new(0f, 0f, -4f);

    private readonly MagicRig _rig = new();
    private readonly StreamCaster _caster;
    private readonly List<QuakeInfo> _quakes = new();
    private readonly IDisposable _quakeWatch;

    public WallMagicTests()
    {
        _caster = new StreamCaster(_rig);
        _quakeWatch = PointQuakeMessageBus.OnQuake.Subscribe(_quakes.Add);
    }

    /// <summary>
    /// Each row gives the hits, final durability, alert count and whether the wall ends, from a
    /// starting durability of 50. The alert limit is 10, a fifth of 50: 40 lands exactly on it and
    /// alerts, and a further 5 does not alert again. A single hit of 50 ends the wall with no
    /// alert. Durability is not clamped: 45 then 10 leaves -5, and 20 followed by a heal of 30
    /// gives 60, above the start.
    /// </summary>
    public static TheoryData<int[], float, int, bool> Wear => new()
    {
        { [30], 20f, 0, false },
        { [40], 10f, 1, false },
        { [40, 5], 5f, 1, false },
        { [45, 10], -5f, 1, true },
        { [50], 0f, 0, true },
        { [20, -30], 60f, 0, false },
    };

    public void Dispose()
    {
        _quakeWatch.Dispose();
        _rig.Dispose();
    }

    [Theory]
    [MemberData(nameof(Wear))]
    public void Hits_change_the_durability_by_their_health_sum_alerting_once_at_a_fifth_and_ending_the_wall_at_zero(int[] hits, float durability, int alerts, bool ends)
    {
        var controller = Place([(0f, 50f, 6f)], 0.05);
        var wall = controller.EmittedMagic!;
        var manager = wall.WallMagicDurabilityManager!;
        var alerted = 0;
        manager.OnAlert.Subscribe(_ => alerted++);

        foreach (var health in hits)
        {
            // A negative entry stands for healing: -30 becomes a Plus effect of 30 health. Both
            // kinds name the enemy as attacker, as the wall's own side does not wear it down.
            var damage = health >= 0 ? MagicRig.Hit(health, _rig.Enemy) : new App.Damages.Damage(_rig.Enemy, [Heal(-health)], App.Systems.Audio.CueInfo.Empty(), null);
            manager.DamageablePoint!.WaitApplyDamage(damage, wall.Transform.Position, App.Damages.DamageEffectType.Default);
        }

        // The frames give the wall's end time to take effect before IsDestroyed is read.
        _rig.Frames(2);
        Assert.Equal(durability, manager.Durability);
        Assert.Equal(alerts, alerted);
        Assert.Equal(ends, controller.IsDestroyed);
    }

    /// <summary>
    /// The shot carries 7 damage against a durability of 50, so the enemy's hit leaves 43 and the
    /// player's own leaves 50.
    /// </summary>
    [Theory]
    [InlineData(false, 43f)]
    [InlineData(true, 50f)]
    public void Only_the_other_side_s_magic_wears_the_wall_down(bool castBySameSide, float durability)
    {
        var controller = Place([(0f, 50f, 6f)], 0.05);
        var shooter = castBySameSide ? (IAttacker)_rig.Player : _rig.Enemy;
        // The wall stands at z = -4. The player shoots from z = 0 on one side of it, and the enemy
        // from z = -9 on the other, turned round to face it.
        var hand = castBySameSide ? Hand : new Vector3(0f, 0.5f, -9f);
        ShootFireCharge(shooter, hand, turned: !castBySameSide, damage: 7);

        _rig.Seconds(1.0);

        Assert.Equal(durability, controller.EmittedMagic!.WallMagicDurabilityManager!.Durability);
    }

    /// <summary>
    /// The first level lasts 0.5 seconds: a hold of 0.05 stays on index 0 with durability 40, and a
    /// hold of 1.0 moves on to index 1 with 80. The controller has the same quake strength of 0.4
    /// in both rows, so only the level reached decides whether a quake is sent.
    /// </summary>
    [Theory]
    [InlineData(0.05, 0, 40f, 0)]
    [InlineData(1.0, 1, 80f, 1)]
    public void The_release_places_the_level_s_wall_at_the_marker_and_only_the_last_level_shakes_the_view(double held, int level, float durability, int quakes)
    {
        var controller = Place([(0.5f, 40f, 6f), (0f, 80f, 8f)], held, quake: 0.4f);

        var wall = controller.EmittedMagic!;
        Assert.Same(controller.GetChargeLevelInfo(level).WallMagic, wall);
        Assert.True(wall.GameObject.ActiveSelf);
        Assert.Equal(Aim, wall.Transform.Position);
        Assert.Equal(durability, wall.WallMagicDurabilityManager!.Durability);
        Assert.Same(_rig.Player, wall.Attacker);
        Assert.Equal(quakes, _quakes.Count);
    }

    [Fact]
    public void A_second_release_ends_the_first_wall_and_the_second_stands()
    {
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(Aim);
        var cast = _caster.Cast(Data(StreamMagicRig.Wall([(0f, 40f, 6f)])), _rig.Player, muzzle, 0.05);
        // The second wall is aimed three metres aside, and the same emitter is used again because
        // it is the emitter that tracks its latest wall.
        reticle.Aim(Aim + new Vector3(3f, 0f, 0f));
        _caster.Again(cast, 0.05);
        _rig.Frames(2);

        Assert.Equal(2, _caster.Emitted.Count);
        Assert.True(_caster.Emitted[0].IsDestroyed);
        Assert.False(_caster.Emitted[1].IsDestroyed);
        Assert.Same(_caster.Emitted[1], ((WallMagicEmitter)cast.Emitter).LatestGenerateWallMagicController);
    }

    [Fact]
    public void Disposing_the_emitter_ends_its_magazine_and_leaves_the_wall_standing_to_its_lifetime()
    {
        var magazine = new CountingMagazine();
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(Aim);
        var cast = _caster.Cast(Data(StreamMagicRig.Wall([(0f, 40f, 6f)], lifetime: 1f)), _rig.Player, muzzle, 0.05, magazine);

        cast.Emitter.Dispose();
        // The lifetime is one second. After 0.5 the wall must still stand, and 0.7 more brings the
        // total to about 1.2, past its end.
        _rig.Seconds(0.5);

        Assert.True(magazine.IsDisposed);
        Assert.Equal(1, magazine.Consumed);
        var wall = Assert.Single(_caster.Emitted);
        Assert.False(wall.IsDestroyed);
        _rig.Seconds(0.7);
        Assert.True(wall.IsDestroyed);
    }

    [Fact]
    public void A_wall_of_one_level_charges_without_passing_it()
    {
        // The hold of 1.0 is far beyond the level's 0.2 seconds, yet with no next level the index
        // has to stay at 0.
        var controller = Place([(0.2f, 30f, 6f)], 1.0);

        Assert.Equal(0, controller.CurrentChargeLevel);
        Assert.Equal(30f, controller.EmittedMagic!.WallMagicDurabilityManager!.Durability);
    }

    [Fact]
    public void Without_a_changeable_reticle_to_aim_it_nothing_is_placed()
    {
        var muzzle = _rig.Muzzle(Hand);
        var data = new WallMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.Wall, MagicReticleType.Line), [StreamMagicRig.Wall([(0.2f, 30f, 6f), (0f, 60f, 6f)])]);

        _caster.Cast(data, _rig.Player, muzzle, 0.5);

        Assert.Empty(_caster.Emitted);
        // Inactive objects are searched too, so a controller left hidden under the muzzle after
        // the failed cast would also be found.
        Assert.Null(muzzle.GetComponentInChildren<WallMagicController>(includeInactive: true));
    }

    private static App.Characters.Parameters.ParameterEffect Heal(int health)
        => new(new App.Characters.Parameters.CalculateCharacterParameterData(App.Characters.Parameters.CharacterParameter.HealthOnlyParameter(health),
            App.Characters.Parameters.CalculateMethodType.Plus), false, 0, 1, false, false);

    private static WallMagicMasterData Data(MagicTemplate<WallMagicController> template)
        => new(StreamMagicRig.Record(MagicFamilyNames.Wall, MagicReticleType.ChangableByMagic), [template]);

    /// <summary>
    /// Call it once per test: Assert.Single fails if the caster has already emitted another magic.
    /// </summary>
    private WallMagicController Place((float Time, float Durability, float Reach)[] levels, double held, float quake = 0f)
    {
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(Aim);
        _caster.Cast(Data(StreamMagicRig.Wall(levels, quake: quake)), _rig.Player, muzzle, held);
        return (WallMagicController)Assert.Single(_caster.Emitted);
    }

    /// <summary>
    /// Fires one shot from an emitter of its own, so the caster's Emitted list is untouched. It
    /// returns just after the release; the caller must advance time for the shot to reach the wall.
    /// </summary>
    private void ShootFireCharge(IAttacker caster, Vector3 hand, bool turned, int damage)
    {
        var data = _rig.FireChargeData(MagicRig.FireCharge([(0f, 10f, damage)]));
        var muzzle = _rig.Muzzle(hand);
        if (turned)
        {
            // Half a turn about the vertical axis reverses the muzzle's direction, from -Z to +Z.
            muzzle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        var trigger = new ScriptedTrigger();
        var emitter = data.GetEmitterBy(1);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, trigger, new NPCThrowVelocityCalculator(), caster, null, null);
        emitter.Activate();
        trigger.Press();
        _rig.Frames(2);
        trigger.Release();
        _rig.Frames(1);
    }
}

/// <summary>The authored magic shield: its alert before the end of its lifetime, and its end played once.</summary>
public sealed class WallMagicContentTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);

    private readonly MagicRig _rig = new(withContent: true);
    private readonly StreamCaster _caster;
    private readonly MagicDatabase _database;

    public WallMagicContentTests()
    {
        _caster = new StreamCaster(_rig);
        _database = MagicDatabase.Load(_rig.Host.Engine.Assets, MagicFamilies.CreateRegistry());
    }

    public void Dispose()
    {
        _database.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// With a lifetime of 7 the alert is due at 7 - 5 = 2 seconds, so the state is checked at about
    /// 1.7 and 2.3. With 3 the result would be negative, so the wait is cut to zero: the first
    /// check comes right after placing and the second 0.6 seconds later.
    /// </summary>
    [Theory]
    [InlineData(7f, 2.0)]
    [InlineData(3f, 0.0)]
    public void The_wall_alerts_five_seconds_before_its_lifetime_ends_or_at_once_when_it_stands_no_longer(float lifetime, double alertAt)
    {
        var wall = Place(lifetime);
        var animator = wall.EmittedMagic!.GetComponent<Animator>()!;

        _rig.Seconds(Math.Max(0.0, alertAt - 0.3));
        Assert.NotEqual(Animator.StringToHash("Alert"), animator.GetCurrentStateInfo(0).ShortNameHash);
        _rig.Seconds(0.6);
        Assert.Equal(Animator.StringToHash("Alert"), animator.GetCurrentStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void A_second_end_asked_while_the_first_plays_does_not_play_it_again()
    {
        var wall = Place(30f);

        wall.Kill().Forget();
        _rig.Seconds(0.3);
        wall.Kill().Forget();
        // About 0.65 seconds have passed since the first request but only 0.35 since the second.
        // An end restarted by the second would still be playing, so the assertion tells the two
        // apart.
        _rig.Seconds(0.35);

        // The disappearance lasts half a second from the first request.
        Assert.True(wall.IsDestroyed);
    }

    /// <summary>
    /// Presses and releases by hand instead of using StreamCaster.Cast, which does both in one
    /// call. The lifetime has to be replaced in between, while the charging controller hangs under
    /// the muzzle and has not yet been emitted.
    /// </summary>
    private WallMagicController Place(float lifetime)
    {
        var shield = _database.GetItemById(12)!;
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(new Vector3(0f, 0f, -4f));
        var trigger = new ScriptedTrigger();
        var emitter = shield.GetEmitterBy(1);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, trigger, new NPCThrowVelocityCalculator(), _rig.Player, null, null);
        emitter.Activate();
        trigger.Press();
        _rig.Frames(1);
        var wall = muzzle.GetComponentInChildren<WallMagicController>()!;
        wall.EmittedLifeTimeSecond = lifetime;
        trigger.Release();
        _rig.Frames(1);
        Assert.True(wall.IsEmitted);
        return wall;
    }
}

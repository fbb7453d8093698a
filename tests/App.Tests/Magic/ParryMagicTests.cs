/*
 * Flies counter-shots through a simulated scene and checks where they go, whom they hurt and when
 * they are destroyed. Launch builds a shot at the parry point and emits it, then a test steps the
 * rig by frames or seconds and reads the shot and the hit logs of the volumes it placed.
 * Distances, speeds and waiting times are chosen together, so changing one usually means working
 * out the others again. CastFireCharge supplies an opposing magic by driving a real emitter with a
 * scripted trigger.
 */
using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.ParryMagics;
using App.Players.Avatars;
using App.Systems;
using Platform.Engine;
using R3;

namespace App.Tests.Magic;

/// <summary>The counter-shot of a parried stream: its way back, the damage it carries, a second parry, its lifetime and other magics.</summary>
public sealed class ParryMagicTests : IDisposable
{
    private static readonly Vector3 ParryPoint = new(0f, 1f, -3f);

    private readonly MagicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Without_a_point_to_home_on_it_flies_straight_back_where_the_stream_came_from_at_its_speed()
    {
        // The emitted position is 5 m from the parry point at z = -3. At the default speed of 5,
        // half a second covers 2.5 m and brings the shot to about z = -0.5, the middle of the
        // range checked below.
        var shot = Launch(MagicRig.Hit(9, _rig.Player), returnTo: null, emittedPosition: new Vector3(0f, 1f, 2f));

        _rig.Seconds(0.5);

        Assert.InRange(shot.Transform.Position.Z, -0.8f, -0.2f);
        Assert.InRange(MathF.Abs(shot.Transform.Position.X) + MathF.Abs(shot.Transform.Position.Y - 1f), 0f, 0.01f);
    }

    [Fact]
    public void It_homes_on_a_moving_point_and_bursts_there_with_the_damage_it_carries_as_the_side_that_parried()
    {
        var log = new HitLog();
        var target = _rig.Volume(new Vector3(0f, 1f, 3f), radius: 0.3f, layer: LayerNumber.Enemy, log: log);
        var caster = new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, target);
        var shot = Launch(MagicRig.Hit(9, _rig.Player), caster, new Vector3(0f, 1f, 3f));

        // The loop stops at the first hit, or after 100 frames so that a shot that misses fails
        // the test instead of hanging it.
        for (var i = 0; i < 100 && log.Hits.Count == 0; i++)
        {
            target.Transform.Position += new Vector3(0.02f, 0f, 0f);
            _rig.Frames(1);
        }

        var hit = Assert.Single(log.Hits);
        Assert.Equal(9, hit.Health);
        Assert.Same(_rig.Player, hit.Attacker);
        // The burst shows at once, but the object is destroyed a little later, hence the further
        // 0.2 s before the last check.
        Assert.True(shot.IsBursted);
        _rig.Seconds(0.2);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void Parried_again_it_turns_on_the_new_side_s_point_as_that_side_s_attack_and_lives_on_from_the_parry()
    {
        var playerLog = new HitLog();
        var playerPoint = _rig.Volume(new Vector3(0f, 1f, -4.5f), radius: 0.3f, layer: LayerNumber.Player, log: playerLog);
        var player = new PlayerAttacker(LayerNumber.Player, LayerNumber.PlayerEquipment, playerPoint);
        var enemyPoint = _rig.Volume(new Vector3(0f, 1f, 6f), radius: 0.3f, layer: LayerNumber.Enemy);
        var enemy = new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, enemyPoint);
        // The shield answers with the incoming damage plus 3 in the enemy's name, so the 8
        // launched must arrive as 11.
        var enemyShield = _rig.Shield(new Vector3(0f, 1f, 0f), enemy, (damage, _) => MagicGuardResult.SuccessByParry(MagicRig.Hit(MagicRig.HealthDamage(damage) + 3, enemy)));
        enemyShield.GameObject.Layer = LayerNumber.EnemyEquipment;
        var shot = Launch(MagicRig.Hit(8, player), enemy, new Vector3(0f, 1f, 6f), lifetime: 1.2f);

        // The shield is 3 m from the parry point, about 0.6 s at speed 5, so by 0.8 s the shot has
        // turned and is on its way back.
        _rig.Seconds(0.8);
        Assert.Equal(1, enemyShield.Asked);
        Assert.Same(enemy, shot.Attacker);
        Assert.Same(playerPoint, shot.HomingTarget);
        Assert.True(shot.OwnMagicConflictable!.ConflictProperty.IsReflected);
        Assert.Equal(LayerNumber.Enemy, shot.OwnMagicConflictable.ConflictProperty.LayerNumber);

        // Past its first lifetime (1.2 s from the launch) it flies on, its lifetime started over at the parry (about 0.6 s).
        _rig.Seconds(0.5);
        Assert.False(shot.IsDestroyed);
        Assert.Empty(playerLog.Hits);
        // The way back from z = 0 to the player's point at z = -4.5 takes at most 0.9 s, so the
        // hit falls near 1.5 s, before the restarted lifetime would end at about 1.8 s.
        _rig.Seconds(0.6);
        Assert.True(shot.IsDestroyed);
        var hit = Assert.Single(playerLog.Hits);
        Assert.Equal(11, hit.Health);
        Assert.Same(enemy, hit.Attacker);
    }

    [Fact]
    public void When_its_lifetime_runs_out_it_vanishes_without_damage()
    {
        var log = new HitLog();
        _rig.Volume(new Vector3(0f, 1f, 9f), log: log);
        // At speed 1 for 0.5 s the shot covers about half a metre of the 12 m to the volume, so
        // only its lifetime can end it.
        var shot = Launch(MagicRig.Hit(9, _rig.Player), returnTo: null, emittedPosition: new Vector3(0f, 1f, 9f), speed: 1f, lifetime: 0.5f);

        _rig.Seconds(0.6);

        Assert.True(shot.IsDestroyed);
        Assert.Empty(log.Hits);
    }

    [Fact]
    public void As_a_reflected_magic_it_flies_through_a_fresh_shot_of_the_other_side_which_bursts_on_it()
    {
        var enemyLog = new HitLog();
        var enemyPoint = _rig.Volume(new Vector3(0f, 1f, -12f), layer: LayerNumber.Enemy, log: enemyLog);
        var enemy = new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, enemyPoint);
        var fireCharge = CastFireCharge(enemy, new Vector3(0f, 1f, -9f));
        Launch(MagicRig.Hit(9, _rig.Player), enemy, new Vector3(0f, 1f, -12f), speed: 8f);

        _rig.Seconds(2.0);

        Assert.True(MagicRig.HasEnded(fireCharge));
        // The enemy's point lies behind the fire charge on the same line, so a hit of 9 there
        // shows that the shot survived the meeting with its damage unchanged.
        Assert.Equal([9], enemyLog.Hits.Select(h => h.Health));
    }

    /// <summary>
    /// Makes a shot ready in flight: both initialize calls must come before Emit, and one frame is
    /// run before it is returned. With returnTo null there is nothing to home on and
    /// emittedPosition alone gives the direction.
    /// </summary>
    private ParryMagicController Launch(Damage damage, IAttacker? returnTo, Vector3 emittedPosition, float speed = 5f, float lifetime = 10f)
    {
        var copy = EngineObject.Instantiate(StreamMagicRig.Parry(speed, lifetime));
        copy.Transform.Position = ParryPoint;
        var shot = copy.GetComponent<ParryMagicController>()!;
        shot.Initialize(1, null, null, null, null, returnTo, null);
        shot.InitializeForParryMagic(damage, returnTo, emittedPosition, null);
        shot.Emit();
        _rig.Frames(1);
        return shot;
    }

    // An enemy's fire charge flying along +Z, towards the counter-shot.
    private FireChargeMagicController CastFireCharge(IAttacker caster, Vector3 hand)
    {
        var data = _rig.FireChargeData(MagicRig.FireCharge([(0f, 8f, 5)]));
        var muzzle = _rig.Muzzle(hand);
        // Half a turn about the Y axis points the muzzle along +Z instead of -Z.
        muzzle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var trigger = new ScriptedTrigger();
        var emitter = data.GetEmitterBy(1);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, trigger, new NPCThrowVelocityCalculator(), caster, null, null);
        FireChargeMagicController? emitted = null;
        // Subscribed before the trigger is touched, so the launch that follows the release is
        // caught; if none comes, the null leads to the exception below.
        emitter.OnEmitMagic.Subscribe(e => emitted = (FireChargeMagicController)e.Magic);
        emitter.Activate();
        trigger.Press();
        _rig.Frames(2);
        trigger.Release();
        _rig.Frames(1);
        return emitted ?? throw new InvalidOperationException("The fire charge did not launch.");
    }
}

/*
 * Launches real fire charges through an emitter and lets the rig's physics carry them into
 * volumes, walls, shields and each other. Cast does the whole launch: it builds the data, places a
 * muzzle, holds the trigger for a given time and releases it, and the emitted controller lands in
 * the list. The tests then run the clock and read hit logs, quakes and the shot's state. Shots
 * leave the hand towards negative Z, so distance divided by speed tells when something should be
 * reached.
 */
using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Players.Avatars;
using App.Systems;
using App.Systems.PointQuakes;
using Platform.Engine;
using R3;

namespace App.Tests.Magic;

/// <summary>A launched fire charge against hit volumes, scenery, shields, parries and other magics.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class FireChargeFlightTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);

    private readonly MagicRig _rig = new();
    private readonly ScriptedTrigger _trigger = new();
    private readonly List<FireChargeMagicController> _emitted = new();
    private readonly List<QuakeInfo> _quakes = new();
    /// <summary>
    /// The quake bus is static and outlives the test, so this subscription has to be ended in
    /// Dispose or the list would go on filling from later casts.
    /// </summary>
    private readonly IDisposable _quakeWatch;

    public FireChargeFlightTests() => _quakeWatch = PointQuakeMessageBus.OnQuake.Subscribe(_quakes.Add);

    public void Dispose()
    {
        _quakeWatch.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Held for 0.1 s of the 0.5 s the first level needs, the shot leaves at level 0 with damage 5
    /// and covers the 4 units in about 0.4 s. Not being fully charged it sends no launch quake, so
    /// the one entry is the burst's, a fifth of 1.
    /// </summary>
    [Fact]
    public void A_fire_charge_bursts_on_the_hit_volume_it_reaches_with_its_level_s_damage_and_a_fifth_of_the_quake()
    {
        var log = new HitLog();
        _rig.Volume(Hand + new Vector3(0f, 0f, -4f), log: log);
        Cast(_rig.Player, [(0.5f, 10f, 5), (0f, 14f, 20)], heldSeconds: 0.1, quake: 1f);

        _rig.Seconds(0.6);

        var hit = Assert.Single(log.Hits);
        Assert.Equal(5, hit.Health);
        Assert.Same(_rig.Player, hit.Attacker);
        Assert.True(MagicRig.HasEnded(_emitted[0]));
        Assert.Equal([0.2f], _quakes.Select(q => q.Impact));
    }

    /// <summary>
    /// Half a second passes the first level's 0.2 s and reaches the last level. The clock is not
    /// run after the launch, so no burst quake can be mixed in.
    /// </summary>
    [Fact]
    public void A_full_charge_shakes_the_view_at_launch()
    {
        Cast(_rig.Player, [(0.2f, 10f, 5), (0f, 14f, 20)], heldSeconds: 0.5, quake: 1f);

        var launch = Assert.Single(_quakes);
        Assert.Equal(1f, launch.Impact);
        Assert.Equal(1, _emitted[0].CurrentChargeLevel);
    }

    /// <summary>
    /// The wall at 3 units stands before the volume at 6, so a hit in the log means the shot went
    /// through. The second row passes by its tag, the third because the layer is that of the
    /// caster's own equipment.
    /// </summary>
    [Theory]
    [InlineData(GameObject.Untagged, LayerNumber.Field, true)]
    [InlineData(TagName.IgnoreByMagic, LayerNumber.Field, false)]
    [InlineData(GameObject.Untagged, LayerNumber.PlayerEquipment, false)]
    public void Scenery_stops_a_shot_without_damage_unless_the_shot_passes_through_it(string tag, int layer, bool stops)
    {
        var log = new HitLog();
        _rig.Wall(Hand + new Vector3(0f, 0f, -3f), new Vector3(2f, 2f, 0.3f), tag, layer);
        _rig.Volume(Hand + new Vector3(0f, 0f, -6f), log: log);
        Cast(_rig.Player, [(0f, 10f, 5)], heldSeconds: 0.05);

        _rig.Seconds(1.0);

        Assert.Equal(stops ? 0 : 1, log.Hits.Count);
        // A one-level magic is fully charged at once: its launch quake, then a burst quake only on the volume, never on scenery.
        Assert.Equal(stops ? 1 : 2, _quakes.Count);
        Assert.True(MagicRig.HasEnded(_emitted[0]));
    }

    /// <summary>
    /// At 90 units a second, a step of 1/60 s would move the shot 1.5 units, far more than the
    /// wall's 0.02. Testing positions step by step could miss the wall, and the volume behind it
    /// would then be hit well within the half second.
    /// </summary>
    [Fact]
    public void A_fast_shot_does_not_pass_through_a_thin_wall_between_two_physics_steps()
    {
        var log = new HitLog();
        _rig.Wall(Hand + new Vector3(0f, 0f, -3f), new Vector3(2f, 2f, 0.02f));
        _rig.Volume(Hand + new Vector3(0f, 0f, -9f), log: log);
        Cast(_rig.Player, [(0f, 90f, 5)], heldSeconds: 0.05);

        _rig.Seconds(0.5);

        Assert.Empty(log.Hits);
        Assert.True(MagicRig.HasEnded(_emitted[0]));
    }

    /// <summary>
    /// In 0.6 s at speed 10 the shot could fly about 6 units, short of the holder at 8. The 7
    /// damage in the holder's log can therefore only have come through the failed guard.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 7)]
    public void A_shield_that_guards_takes_the_shot_and_one_that_fails_passes_the_damage_to_its_holder(bool guards, int holderDamage)
    {
        var holderLog = new HitLog();
        var holder = _rig.Volume(Hand + new Vector3(0f, 0f, -8f), layer: LayerNumber.Player, log: holderLog);
        var shield = _rig.Shield(Hand + new Vector3(0f, 0f, -3f), _rig.Player, (damage, _) => guards ? MagicGuardResult.Success(null) : MagicGuardResult.Failed(holder, null));
        Cast(_rig.Enemy, [(0f, 10f, 7)], heldSeconds: 0.05);

        _rig.Seconds(0.6);

        Assert.Equal(1, shield.Asked);
        Assert.Equal(1, shield.Told);
        Assert.Equal(holderDamage, holderLog.Hits.Sum(h => h.Health));
        Assert.True(MagicRig.HasEnded(_emitted[0]));
    }

    [Fact]
    public void A_parried_shot_homes_back_on_its_caster_as_the_parrying_side_s_attack_and_lives_on_from_the_parry()
    {
        var casterLog = new HitLog();
        // The caster's point lies off to the side, so a shot that merely turned back along its
        // path would miss it and only homing brings it there.
        var casterPoint = _rig.Volume(Hand + new Vector3(3f, 0f, 2f), layer: LayerNumber.Enemy, log: casterLog);
        var caster = new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, casterPoint);
        // The parry answers with twice the incoming damage in the player's name, so 6 comes back
        // as 12.
        var shield = _rig.Shield(Hand + new Vector3(0f, 0f, -3f), _rig.Player, (damage, _) => MagicGuardResult.SuccessByParry(MagicRig.Hit(MagicRig.HealthDamage(damage) * 2, _rig.Player)));
        Cast(caster, [(0f, 10f, 6)], heldSeconds: 0.05, lifetime: 2f);

        // The shield is 3 units away and reached after about 0.3 s, so at 0.4 s the parry is over
        // and the shot is on its way back.
        _rig.Seconds(0.4);
        var controller = _emitted[0];
        var shot = controller.EmittedMagic!;
        Assert.Equal(1, shield.Asked);
        Assert.Same(_rig.Player, shot.Attacker);
        Assert.Same(casterPoint, shot.HomingTarget);
        Assert.True(shot.OwnMagicConflictable!.ConflictProperty.IsReflected);

        _rig.Seconds(1.0);

        var hit = Assert.Single(casterLog.Hits);
        Assert.Equal(12, hit.Health);
        Assert.Same(_rig.Player, hit.Attacker);
        Assert.Equal(1, shield.Asked);
    }

    /// <summary>
    /// The parry falls at about 0.3 s, so a limit of 1 s counted from there runs out near 1.3 s.
    /// The shot must be past the shield and alive at about 0.9 s, and ended by 1.6 s.
    /// </summary>
    [Fact]
    public void A_parried_shot_whose_caster_has_no_homing_point_flies_back_the_way_it_came_and_its_time_out_restarts()
    {
        _rig.Shield(Hand + new Vector3(0f, 0f, -3f), _rig.Player, (_, _) => MagicGuardResult.SuccessByParry(null));
        Cast(_rig.Enemy, [(0f, 10f, 6)], heldSeconds: 0.05, lifetime: 1f);
        _rig.Seconds(0.4);
        var shot = _emitted[0].EmittedMagic!;

        _rig.Seconds(0.5);
        Assert.True(shot.Transform.Position.Z > -3f);
        Assert.False(MagicRig.HasEnded(shot));

        _rig.Seconds(0.7);
        Assert.True(MagicRig.HasEnded(shot));
    }

    /// <summary>
    /// The two shots start 10 units apart at speed 8 and meet after a little over half a second, 20
    /// damage against 5. The player's shot then needs 1.75 s in all for its 14 units, and the
    /// enemy's would have covered its 13 units in the time given had it not burst.
    /// </summary>
    [Fact]
    public void Meeting_a_weaker_enemy_shot_the_player_s_flies_on_and_the_enemy_s_bursts_without_damage()
    {
        var playerLog = new HitLog();
        var enemyLog = new HitLog();
        _rig.Volume(Hand + new Vector3(0f, 0f, 3f), layer: LayerNumber.Player, log: playerLog);
        _rig.Volume(Hand + new Vector3(0f, 0f, -14f), layer: LayerNumber.Enemy, log: enemyLog);
        var enemyHand = Hand + new Vector3(0f, 0f, -10f);
        Cast(_rig.Player, [(0f, 8f, 20)], heldSeconds: 0.05, muzzleAt: Hand);
        Cast(_rig.Enemy, [(0f, 8f, 5)], heldSeconds: 0.05, muzzleAt: enemyHand, turned: true);

        _rig.Seconds(2.0);

        Assert.Empty(playerLog.Hits);
        Assert.Equal([20], enemyLog.Hits.Select(h => h.Health));
    }

    /// <summary>
    /// Each call builds its own data, emitter and trigger, so two casts in one test share no state
    /// but the list of emitted magics.
    /// </summary>
    private void Cast(IAttacker caster, (float Time, float Speed, int Damage)[] levels, double heldSeconds, float quake = 0f, float lifetime = 10f, Vector3? muzzleAt = null, bool turned = false)
    {
        var data = _rig.FireChargeData(MagicRig.FireCharge(levels, quake: quake, lifetime: lifetime));
        var muzzle = _rig.Muzzle(muzzleAt ?? Hand);
        if (turned)
        {
            // Half a turn about the vertical axis makes the muzzle fire towards positive Z, back
            // at the player's hand.
            muzzle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        var trigger = new ScriptedTrigger();
        var emitter = data.GetEmitterBy(1);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, trigger, new NPCThrowVelocityCalculator(), caster, null, null);
        // Subscribed before the emitter is activated, so the launch cannot be missed.
        emitter.OnEmitMagic.Subscribe(e => _emitted.Add((FireChargeMagicController)e.Magic));
        emitter.Activate();
        trigger.Press();
        // One frame lets the press be noticed before the holding time begins; the frame after the
        // release does the same for the launch.
        _rig.Frames(1);
        _rig.Seconds(heldSeconds);
        trigger.Release();
        _rig.Frames(1);
    }
}

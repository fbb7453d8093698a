/*
 * Exercises the fire charge emitter from trigger press to launched magic, on a headless MagicRig
 * whose time moves only when a test steps it. Most tests call Armed to initialise, observe and
 * activate an emitter, then Hold to press, wait and release, and finally inspect what OnEmitMagic
 * delivered into _emitted. The rig, the scripted trigger and that list are instance fields, and
 * xUnit builds a new instance per test case, so nothing carries over. The remaining tests reach
 * the same magic by other routes: an enemy's input proxy, master data that generates the player's
 * emitter, and a dummy emitter that needs no trigger.
 */
using System.Numerics;
using App.Attackers;
using App.Enemies.Magics;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Reticles;
using App.Players.Avatars;
using Platform.Engine;
using Platform.Services;
using R3;

namespace App.Tests.Magic;

/// <summary>The charge-and-emit loop: charge levels by hold time, one bullet per emitted magic, and what a cancellation leaves.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class MagicEmitterTests : IDisposable
{
    /// <summary>
    /// Time is the seconds until the next level, so level 1 begins at 0.5 s and level 2 at 0.5 +
    /// 0.5 = 1.0 s. The last level has no successor, so its 0 is no shortcut and a longer hold
    /// stays there.
    /// </summary>
    private static readonly (float Time, float Speed, int Damage)[] ThreeLevels = [(0.5f, 10f, 5), (0.5f, 12f, 10), (0f, 14f, 20)];

    private readonly MagicRig _rig = new();
    private readonly ScriptedTrigger _trigger = new();
    /// <summary>
    /// Filled in launch order by the OnEmitMagic subscription; a charge that is dropped or ends
    /// without a shot must leave no entry.
    /// </summary>
    private readonly List<(MagicMasterData Data, BaseMagic Magic)> _emitted = new();

    /// <summary>
    /// The rig also asserts here that no exception escaped background work, so a test can still
    /// fail after its body has passed.
    /// </summary>
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// At normal pace 0.6 s passes the 0.5 s step to level 1, and 1.2 s passes 1.0 s to level 2.
    /// With charge times halved the steps fall at 0.25 s and 0.5 s, so 0.3 s already gives level 1
    /// and 0.6 s gives level 2.
    /// </summary>
    [Theory]
    [InlineData(0.0, false, 0)]
    [InlineData(0.3, false, 0)]
    [InlineData(0.6, false, 1)]
    [InlineData(1.2, false, 2)]
    [InlineData(4.0, false, 2)]
    [InlineData(0.3, true, 1)]
    [InlineData(0.6, true, 2)]
    public void The_level_a_fire_charge_leaves_at_follows_how_long_the_trigger_was_held(double heldSeconds, bool chargesTwiceAsFast, int level)
    {
        var emitter = Armed(_rig.FireChargeData(MagicRig.FireCharge(ThreeLevels)), InfinityMagicEmitterMagazine.Default,
            chargesTwiceAsFast ? new ScaledChargeTime(0.5f) : null, _rig.Muzzle(Vector3.Zero));

        Hold(heldSeconds);

        var controller = Assert.IsType<FireChargeMagicController>(Assert.Single(_emitted).Magic);
        Assert.Equal(level, controller.CurrentChargeLevel);
        Assert.Equal(ThreeLevels[level].Speed, controller.EmittedMagic!.CurrentMoveSpeed);
        Assert.Equal(ThreeLevels[level].Damage, MagicRig.HealthDamage(controller.CurrentDamage));
        Assert.Same(_rig.Player, controller.CurrentDamage.Attacker);
        Assert.False(emitter.IsBlockMove);
    }

    /// <summary>
    /// The bullet check happens once for the volley, not once per muzzle: a single bullet lets both
    /// muzzles fire and the count stops at 0 instead of -1. The second Hold finds the magazine
    /// empty, which is why the list still holds exactly two magics.
    /// </summary>
    [Fact]
    public void Two_muzzles_check_one_bullet_emit_two_magics_in_muzzle_order_and_never_take_the_magazine_below_zero()
    {
        var muzzles = new[] { _rig.Muzzle(new Vector3(-1f, 1f, 0f), "left"), _rig.Muzzle(new Vector3(1f, 1f, 0f), "right") };
        using var magazine = new SkillMagicEmitterMagazine(new SkillMagicProperty(1, 100f));
        Armed(_rig.FireChargeData(MagicRig.FireCharge(ThreeLevels)), magazine, null, muzzles);

        Hold(0.1);
        Hold(0.1);

        Assert.Equal([muzzles[0], muzzles[1]], _emitted.Select(e => e.Magic.MagicMuzzle));
        Assert.Equal(0, magazine.RemainBulletCount.CurrentValue);
        Assert.False(magazine.CanConsumeBullet(1));
    }

    /// <summary>
    /// Level 0 is built without a shot and a 0.1 s hold never leaves level 0. The bullet must be
    /// spent on an actual launch, not on the release, so the count stays at 2 and the charging
    /// magic is gone from the scene.
    /// </summary>
    [Fact]
    public void A_magic_that_has_nothing_to_launch_at_its_level_ends_and_costs_no_bullet()
    {
        using var magazine = new SkillMagicEmitterMagazine(new SkillMagicProperty(2, 100f));
        Armed(_rig.FireChargeData(MagicRig.FireCharge(ThreeLevels, shotless: 0)), magazine, null, _rig.Muzzle(Vector3.Zero));

        Hold(0.1);

        Assert.Empty(_emitted);
        Assert.Equal(2, magazine.RemainBulletCount.CurrentValue);
        Assert.Empty(_rig.LiveMagics<FireChargeMagicController>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_or_cancelling_while_charging_drops_the_magics_stops_the_vest_and_costs_nothing(bool cancel)
    {
        using var magazine = new SkillMagicEmitterMagazine(new SkillMagicProperty(2, 100f));
        var emitter = Armed(_rig.FireChargeData(MagicRig.Record(blockMove: true), MagicRig.FireCharge(ThreeLevels)), magazine, null, _rig.Muzzle(Vector3.Zero));
        _trigger.Press();
        // Twenty frames of 1/72 s are about 0.28 s, so the charge is still under way at level 0
        // when it is interrupted.
        _rig.Frames(20);
        Assert.True(emitter.IsBlockMove);
        Assert.True(Vest.IsPlaying(BaseChargeMagicEmitter<FireChargeMagicController>.ChargingHapticEvent));

        if (cancel)
        {
            emitter.CancelEmit();
        }
        else
        {
            emitter.DeActivate();
        }

        _rig.Frames(2);
        // The trigger was still down when the charge was dropped; this late release must not
        // launch anything.
        _trigger.Release();
        _rig.Frames(2);

        Assert.False(emitter.IsBlockMove);
        Assert.False(Vest.IsPlaying(BaseChargeMagicEmitter<FireChargeMagicController>.ChargingHapticEvent));
        Assert.Empty(_emitted);
        Assert.Equal(2, magazine.RemainBulletCount.CurrentValue);
        Assert.Empty(_rig.LiveMagics<FireChargeMagicController>());

        // Cancelled, the emitter waits for a fresh press; deactivated, it ignores presses.
        Hold(0.1);
        Assert.Equal(cancel ? 1 : 0, _emitted.Count);
    }

    /// <summary>
    /// The magic objects vanish beneath an emitter that still holds them, as when a scene unloads.
    /// Stopping it must cope with destroyed magics, since an exception in its loop would land in
    /// Failures.
    /// </summary>
    [Fact]
    public void A_magic_destroyed_with_its_scene_while_charging_ends_quietly_when_the_emitter_stops()
    {
        var emitter = Armed(_rig.FireChargeData(MagicRig.FireCharge(ThreeLevels)), InfinityMagicEmitterMagazine.Default, null, _rig.Muzzle(Vector3.Zero));
        _trigger.Press();
        _rig.Frames(5);
        foreach (var magic in _rig.Host.Engine.Scenes.ActiveScene!.FindAll<FireChargeMagicController>())
        {
            EngineObject.DestroyImmediate(magic.GameObject);
        }

        emitter.Dispose();
        _rig.Frames(2);

        Assert.Empty(_rig.Failures);
        Assert.Empty(_emitted);
    }

    /// <summary>
    /// Cancelling an active emitter returns it to waiting for a press, so this guards against the
    /// same call reviving one that was switched off.
    /// </summary>
    [Fact]
    public void Cancelling_an_inactive_emitter_does_not_start_it()
    {
        var emitter = Armed(_rig.FireChargeData(MagicRig.FireCharge(ThreeLevels)), InfinityMagicEmitterMagazine.Default, null, _rig.Muzzle(Vector3.Zero));
        emitter.DeActivate();
        _rig.Frames(1);

        emitter.CancelEmit();
        Hold(0.1);

        Assert.Empty(_emitted);
    }

    [Fact]
    public void An_enemy_drives_its_emitter_through_its_proxy_at_the_authored_pace_without_the_player_s_vest()
    {
        var data = _rig.FireChargeData(MagicRig.FireCharge(ThreeLevels));
        using var proxy = new EnemyChargeMagicInputEventProxy();
        using var emitter = data.GetEmitterBy(1);
        emitter.Initialize([_rig.Muzzle(Vector3.Zero)], InfinityMagicEmitterMagazine.Default, proxy, new NPCThrowVelocityCalculator(), _rig.Enemy, null, null);
        emitter.OnEmitMagic.Subscribe(_emitted.Add);
        emitter.Activate();

        // Ready and Emit stand in for press and release. The 0.6 s between them passes the 0.5 s
        // step, hence level 1 below.
        proxy.Ready();
        _rig.Seconds(0.6);
        proxy.Emit();
        _rig.Frames(2);

        var controller = Assert.IsType<FireChargeMagicController>(Assert.Single(_emitted).Magic);
        Assert.Equal(1, controller.CurrentChargeLevel);
        Assert.Same(_rig.Enemy, controller.CurrentDamage.Attacker);
        Assert.Empty(Vest.Played);
    }

    [Fact]
    public void The_player_s_emitter_is_made_on_the_muzzle_group_with_its_reticle_kind_and_not_at_all_without_input()
    {
        var muzzle = _rig.Muzzle(Vector3.Zero);
        var manager = _rig.MuzzleManager(muzzle);
        var data = new CountingMasterData(MagicRig.Record(reticle: MagicReticleType.LockOn), MagicRig.FireCharge(ThreeLevels));

        // Without a trigger the result is null, and the counter shows that no emitter was built
        // and thrown away.
        Assert.Null(data.GenerateEmitterWith(null, new NPCThrowVelocityCalculator(), manager, InfinityMagicEmitterMagazine.Default, _rig.Player, null, 1, null));
        Assert.Equal(0, data.EmittersMade);

        using var emitter = (FireChargeMagicEmitter)data.GenerateEmitterWith(_trigger, new NPCThrowVelocityCalculator(), manager, InfinityMagicEmitterMagazine.Default, _rig.Player, null, 1, null)!;
        Assert.Equal(1, data.EmittersMade);
        Assert.Equal([muzzle], emitter.MagicMuzzles);
        Assert.Equal(MagicReticleType.LockOn, muzzle.ReticleManager!.ActiveReticleType);
        Assert.False(emitter.IsActive);

        // The manager was given default muzzles only, so the body group is empty. An emitter is
        // still made for it, but with no muzzle a full press and release launches nothing.
        var bodyData = new CountingMasterData(MagicRig.Record(muzzles: MagicMuzzleType.EmitByBody), MagicRig.FireCharge(ThreeLevels));
        using var bodyless = (FireChargeMagicEmitter)bodyData.GenerateEmitterWith(_trigger, new NPCThrowVelocityCalculator(), manager, InfinityMagicEmitterMagazine.Default, _rig.Player, null, 1, null)!;
        Assert.Empty(bodyless.MagicMuzzles);
        bodyless.OnEmitMagic.Subscribe(_emitted.Add);
        bodyless.Activate();
        Hold(0.1);
        Assert.Empty(_emitted);
    }

    /// <summary>
    /// The first shot must survive later toggles and direct Emit calls: the same instance stays
    /// emitted and keeps flying, rather than being relaunched from its start.
    /// </summary>
    [Fact]
    public void A_dummy_emitter_without_generation_fires_its_magic_once_however_often_it_is_enabled()
    {
        var data = _rig.FireChargeData(MagicRig.FireCharge(ThreeLevels));
        var holder = new GameObject("set piece");
        var magic = ((MagicTemplate<FireChargeMagicController>)data.GetMagicPrefabBy(1)).Instantiate(holder.Transform);
        var dummy = holder.AddComponent<DummyMagicEmitter>();
        dummy.EmitMagic = magic;
        dummy.EmitMagicMasterData = data;
        dummy.IsEmitOnEnabled = true;
        _rig.Frames(1);
        // Switching off and on raises the enable event with the fields already assigned; they were
        // still unset when the component was added.
        dummy.Enabled = false;
        dummy.Enabled = true;
        var shot = magic.EmittedMagic;
        // Holds a position despite its name, compared later to prove that the shot moved.
        var timeLaunched = shot!.Transform.Position;
        _rig.Frames(3);

        for (var i = 0; i < 3; i++)
        {
            dummy.Enabled = false;
            dummy.Enabled = true;
            dummy.Emit();
        }

        _rig.Frames(1);
        Assert.True(magic.IsEmitted);
        Assert.Same(shot, magic.EmittedMagic);
        Assert.NotEqual(timeLaunched, shot.Transform.Position);
        Assert.Equal(0, magic.CurrentChargeLevel);
        Assert.IsType<StageAttacker>(magic.CurrentDamage.Attacker);
    }

    private HapticVestRecorder Vest => (HapticVestRecorder)_rig.Host.Engine.HapticVest;

    /// <summary>
    /// Subscribes before activating so that no launch can be missed. The 1 passed to GetEmitterBy
    /// is the magic's level, which is separate from the charge levels counted from 0.
    /// </summary>
    private IMagicEmitter Armed(MagicMasterData data, IMagicEmitterMagazine magazine, IMagicChargeSpeedProcessor? chargeSpeed, params MagicMuzzle[] muzzles)
    {
        var emitter = data.GetEmitterBy(1);
        emitter.Initialize(muzzles, magazine, _trigger, new NPCThrowVelocityCalculator(), _rig.Player, chargeSpeed, null);
        emitter.OnEmitMagic.Subscribe(_emitted.Add);
        emitter.Activate();
        return emitter;
    }

    // A press, a hold of about that long, a release, and a frame for the loop to emit.
    private void Hold(double seconds)
    {
        // The frame after the press lets the loop start charging before the hold is timed.
        // Hold(0.1) therefore steps 1 + 8 frames before the release, as 7.2 frames round up.
        _trigger.Press();
        _rig.Frames(1);
        _rig.Seconds(seconds);
        _trigger.Release();
        _rig.Frames(2);
    }

    /// <summary>
    /// Multiplies the time a level takes, so a factor below 1 charges faster: 0.5 turns 0.5 s into
    /// 0.25 s.
    /// </summary>
    private sealed class ScaledChargeTime(float factor) : IMagicChargeSpeedProcessor
    {
        public float Process(float baseChargeTime) => baseChargeTime * factor;
    }

    /// <summary>
    /// Counts GetEmitterBy calls, which is how a test sees whether GenerateEmitterWith built an
    /// emitter or gave up first. It answers with the same template whatever level is asked for.
    /// </summary>
    private sealed class CountingMasterData(MagicMasterDataRecord record, MagicTemplate<FireChargeMagicController> template) : MagicMasterData(record)
    {
        public int EmittersMade { get; private set; }

        public override int LevelCount => 1;

        public override MagicTemplate GetMagicPrefabBy(int magicLevel) => template;

        public override IMagicEmitter GetEmitterBy(int magicLevel)
        {
            EmittersMade++;
            return new FireChargeMagicEmitter(magicLevel, template, this);
        }
    }
}

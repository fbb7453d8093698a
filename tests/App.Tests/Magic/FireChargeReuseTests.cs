/*
 * Casts from one fire-charge emitter more than once and checks what a pooled controller still
 * carries from its earlier flight. Armed builds and activates an emitter on the shared trigger and
 * records each emitted controller in _emitted; Cast then presses, holds and releases that trigger
 * while the rig steps frames. Armed therefore has to run before Cast, and _emitted[0] and
 * _emitted[1] are the first and second cast. The scene test instead puts the muzzle and its copies
 * in a scene of their own and unloads it.
 */
using System.Numerics;
using App.Attackers;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Players.Avatars;
using App.Systems;
using App.Systems.PointQuakes;
using Platform.Engine;
using R3;

namespace App.Tests.Magic;

/// <summary>A caster's fire charges used again: the second cast of a copy must be as fresh as a new copy, and a scene that goes takes every copy with it.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class FireChargeReuseTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);

    private readonly MagicRig _rig = new();
    private readonly ScriptedTrigger _trigger = new();
    /// <summary>
    /// In order of emission. A controller that is lent twice appears twice, which is what the Same
    /// assertions compare.
    /// </summary>
    private readonly List<FireChargeMagicController> _emitted = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_copy_used_again_starts_from_the_first_level_at_the_muzzle_and_deals_only_its_own_level_s_damage()
    {
        var log = new HitLog();
        _rig.Volume(Hand + new Vector3(0f, 0f, -4f), log: log);
        // Holding for 0.5 s outlasts the 0.2 s of the first level, so the first shot deals 20.
        // Holding for 0.05 s does not, so the second keeps speed 10 and damage 5.
        var emitter = Armed(_rig.Player, [(0.2f, 10f, 5), (0f, 14f, 20)]);

        Cast(heldSeconds: 0.5);
        // The target is 4 units ahead, reached in about 0.3 s at speed 14. The shot has to end
        // before the next cast, or the pool would have no idle copy to lend again.
        _rig.Seconds(0.8);
        Cast(heldSeconds: 0.05);
        var second = _emitted[1];
        var shot = second.EmittedMagic!;
        Assert.Equal(0, second.CurrentChargeLevel);
        Assert.Equal(10f, shot.CurrentMoveSpeed);
        // The shot has already flown for the frame stepped after release; 0.3 units at speed 10
        // allows 0.03 s of flight.
        Assert.Equal(Hand.Z, shot.Transform.Position.Z, 0.3f);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        _rig.Seconds(0.8);

        Assert.Same(_emitted[0], second);
        Assert.Equal([20, 5], log.Hits.Select(h => h.Health));
        Assert.True(MagicRig.HasEnded(second));
        Assert.Equal(1, emitter.MagicPool.IdleCount);
    }

    [Fact]
    public void A_copy_that_was_parried_comes_back_neither_reflected_nor_homing_nor_passing_through_the_shield_that_parried_it()
    {
        var casterPoint = _rig.Volume(Hand + new Vector3(3f, 0f, 2f), layer: LayerNumber.Enemy);
        var caster = new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, casterPoint);
        // The shield's callback captures this variable, so setting it to false later turns the
        // same shield from parrying to plain guarding.
        var parries = true;
        var shield = _rig.Shield(Hand + new Vector3(0f, 0f, -3f), _rig.Player, (_, _) => parries ? MagicGuardResult.SuccessByParry(null) : MagicGuardResult.Success(null));
        Armed(caster, [(0f, 10f, 6)], lifetime: 1.5f);

        Cast(heldSeconds: 0.05);
        // At speed 10 the shield 3 units away is met after 0.3 s.
        _rig.Seconds(0.4);
        Assert.NotNull(_emitted[0].ReflectByInstanceId);
        // Together with the 0.4 s before, this outlasts the 1.5 s lifetime, so the reflected shot
        // has ended even if it strikes nothing.
        _rig.Seconds(2.0);
        Assert.True(MagicRig.HasEnded(_emitted[0]));

        parries = false;
        Cast(heldSeconds: 0.05);
        var again = _emitted[1];
        var shot = again.EmittedMagic!;
        Assert.Same(_emitted[0], again);
        Assert.Null(again.ReflectByInstanceId);
        Assert.False(shot.OwnMagicConflictable!.ConflictProperty.IsReflected);
        Assert.Null(shot.HomingTarget);
        Assert.Same(caster, shot.Attacker);
        _rig.Seconds(0.4);

        // Once per cast. A copy that still ignored the shield which parried it would leave this at
        // 1.
        Assert.Equal(2, shield.Asked);
        Assert.True(MagicRig.HasEnded(again));
        // Unstopped, 0.4 s at speed 10 would have carried the shot to about -4.
        Assert.True(shot.Transform.Position.Z > -3.5f);
    }

    [Fact]
    public void A_scene_that_unloads_takes_its_caster_s_waiting_and_flying_copies_with_it()
    {
        var battle = _rig.Host.Engine.Scenes.CreateScene("Battle");
        BaseChargeMagicEmitter<FireChargeMagicController> emitter;
        using (_rig.Host.Engine.Scenes.TargetNewObjectsAt(battle))
        {
            emitter = Armed(_rig.Player, [(0f, 10f, 5)]);
        }

        // Two copies are made ahead; the cast takes one, which leaves one waiting and one flying
        // when the scene goes.
        emitter.MagicPool.Warm(emitter.MagicMuzzles[0].GenerateToTransform, 2);
        Cast(heldSeconds: 0.05);
        _rig.Seconds(0.2);
        Assert.False(MagicRig.HasEnded(_emitted[0]));
        Assert.Equal(1, emitter.MagicPool.IdleCount);

        _ = _rig.Host.Engine.Scenes.UnloadSceneAsync(battle);
        // The unload is not awaited, so these frames give it time to finish.
        _rig.Frames(3);

        Assert.True(_emitted[0].IsDestroyed);
        Assert.Equal(0, emitter.MagicPool.IdleCount);
        foreach (var scene in _rig.Host.Engine.Scenes.LoadedScenes)
        {
            Assert.Empty(scene.FindAll<BaseMagic>());
            Assert.Empty(scene.FindAll<FireChargeMagic>());
        }

        // The emitter outlived its muzzle's scene: it ends without touching what went.
        emitter.Dispose();
        Assert.Empty(_rig.Failures);
    }

    private BaseChargeMagicEmitter<FireChargeMagicController> Armed(IAttacker caster, (float Time, float Speed, int Damage)[] levels, float lifetime = 10f)
    {
        var data = _rig.FireChargeData(MagicRig.FireCharge(levels, lifetime: lifetime));
        var emitter = (BaseChargeMagicEmitter<FireChargeMagicController>)data.GetEmitterBy(1);
        emitter.Initialize([_rig.Muzzle(Hand)], InfinityMagicEmitterMagazine.Default, _trigger, new NPCThrowVelocityCalculator(), caster, null, null);
        // Subscribed before Activate, so no emission can be missed.
        emitter.OnEmitMagic.Subscribe(e => _emitted.Add((FireChargeMagicController)e.Magic));
        emitter.Activate();
        return emitter;
    }

    private void Cast(double heldSeconds)
    {
        _trigger.Press();
        // One frame with the trigger down lets the emitter see the press before the hold is timed;
        // the frame after release does the same for the shot.
        _rig.Frames(1);
        _rig.Seconds(heldSeconds);
        _trigger.Release();
        _rig.Frames(1);
    }
}

/*
 * Shoots particle streams from a hand at a fixed point along -Z into volumes and shields set on
 * that line, and checks the logged hits. The Cast helper wraps a template in master data, casts it
 * with a given hold time and returns the one controller emitted; a test then steps time and reads
 * the logs. Shields answer through a callback that receives the incoming damage and returns a
 * guard result, which is how a test picks a parry or a failed guard.
 */
using System.Numerics;
using App.Attackers;
using App.Magics;
using App.Magics.Entities.ParryMagics;
using App.Magics.Entities.ParticleMagics;
using App.Systems;
using Platform.Engine;

namespace App.Tests.Magic;

/// <summary>A particle stream against hit volumes and guards: hits per collision, its end, and what a parry leaves behind.</summary>
public sealed class ParticleMagicTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);

    private readonly MagicRig _rig = new();
    private readonly StreamCaster _caster;

    public ParticleMagicTests() => _caster = new StreamCaster(_rig);

    /// <summary>
    /// The columns are the bursts, multi-hit, counting, the maximum and the expected hits. The
    /// maximum matters only with counting on: five beads with a maximum of 1 give 5 hits when
    /// counting is off and 1 hit when it is on.
    /// </summary>
    public static TheoryData<(float Time, int Count)[], bool, bool, int, int> Collisions => new()
    {
        // One bead of four particles meets the target in one step: one hit, or one per meeting.
        { [(0f, 4)], false, false, 1, 1 },
        { [(0f, 4)], true, false, 1, 4 },
        { [(0f, 4)], true, true, 3, 3 },

        // Five beads, one after another: every collision strikes unless the count stops it.
        { [(0f, 1), (0.05f, 1), (0.1f, 1), (0.15f, 1), (0.2f, 1)], false, false, 1, 5 },
        { [(0f, 1), (0.05f, 1), (0.1f, 1), (0.15f, 1), (0.2f, 1)], false, true, 3, 3 },
        { [(0f, 1), (0.05f, 1), (0.1f, 1), (0.15f, 1), (0.2f, 1)], false, true, 1, 1 },
    };

    public void Dispose() => _rig.Dispose();

    [Theory]
    [MemberData(nameof(Collisions))]
    public void Each_collision_with_a_target_strikes_it_with_the_level_s_damage_at_the_point_of_meeting(
        (float Time, int Count)[] bursts, bool multiHit, bool counting, int maxHits, int expectedHits)
    {
        var log = new HitLog();
        // With its centre at z = -4 and a radius of 0.4, the near side of the volume is at z =
        // -3.6, the middle of the range the hit positions must fall in.
        _rig.Volume(Hand + new Vector3(0f, 0f, -4f), radius: 0.4f, log: log);
        var template = StreamMagicRig.Particle([(0f, 6, bursts)], c =>
        {
            c.IsSetMultipleHitsCount = counting;
            c.MaxHitCount = maxHits;
        }, multiHit);

        Cast(template, _rig.Player, 0.05);
        _rig.Seconds(1.0);

        Assert.Equal(expectedHits, log.Hits.Count);
        Assert.All(log.Hits, h =>
        {
            Assert.Equal(6, h.Health);
            Assert.Same(_rig.Player, h.Attacker);
            Assert.InRange(h.Position.Z, -3.7f, -3.5f);
        });
    }

    [Theory]
    [InlineData(0.05, 5)]
    [InlineData(0.6, 20)]
    public void The_release_switches_on_the_stream_of_the_level_reached(double held, int damage)
    {
        var log = new HitLog();
        _rig.Volume(Hand + new Vector3(0f, 0f, -4f), log: log);
        // The first level lasts 0.3 s, so a hold of 0.05 s releases in it for 5 damage and one of
        // 0.6 s releases in the second for 20.
        Cast(StreamMagicRig.Particle([(0.3f, 5, [(0f, 1)]), (0f, 20, [(0f, 1)])]), _rig.Player, held);
        _rig.Seconds(1.0);

        Assert.Equal([damage], log.Hits.Select(h => h.Health));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_magic_ends_when_its_stream_does_whatever_its_end_flags(bool killAfterEffectFinish, bool playEmitSound)
    {
        var controller = Cast(StreamMagicRig.Particle([(0f, 5, [(0f, 1), (0.3f, 1)])], c => c.IsKillAfterEffectFinish = killAfterEffectFinish, playSound: playEmitSound),
            _rig.Player, 0.05);

        // At 0.2 s the second bead, due at 0.3 s, has not left yet, so neither the controller nor
        // the magic it emitted may have ended.
        _rig.Seconds(0.2);
        Assert.False(MagicRig.HasEnded(controller));
        Assert.False(MagicRig.HasEnded(controller.EmittedMagic!));

        // The last particle lives 1.5 s from 0.3 s.
        _rig.Seconds(2.0);
        Assert.True(MagicRig.HasEnded(controller));
    }

    [Fact]
    public void A_level_without_a_stream_ends_at_the_release_and_costs_nothing()
    {
        var magazine = new CountingMagazine();
        var muzzle = _rig.Muzzle(Hand);
        // Calls the caster directly, because the Cast helper requires one emitted magic and here
        // there must be none. The hold of 0.05 s releases in level 0, the one made without a
        // stream.
        _caster.Cast(new ParticleMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.Particle), [StreamMagicRig.Particle([(0f, 5, [(0f, 1)])], streamless: 0)]),
            _rig.Player, muzzle, 0.05, magazine);

        Assert.Empty(_caster.Emitted);
        Assert.Equal(0, magazine.Consumed);
        Assert.Empty(_rig.LiveMagics<ParticleMagicController>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_parry_sends_a_counter_shot_back_at_the_caster_with_the_parry_s_damage_and_the_stream_keeps_its_own(bool removeOnReflect)
    {
        var casterLog = new HitLog();
        // The caster's own point stands 1.5 m behind the hand, out of the stream's way, so a hit
        // logged there can only come from the counter-shot.
        var casterPoint = _rig.Volume(Hand + new Vector3(0f, 0f, 1.5f), layer: LayerNumber.Enemy, log: casterLog);
        var enemy = new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, casterPoint);
        // The parry doubles the damage in the player's name, so 7 from the stream comes back as
        // 14, while the stream itself must stay at 7.
        var shield = _rig.Shield(Hand + new Vector3(0f, 0f, -3f), _rig.Player, (damage, _) => MagicGuardResult.SuccessByParry(MagicRig.Hit(MagicRig.HealthDamage(damage) * 2, _rig.Player)));
        // The last bead leaves after the check below, so the stream is surely still flowing there unless the parry removed it.
        var controller = Cast(StreamMagicRig.Particle([(0f, 7, [(0f, 1), (0.1f, 1), (0.2f, 1), (0.4f, 1)])], c => c.ShouldRemoveOnReflect = removeOnReflect), enemy, 0.05);

        _rig.Seconds(0.3);
        // Exactly one counter-shot may exist, even when further beads have reached the shield by
        // now.
        var counterShot = Assert.Single(_rig.Host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<ParryMagicController>()));
        Assert.InRange(Vector3.Distance(counterShot.Transform.Position, Hand + new Vector3(0f, 0f, -3f)), 0f, 1.2f);
        Assert.Same(_rig.Player, counterShot.Attacker);
        Assert.Equal(removeOnReflect, MagicRig.HasEnded(controller));
        if (!removeOnReflect)
        {
            // The later beads strike the shield that parried: passed through, and the stream is still the caster's.
            Assert.Same(enemy, controller.CurrentDamage.Attacker);
            Assert.Equal(7, MagicRig.HealthDamage(controller.CurrentDamage));
        }

        _rig.Seconds(1.5);
        // Asked stays at 1 although four beads were due, so a shield that has parried the stream
        // is not consulted again for its later beads.
        Assert.Equal(1, shield.Asked);
        var hit = Assert.Single(casterLog.Hits);
        Assert.Equal(14, hit.Health);
        Assert.Same(_rig.Player, hit.Attacker);
    }

    [Fact]
    public void A_guard_s_answer_serves_one_collision_so_a_long_stream_is_not_worn_down_by_it()
    {
        var holderLog = new HitLog();
        // The holder stands behind the hand, where no bead flies, so its hits come only through
        // the guard's failed answer.
        var holder = _rig.Volume(Hand + new Vector3(0f, 0f, 3f), layer: LayerNumber.Player, log: holderLog);
        // Each bead must reach the guard with the full 10 and be halved to 5. If the answer were
        // written back to the stream, the second and third hits would fall below 5.
        _rig.Shield(Hand + new Vector3(0f, 0f, -3f), _rig.Player, (damage, _) => MagicGuardResult.Failed(holder, MagicRig.Hit(MagicRig.HealthDamage(damage) / 2, damage.Attacker!)));
        Cast(StreamMagicRig.Particle([(0f, 10, [(0f, 1), (0.1f, 1), (0.2f, 1)])]), _rig.Enemy, 0.05);

        _rig.Seconds(0.8);

        Assert.Equal([5, 5, 5], holderLog.Hits.Select(h => h.Health));
    }

    [Fact]
    public void The_stream_passes_its_caster_s_own_body()
    {
        var ownLog = new HitLog();
        var targetLog = new HitLog();
        // The player's body is on the line in front of the target, so the single hit on the target
        // also shows that the bead was not stopped on its way.
        _rig.Volume(Hand + new Vector3(0f, 0f, -2f), radius: 0.3f, layer: LayerNumber.Player, log: ownLog);
        _rig.Volume(Hand + new Vector3(0f, 0f, -4f), log: targetLog);
        Cast(StreamMagicRig.Particle([(0f, 5, [(0f, 1)])]), _rig.Player, 0.05);

        _rig.Seconds(1.0);

        Assert.Empty(ownLog.Hits);
        Assert.Single(targetLog.Hits);
    }

    /// <summary>
    /// Meant for one cast per test: the caster's list grows with each launch, so a second call
    /// would fail the check for a single magic.
    /// </summary>
    private ParticleMagicController Cast(MagicTemplate<ParticleMagicController> template, IAttacker caster, double held)
    {
        _caster.Cast(new ParticleMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.Particle), [template]), caster, _rig.Muzzle(Hand), held);
        return (ParticleMagicController)Assert.Single(_caster.Emitted);
    }
}

/*
 * Casts a particle magic, lets it end or cuts it short, then casts again from the same emitter and
 * compares the two launches. StreamCaster performs the casts and lists the emitted magics in
 * order, so index 0 is the first launch and index 1 the second, and both must be the same object.
 * The volume set up in the constructor logs hits for the whole test, which is why expected hits
 * add up over both casts.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Entities.ParticleMagics;
using App.Systems;
using Platform.Engine;

namespace App.Tests.Magic;

/// <summary>A caster's particle magics used again: each cast's stream strikes as a new copy's would, however the last one ended.</summary>
public sealed class ParticleMagicReuseTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);

    // Five beads a tenth of a second apart, each gone where it strikes.
    private static readonly (float Time, int Count)[] Beads = [(0f, 1), (0.1f, 1), (0.2f, 1), (0.3f, 1), (0.4f, 1)];

    private readonly MagicRig _rig = new();
    private readonly StreamCaster _caster;
    private readonly HitLog _log = new();

    public ParticleMagicReuseTests()
    {
        _caster = new StreamCaster(_rig);
        _rig.Volume(Hand + new Vector3(0f, 0f, -4f), log: _log);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_copy_used_again_streams_from_the_first_level_and_strikes_once_per_bead()
    {
        // Holding for 0.6 s passes the 0.3 s of the first level and reaches the second, worth 20 a
        // bead. The second cast is held for only 0.05 s and must fall back to 5, which a charge
        // level left over from the first would prevent.
        var cast = Cast([(0.3f, 5, Beads), (0f, 20, Beads)], held: 0.6);
        _rig.Seconds(2.5);
        var first = (ParticleMagicController)_caster.Emitted[0];
        Assert.True(MagicRig.HasEnded(first));

        _caster.Again(cast, 0.05);
        var second = (ParticleMagicController)_caster.Emitted[1];
        Assert.Same(first, second);
        Assert.Equal(0, second.CurrentChargeLevel);
        _rig.Seconds(2.5);

        Assert.Equal([20, 20, 20, 20, 20, 5, 5, 5, 5, 5], _log.Hits.Select(h => h.Health));
        Assert.True(MagicRig.HasEnded(second));
        // Two casts leave one idle copy, so the copy came back to the pool without being entered
        // twice.
        Assert.Equal(1, ((BaseMagicEmitter<ParticleMagicController>)cast.Emitter).MagicPool.IdleCount);
    }

    [Fact]
    public void A_copy_ended_while_its_stream_still_flowed_is_not_heard_twice_nor_ended_early_by_its_last_launch()
    {
        var cast = Cast([(0f, 5, Beads)], held: 0.05);

        // The first two beads have struck the volume 4 m ahead.
        _rig.Seconds(0.35);
        var first = (ParticleMagicController)_caster.Emitted[0];
        Assert.Equal(2, _log.Hits.Count);

        // As a scene's magics are cleared: the stream still has beads to come.
        first.Dispose();
        _rig.Frames(2);
        Assert.True(MagicRig.HasEnded(first));

        _caster.Again(cast, 0.05);
        Assert.Same(first, _caster.Emitted[1]);
        _rig.Seconds(0.3);
        // An end still pending from the launch that was cut short would show here as a second
        // launch that stops too soon.
        Assert.False(MagicRig.HasEnded(first));
        _rig.Seconds(2.0);

        // Two beads from the first launch and five from the second make 7. A listener left over
        // from the first launch would count the later beads twice, and beads left over from it
        // would add to the sum as well.
        Assert.Equal(2 + Beads.Length, _log.Hits.Count);
        Assert.True(MagicRig.HasEnded(first));
        Assert.Empty(_rig.LiveMagics<ParticleMagicController>());
    }

    [Fact]
    public void A_stream_that_tracks_its_muzzle_follows_it_only_while_it_flows_and_the_copy_s_next_launch_follows_it_again()
    {
        var muzzle = _rig.Muzzle(Hand);
        var template = StreamMagicRig.Particle([(0f, 5, Beads)], c =>
        {
            c.TrackToMuzzleParticle = new GameObject("Tracked", c.Transform);
            c.ShouldTrackToMuzzle = true;
        });
        var cast = _caster.Cast(new ParticleMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.Particle), [template]), _rig.Player, muzzle, 0.05);
        var copy = (ParticleMagicController)_caster.Emitted[0];
        var tracked = copy.TrackToMuzzleParticle!.Transform;

        muzzle.Transform.Position = new Vector3(1f, 1f, 0f);
        _rig.Frames(2);
        Assert.Equal(muzzle.Transform.Position, tracked.Position);

        _rig.Seconds(2.5);
        Assert.True(MagicRig.HasEnded(copy));
        // Back in the copy's tree, it keeps its place there.
        var resting = tracked.LocalPosition;
        // The muzzle moves after the stream has ended, so a tracked object still tied to it would
        // change its local position.
        muzzle.Transform.Position = new Vector3(2f, 1f, 0f);
        _rig.Frames(3);
        Assert.Equal(resting, tracked.LocalPosition);
        Assert.NotEqual(muzzle.Transform.Position, tracked.Position);

        _caster.Again(cast, 0.05);
        Assert.Same(copy, _caster.Emitted[1]);
        // A position not used before, so a place kept from an earlier step cannot pass for
        // following.
        muzzle.Transform.Position = new Vector3(3f, 1f, 0f);
        _rig.Frames(2);
        Assert.Equal(muzzle.Transform.Position, tracked.Position);
    }

    /// <summary>
    /// Returns the cast and not the magic, because Again needs it to fire the same emitter a second
    /// time.
    /// </summary>
    private ScriptedCast Cast((float Time, int Damage, (float Time, int Count)[] Bursts)[] levels, double held)
        => _caster.Cast(new ParticleMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.Particle), [StreamMagicRig.Particle(levels)]), _rig.Player,
            _rig.Muzzle(Hand), held);
}

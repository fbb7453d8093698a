/*
 * Casts point explosions through a MagicRig and checks the aiming reticle, the emitted magic and
 * the hits it leaves behind. Nearly all of the tests follow one path: AimedMuzzle supplies a
 * muzzle with its reticle, the reticle is pointed at Aim, and Cast holds and releases the trigger
 * for a given time and returns the single controller that came out. Targets must be placed before
 * Cast, because the explosion happens inside it. Levels is the shared table from which the magic
 * is built and from which the expected reach is read.
 */
using System.Numerics;
using App.Damages;
using App.Magics;
using App.Magics.Entities.PointExplosionMagics;
using App.Magics.Reticles;
using App.Systems;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Tests.Magic;

/// <summary>A point explosion: the reticle's reach and marker per level, the sphere at the aimed point, and what it strikes.</summary>
public sealed class PointExplosionTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);
    private static readonly Vector3 Aim = new(0f, 0.5f, -8f);

    /// <summary>
    /// Time is how long a level is held before the next one begins, so the thresholds add up: a
    /// hold of 0.05 stays on the first level, 0.4 passes 0.3 and reaches the second, and 1.0 passes
    /// 0.3 + 0.3 and reaches the third.
    /// </summary>
    private static readonly (float Time, int Damage, float Scale, float Reach, int MaxHits)[] Levels =
        [(0.3f, 10, 2f, 12f, 1), (0.3f, 20, 4f, 15f, 2), (0f, 30, 6f, 18f, 2)];

    private readonly MagicRig _rig = new();
    private readonly StreamCaster _caster;

    /// <summary>
    /// The caster needs the rig, and a field initialiser cannot read another instance field, so it
    /// is built here after _rig exists.
    /// </summary>
    public PointExplosionTests() => _caster = new StreamCaster(_rig);

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0.05, 0)]
    [InlineData(0.4, 1)]
    [InlineData(1.0, 2)]
    public void Each_level_shows_its_marker_at_its_reach_and_the_release_explodes_that_level_at_the_aimed_point(double held, int level)
    {
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(Aim);

        var controller = Cast(muzzle, held);

        // The reticle keeps an entry for each level passed on the way, not just the current one,
        // so a hold that ends on index 2 leaves three entries.
        Assert.Equal(level + 1, reticle.Levels.Count);
        for (var i = 0; i <= level; i++)
        {
            Assert.Equal(Levels[i].Reach, reticle.Levels[i].Distance);
            Assert.Same(controller.GetChargeLevelInfo(i).PredictPointExplosionObject, reticle.Levels[i].Marker);
        }

        Assert.Same(controller.GetChargeLevelInfo(level).PointExplosionMagic, controller.EmittedMagic);
        Assert.Equal(Aim, controller.EmittedMagic!.Transform.Position);
        Assert.True(controller.EmittedMagic.GameObject.ActiveSelf);
        Assert.False(reticle.IsActivate);
    }

    [Theory]
    [InlineData(0.95f, 0.05, true)]
    [InlineData(1.1f, 0.05, false)]
    [InlineData(1.9f, 0.4, true)]
    [InlineData(2.1f, 0.4, false)]
    public void The_sphere_reaches_half_the_level_s_scale_from_the_aimed_point(float distance, double held, bool struck)
    {
        var log = new HitLog();
        // The volume's centre is pushed out by its own radius, so its nearest point lies exactly
        // at the given distance. With scale 2 the sphere's radius is 1: 0.95 touches and 1.1
        // misses. With scale 4 it is 2, hence 1.9 and 2.1.
        _rig.Volume(Aim + new Vector3(distance + 0.1f, 0f, 0f), radius: 0.1f, log: log);
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(Aim);

        Cast(muzzle, held);

        Assert.Equal(struck ? 1 : 0, log.Hits.Count);
    }

    [Theory]
    [InlineData(0.05, 10, 1)]
    [InlineData(0.4, 20, 2)]
    public void A_target_of_several_volumes_in_the_sphere_is_damaged_at_most_the_level_s_hit_count(double held, int damage, int hits)
    {
        var log = new HitLog();
        var id = Guid.NewGuid();
        for (var i = 0; i < 3; i++)
        {
            // The volumes sit at x offsets -0.3, 0 and 0.3, all well inside the smallest sphere of
            // radius 1. The shared id makes them one target, so the three overlaps yield one hit
            // at MaxHits 1 and two at MaxHits 2.
            _rig.Volume(Aim + new Vector3(0.3f * (i - 1), 0f, 0f), radius: 0.1f, log: log).SetHittableId(id);
        }

        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(Aim);
        Cast(muzzle, held);

        Assert.Equal(Enumerable.Repeat(damage, hits), log.Hits.Select(h => h.Health));
    }

    [Fact]
    public void Every_hittable_in_the_sphere_is_told_of_the_explosion_whatever_side_it_takes()
    {
        var told = new List<BaseMagic?>();
        for (var i = 0; i < 2; i++)
        {
            var go = new GameObject("switch") { Layer = LayerNumber.Field };
            go.Transform.Position = Aim + new Vector3(0.5f * i, 0f, 0f);
            go.AddComponent<SphereCollider>().Radius = 0.1f;
            go.AddComponent<HitListener>().Heard = told.Add;
        }

        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(Aim);
        var controller = Cast(muzzle, 0.05);

        // One entry per object, both being the controller itself rather than the emitted
        // explosion, even though CanHit returns false.
        Assert.Equal([controller, controller], told);
    }

    [Theory]
    [InlineData(LayerNumber.Magic)]
    [InlineData(LayerNumber.Player)]
    public void Volumes_on_the_magic_layer_and_on_the_caster_s_own_layer_are_never_found(int layer)
    {
        var log = new HitLog();
        // The volume is centred on the aimed point, so distance cannot be why it is missed; only
        // its layer can.
        _rig.Volume(Aim, layer: layer, log: log);
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(Aim);

        Cast(muzzle, 0.05);

        Assert.Empty(log.Hits);
    }

    [Fact]
    public void One_release_asks_the_hand_for_one_push_and_one_vibration()
    {
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(Aim);
        var requests = new List<MagicEmitReactionRequest>();
        var data = Data();
        var trigger = new ScriptedTrigger();
        // The emitter is driven by hand here because the subscription has to fall between press
        // and release: the controller can be looked up only after the press has had its frame, and
        // the request comes with the release.
        using var emitter = data.GetEmitterBy(1);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, trigger, new App.Players.Avatars.NPCThrowVelocityCalculator(), _rig.Player, null, null);
        emitter.Activate();
        trigger.Press();
        _rig.Frames(1);
        var controller = muzzle.GetComponentInChildren<PointExplosionMagicController>()!;
        controller.OnRequestEmitReaction.Subscribe(requests.Add);
        trigger.Release();
        _rig.Frames(1);

        Assert.Single(requests);
    }

    [Fact]
    public void Aimed_with_another_kind_of_reticle_it_charges_without_fault_and_the_release_explodes_nothing()
    {
        var log = new HitLog();
        _rig.Volume(Aim, log: log);
        var muzzle = _rig.Muzzle(Hand);
        // The record asks for a Line reticle, whereas Data() asks for ChangableByMagic, the kind
        // whose aimed point the explosion uses.
        var data = new PointExplosionMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.PointExplosion, MagicReticleType.Line), [StreamMagicRig.PointExplosion(Levels)]);

        _caster.Cast(data, _rig.Player, muzzle, 1.0);
        _rig.Frames(2);

        Assert.Empty(_caster.Emitted);
        Assert.Empty(log.Hits);
        // Inactive children are searched too, so a controller merely switched off under the muzzle
        // would still fail this.
        Assert.Null(muzzle.GetComponentInChildren<PointExplosionMagicController>(includeInactive: true));
    }

    [Fact]
    public void The_magic_ends_once_its_burst_has_played()
    {
        var muzzle = _caster.AimedMuzzle(Hand, out var reticle);
        reticle.Aim(Aim);

        var controller = Cast(muzzle, 0.05);
        _rig.Frames(2);

        Assert.True(controller.IsDestroyed);
    }

    private PointExplosionMagicMasterData Data() => new(StreamMagicRig.Record(MagicFamilyNames.PointExplosion, MagicReticleType.ChangableByMagic), [StreamMagicRig.PointExplosion(Levels)]);

    /// <summary>
    /// Assert.Single looks at everything the caster has emitted so far, so this helper works once
    /// per test; a second call would find two entries and fail.
    /// </summary>
    private PointExplosionMagicController Cast(MagicMuzzle muzzle, double held)
    {
        _caster.Cast(Data(), _rig.Player, muzzle, held);
        return (PointExplosionMagicController)Assert.Single(_caster.Emitted);
    }

    // Hears what an explosion tells a hit volume's object.
    private sealed class HitListener : Behaviour, IMagicHittable
    {
        /// <summary>
        /// Starts as a no-op so the component is usable from the moment it is added, before the
        /// test assigns its own handler.
        /// </summary>
        public Action<BaseMagic?> Heard { get; set; } = static _ => { };

        public Guid HittableId { get; set; } = Guid.NewGuid();

        public void OnHit(BaseMagic? magic) => Heard(magic);

        // Refuses every side: the explosion tells it anyway.
        public bool CanHit(int attackerLayerNumber) => false;
    }
}

using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Magics;
using App.Magics.Entities.ParryMagics;
using App.Magics.Entities.ParticleMagics;
using App.Magics.Entities.PointExplosionMagics;
using App.Magics.Entities.ShockWaveMagics;
using App.Magics.Entities.WallMagics;
using App.Magics.Reticles;
using App.Players.Avatars;
using App.Systems;
using Platform.Engine;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace App.Tests.Magic;

/// <summary>
/// Templates of the stream, counter-shot, wave, explosion and wall families built in code, with the numbers a test
/// gives, and a caster that presses, holds and releases an emitter of them.
/// </summary>
internal static class StreamMagicRig
{
    public static readonly Color Tint = new(0.4f, 0.8f, 1f);

    public static MagicReactionPropertyRecord Reaction()
    {
        var still = new VibrationRecord(0f, 0.5f, 0.3f);
        return new MagicReactionPropertyRecord(0.5f, 0.5f, still, still);
    }

    public static ParameterEffect[] Damage(int health) => health > 0 ? [ParameterEffect.OneShotHealthDamageEffect(health)] : [];

    /// <summary>
    /// A stream under <paramref name="parent"/>: bursts of particles, each burst fired at its time as one tight bead
    /// straight ahead (so a burst meets a target in one step), dying where it strikes; the object goes when the last
    /// particle does.
    /// </summary>
    public static ParticleMagic Stream(Transform parent, string name, (float Time, int Count)[] bursts, bool multiHit = false, bool playSound = true, float speed = 20f)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        var settings = new ParticleSystemSettings();
        settings.Main.Duration = bursts.Max(b => b.Time) + 0.05f;
        settings.Main.Looping = false;
        settings.Main.StartLifetime = 1.5f;
        settings.Main.StartSpeed = speed;
        settings.Main.StartSize = 0.05f;
        settings.Main.MaxParticles = 200;
        settings.Main.StopAction = ParticleSystemStopAction.Destroy;
        settings.Emission.RateOverTime = 0f;
        settings.Emission.Bursts = [.. bursts.Select(b => new ParticleBurst(b.Time, b.Count))];
        settings.Shape.Type = ParticleShapeType.Point;
        settings.Collision.Enabled = true;
        settings.Collision.CollidesWith = LayerNumber.BuildLayerMaskIgnoreForMagic();
        settings.Collision.LifetimeLoss = 1f;
        settings.Collision.Bounce = 0f;
        system.Settings = settings;
        var stream = go.AddComponent<ParticleMagic>();
        stream.MagicParticleSystem = system;
        stream.MultiHit = multiHit;
        stream.IsPlayEmitSound = playSound;
        stream.CriAtomSource = go.AddComponent<Platform.Audio.AudioSource>();
        return stream;
    }

    /// <summary>A particle magic whose levels each fire one stream of the given bursts, with the level's damage per hit.</summary>
    public static MagicTemplate<ParticleMagicController> Particle((float Time, int Damage, (float Time, int Count)[] Bursts)[] levels, Action<ParticleMagicController>? configure = null,
        bool multiHit = false, bool playSound = true, GameObjectTemplate? parry = null, int streamless = -1)
        => new(GameObjectTemplate.FromBuilder("Particle", root =>
        {
            var controller = root.AddComponent<ParticleMagicController>();
            controller.ParryMagicControllerPrefab = parry ?? Parry();
            var streams = new ParticleMagic?[levels.Length];
            var records = new ParticleLevelRecord[levels.Length];
            for (var i = 0; i < levels.Length; i++)
            {
                records[i] = new ParticleLevelRecord(levels[i].Time, Damage(levels[i].Damage), Reaction(), Tint, Color.White, [0f, 1f]);
                if (i != streamless)
                {
                    streams[i] = Stream(root.Transform, "Stream" + i, levels[i].Bursts, multiHit, playSound);
                }
            }

            configure?.Invoke(controller);
            controller.SetChargeLevels(records, streams);
        }));

    /// <summary>A counter-shot: a small trigger sphere on a body that its velocity moves.</summary>
    public static GameObjectTemplate Parry(float speed = 5f, float lifetime = 10f)
        => GameObjectTemplate.FromBuilder("Parry", root =>
        {
            root.Layer = LayerNumber.AllMagicHittable;
            var collider = root.AddComponent<SphereCollider>();
            collider.Radius = 0.1f;
            collider.IsTrigger = true;
            var body = root.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = true;
            var shot = root.AddComponent<ParryMagicController>();
            shot.OwnCollider = collider;
            shot.OwnMagicConflictable = root.AddComponent<MagicConflictable>();
            shot.ParryMagicMoveSpeed = speed;
            shot.EmittedLifeTimeSecond = lifetime;
        });

    /// <summary>A shock wave whose levels are (seconds to the next, speed, climb height, damage).</summary>
    public static MagicTemplate<ShockWaveMagicController> ShockWave((float Time, float Speed, float Cross, int Damage)[] levels, float quake = 0f, float lifetime = 10f)
        => new(GameObjectTemplate.FromBuilder("ShockWave", root =>
        {
            var controller = root.AddComponent<ShockWaveMagicController>();
            controller.EmitQuakeImpact = quake;
            controller.EmittedLifeTimeSecond = lifetime;
            var waves = new ShockWaveMagic?[levels.Length];
            var records = new ShockWaveLevelRecord[levels.Length];
            for (var i = 0; i < levels.Length; i++)
            {
                var (time, speed, cross, damage) = levels[i];
                records[i] = new ShockWaveLevelRecord(time, speed, cross, Damage(damage), Reaction(), Tint, Color.White, [0f, 1f]);
                var go = new GameObject("Wave" + i, root.Transform) { Layer = LayerNumber.AllMagicHittable };
                go.SetActive(false);
                var box = go.AddComponent<BoxCollider>();
                box.Center = new Vector3(0f, 0.25f, 0f);
                box.Size = new Vector3(0.6f, 0.5f, 0.3f);
                box.IsTrigger = true;
                var body = go.AddComponent<Rigidbody>();
                body.UseGravity = false;
                body.IsKinematic = true;
                var wave = go.AddComponent<ShockWaveMagic>();
                wave.OwnCollider = box;
                wave.OwnMagicConflictable = go.AddComponent<MagicConflictable>();
                waves[i] = wave;
            }

            controller.SetChargeLevels(records, waves);
        }));

    /// <summary>A point explosion whose levels are (seconds to the next, damage, sphere diameter, reach, hits per target); each with its marker.</summary>
    public static MagicTemplate<PointExplosionMagicController> PointExplosion((float Time, int Damage, float Scale, float Reach, int MaxHits)[] levels)
        => new(GameObjectTemplate.FromBuilder("PointExplosion", root =>
        {
            var controller = root.AddComponent<PointExplosionMagicController>();
            var explosions = new PointExplosionMagic?[levels.Length];
            var markers = new GameObject?[levels.Length];
            var records = new PointExplosionLevelRecord[levels.Length];
            for (var i = 0; i < levels.Length; i++)
            {
                var (time, damage, scale, reach, maxHits) = levels[i];
                records[i] = new PointExplosionLevelRecord(time, Damage(damage), Reaction(), scale, Tint, Color.White, [0f, 1f], reach, maxHits);
                var go = new GameObject("Explosion" + i, root.Transform);
                go.SetActive(false);
                explosions[i] = go.AddComponent<PointExplosionMagic>();
                markers[i] = new GameObject("Marker" + i, root.Transform);
                markers[i]!.SetActive(false);
            }

            controller.SetChargeLevels(records, explosions, markers);
        }));

    /// <summary>A wall magic whose levels are (seconds to the next, durability, reach); each wall a 2 m panel with its hit volume, and a marker.</summary>
    public static MagicTemplate<WallMagicController> Wall((float Time, float Durability, float Reach)[] levels, float lifetime = 10f, float quake = 0f)
        => new(GameObjectTemplate.FromBuilder("Wall", root =>
        {
            var controller = root.AddComponent<WallMagicController>();
            controller.EmittedLifeTimeSecond = lifetime;
            controller.EmitQuakeImpact = quake;
            var walls = new WallMagic?[levels.Length];
            var markers = new GameObject?[levels.Length];
            var records = new WallLevelRecord[levels.Length];
            for (var i = 0; i < levels.Length; i++)
            {
                var (time, durability, reach) = levels[i];
                records[i] = new WallLevelRecord(time, [], durability, Reaction(), Tint, Color.White, [0f, 1f], reach);
                var go = new GameObject("Wall" + i, root.Transform);
                go.SetActive(false);
                var trigger = go.AddComponent<BoxCollider>();
                trigger.Size = new Vector3(2f, 2f, 0.6f);
                trigger.IsTrigger = true;
                trigger.Enabled = false;
                var body = new GameObject("Body", go.Transform) { Layer = LayerNumber.WallForMagic };
                body.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.1f);
                var manager = go.AddComponent<WallMagicDurabilityManager>();
                manager.DamageablePoint = body.AddComponent<ForOtherAttackersDamageablePoint>();
                var wall = go.AddComponent<WallMagic>();
                wall.OwnCollider = trigger;
                wall.WallMagicDurabilityManager = manager;
                wall.WallMagicEffectController = go.AddComponent<WallMagicEffectController>();
                walls[i] = wall;
                markers[i] = new GameObject("Marker" + i, root.Transform);
                markers[i]!.SetActive(false);
            }

            controller.SetChargeLevels(records, walls, markers);
        }));

    public static MagicMasterDataRecord Record(string family, MagicReticleType reticle = MagicReticleType.Line) => MagicRig.Record(reticle: reticle, family: family);
}

/// <summary>
/// A changeable reticle a test aims: its marker stands at the aim point, and it records each marker a magic gives it,
/// with the reach set by then.
/// </summary>
internal sealed class AimedReticle : BaseChangableByMagicReticle
{
    public List<(GameObject? Marker, float Distance)> Levels { get; } = new();

    public void Aim(Vector3 point)
    {
        CurrentHitPoint = point;
        PlaceMarker();
    }

    public override void SetGameObjectReticle(GameObject? gameObjectReticle)
    {
        base.SetGameObjectReticle(gameObjectReticle);
        Levels.Add((gameObjectReticle, LineDistance));
        PlaceMarker();
    }

    private void PlaceMarker()
    {
        if (GameObjectReticle.IsAlive())
        {
            GameObjectReticle.Transform.Position = CurrentHitPoint;
        }
    }
}

/// <summary>Presses, holds and releases emitters of one master data, and keeps what they emitted.</summary>
internal sealed class StreamCaster
{
    private readonly MagicRig _rig;

    public StreamCaster(MagicRig rig) => _rig = rig;

    public List<BaseMagic> Emitted { get; } = new();

    /// <summary>A muzzle whose changeable reticle is <see cref="AimedReticle"/>, so the aim is the test's.</summary>
    public MagicMuzzle AimedMuzzle(Vector3 position, out AimedReticle reticle)
    {
        var muzzle = _rig.Muzzle(position, "aimed");
        reticle = muzzle.GameObject.AddComponent<AimedReticle>();
        muzzle.ReticleManager!.ChangableByMagicReticle = reticle;
        return muzzle;
    }

    /// <summary>A new emitter of level 1 on the muzzle, pressed, held for <paramref name="heldSeconds"/> and released.</summary>
    public ScriptedCast Cast(MagicMasterData data, IAttacker caster, MagicMuzzle muzzle, double heldSeconds, IMagicEmitterMagazine? magazine = null)
    {
        var trigger = new ScriptedTrigger();
        var emitter = data.GetEmitterBy(1);
        emitter.Initialize([muzzle], magazine ?? InfinityMagicEmitterMagazine.Default, trigger, new NPCThrowVelocityCalculator(), caster, null, null);
        emitter.OnEmitMagic.Subscribe(e => Emitted.Add(e.Magic));
        emitter.Activate();
        var cast = new ScriptedCast(emitter, trigger);
        Again(cast, heldSeconds);
        return cast;
    }

    /// <summary>Another press, hold and release of the same emitter.</summary>
    public void Again(ScriptedCast cast, double heldSeconds)
    {
        cast.Trigger.Press();
        _rig.Frames(1);
        _rig.Seconds(heldSeconds);
        cast.Trigger.Release();
        _rig.Frames(1);
    }
}

internal sealed record ScriptedCast(IMagicEmitter Emitter, ScriptedTrigger Trigger);

/// <summary>A magazine that never runs out and counts what it was asked and whether it was disposed.</summary>
internal sealed class CountingMagazine : IMagicEmitterMagazine
{
    public int Consumed { get; private set; }

    public bool IsDisposed { get; private set; }

    public bool CanConsumeBullet(int consumeCount) => true;

    public void ConsumeBullet(int consumeCount) => Consumed += consumeCount;

    public void UpdateIsFreeModeStatus(bool value)
    {
    }

    public void FillUpBullet()
    {
    }

    public void Dispose() => IsDisposed = true;
}

using System.Numerics;
using Platform.Rendering;
using static Platform.Particles.SettingsCheck;

namespace Platform.Particles;

/// <summary>The settings that apply to the whole system and to every new particle.</summary>
public sealed class ParticleMainSettings : IKeptSettingsPart
{
    private ParticleSettingsOwners _owners;

    ref ParticleSettingsOwners IKeptSettingsPart.Owners => ref _owners;

    /// <summary>Seconds of one emission cycle; bursts are timed within it.</summary>
    public float Duration { get; set => _owners.Set(ref field, value); } = 5f;

    /// <summary>Starts the cycle again at its end; off, the system stops emitting after one cycle.</summary>
    public bool Looping { get; set => _owners.Set(ref field, value); } = true;

    /// <summary>A looping system starts as if it had already run one whole cycle.</summary>
    public bool Prewarm { get; set; }

    /// <summary>Seconds each new particle lives.</summary>
    public FloatRange StartLifetime { get; set => _owners.Set(ref field, value); } = 5f;

    /// <summary>World units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set => _owners.Set(ref field, value); } = 0f;

    /// <summary>The quad's width, in world units.</summary>
    public FloatRange StartSize { get; set => _owners.Set(ref field, value); } = 0.2f;

    /// <summary>Degrees about the line of sight.</summary>
    public FloatRange StartRotation { get; set => _owners.Set(ref field, value); } = 0f;

    public ColorRange StartColor { get; set => _owners.Set(ref field, value); } = Color.White;

    /// <summary>How much of the physics world's gravity pulls the particles; 0 leaves them floating.</summary>
    public float GravityModifier { get; set => _owners.Set(ref field, value); }

    /// <summary>The share of its speed a particle loses each second, as air slows it.</summary>
    public float Drag { get; set => _owners.Set(ref field, value); }

    public ParticleSimulationSpace SimulationSpace { get; set => _owners.Set(ref field, value); } = ParticleSimulationSpace.World;

    /// <summary>How fast the system runs against game time; its object's timeline sets it for slow motion.</summary>
    public float SimulationSpeed { get; set => _owners.Set(ref field, value); } = 1f;

    /// <summary>The pool's size: particles beyond it are not emitted.</summary>
    public int MaxParticles { get; set => _owners.Set(ref field, value); } = 1000;

    /// <summary>Plays from the start each time the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public ParticleSystemStopAction StopAction { get; set; }

    /// <summary>The seed of the system's draws; 0 takes one from the object, so copies differ.</summary>
    public uint RandomSeed { get; set; }

    public ParticleMainSettings Clone()
    {
        var copy = (ParticleMainSettings)MemberwiseClone();
        copy._owners = default;
        return copy;
    }

    internal (string, string)? FindFault()
        => Positive("Main.Duration", Duration)
        ?? Range("Main.StartLifetime", StartLifetime, positive: true)
        ?? Range("Main.StartSpeed", StartSpeed, positive: false)
        ?? NotNegative("Main.StartSize", StartSize)
        ?? Range("Main.StartRotation", StartRotation, positive: false)
        ?? ColorOk("Main.StartColor", StartColor)
        ?? Finite("Main.GravityModifier", GravityModifier)
        ?? NotNegative("Main.Drag", Drag)
        ?? Defined("Main.SimulationSpace", SimulationSpace)
        ?? NotNegative("Main.SimulationSpeed", SimulationSpeed)
        ?? Check(MaxParticles is >= 0 and <= ParticleSystemSettings.MaxParticlesLimit, "Main.MaxParticles",
            $"Main.MaxParticles must be between 0 and {ParticleSystemSettings.MaxParticlesLimit} (it is {MaxParticles}).")
        ?? Defined("Main.StopAction", StopAction);
}

/// <summary>When new particles come: a rate over time, a rate over the distance the object moves, and bursts.</summary>
public sealed class ParticleEmissionSettings : IKeptSettingsPart
{
    private ParticleSettingsOwners _owners;

    ref ParticleSettingsOwners IKeptSettingsPart.Owners => ref _owners;

    public bool Enabled { get; set => _owners.Set(ref field, value); } = true;

    /// <summary>Particles per second while the system emits.</summary>
    public float RateOverTime { get; set => _owners.Set(ref field, value); }

    /// <summary>Particles per world unit the object travels (a trail of sparks behind a shot).</summary>
    public float RateOverDistance { get; set => _owners.Set(ref field, value); }

    public ParticleBurst[] Bursts { get; set => _owners.SetReference(ref field, value); } = [];

    public ParticleEmissionSettings Clone()
    {
        var copy = (ParticleEmissionSettings)MemberwiseClone();
        copy._owners = default;
        copy.Bursts = (ParticleBurst[])(Bursts ?? []).Clone();
        return copy;
    }

    internal (string, string)? FindFault()
    {
        var fault = NotNegative("Emission.RateOverTime", RateOverTime) ?? NotNegative("Emission.RateOverDistance", RateOverDistance);
        if (fault is not null)
        {
            return fault;
        }

        if (Bursts is null)
        {
            return ("Emission.Bursts", "Emission.Bursts is missing; give an empty list for none.");
        }

        for (var i = 0; i < Bursts.Length; i++)
        {
            var b = Bursts[i];
            var field = $"Emission.Bursts[{i}]";
            fault = NotNegative(field + ".Time", b.Time)
                ?? Check(b.Count >= 0, field + ".Count", $"{field}.Count must be zero or more (it is {b.Count}).")
                ?? Check(b.Cycles >= 1, field + ".Cycles", $"{field}.Cycles must be 1 or more (it is {b.Cycles}).")
                ?? (b.Cycles == 1 ? null : Positive(field + ".Interval", b.Interval));
            if (fault is not null)
            {
                return fault;
            }
        }

        return null;
    }
}

/// <summary>Where new particles start and which way they leave; directions follow the object's rotation.</summary>
public sealed class ParticleShapeSettings : IKeptSettingsPart
{
    private ParticleSettingsOwners _owners;

    ref ParticleSettingsOwners IKeptSettingsPart.Owners => ref _owners;

    public ParticleShapeType Type { get; set => _owners.Set(ref field, value); } = ParticleShapeType.Point;

    /// <summary>Of the sphere, hemisphere and the cone's base; half the edge's length.</summary>
    public float Radius { get; set => _owners.Set(ref field, value); } = 1f;

    /// <summary>How deep into the radius particles start: 0 on the surface only, 1 anywhere inside.</summary>
    public float RadiusThickness { get; set => _owners.Set(ref field, value); } = 1f;

    /// <summary>The cone's spread from its axis, in degrees (0 makes a cylinder).</summary>
    public float Angle { get; set => _owners.Set(ref field, value); } = 25f;

    /// <summary>The box's full size.</summary>
    public Vector3 BoxSize { get; set => _owners.Set(ref field, value); } = Vector3.One;

    /// <summary>The shape's centre, in the object's space.</summary>
    public Vector3 Position { get; set => _owners.Set(ref field, value); }

    public ParticleShapeSettings Clone()
    {
        var copy = (ParticleShapeSettings)MemberwiseClone();
        copy._owners = default;
        return copy;
    }

    internal (string, string)? FindFault()
        => Defined("Shape.Type", Type)
        ?? NotNegative("Shape.Radius", Radius)
        ?? Fraction("Shape.RadiusThickness", RadiusThickness)
        ?? Check(Angle is >= 0f and < 90f, "Shape.Angle", $"Shape.Angle must be from 0 up to 90 degrees (it is {Angle}).")
        ?? NotNegative("Shape.BoxSize.X", BoxSize.X)
        ?? NotNegative("Shape.BoxSize.Y", BoxSize.Y)
        ?? NotNegative("Shape.BoxSize.Z", BoxSize.Z)
        ?? Finite("Shape.Position.X", Position.X)
        ?? Finite("Shape.Position.Y", Position.Y)
        ?? Finite("Shape.Position.Z", Position.Z);
}

/// <summary>
/// Particles meeting the colliders of the physics world: they bounce, may lose life, and each meeting is reported to
/// the behaviours of the system's object (<see cref="IParticleCollisionHandler"/>) with its point. Triggers are met only
/// when <see cref="MeetsTriggers"/> is set.
/// </summary>
public sealed class ParticleCollisionSettings : IKeptSettingsPart
{
    private ParticleSettingsOwners _owners;

    ref ParticleSettingsOwners IKeptSettingsPart.Owners => ref _owners;

    public bool Enabled { get; set => _owners.Set(ref field, value); }

    /// <summary>The layers whose colliders the particles meet.</summary>
    public int CollidesWith { get; set; } = -1;

    /// <summary>How much of the speed into the surface comes back out of it: 0 stops, 1 bounces fully.</summary>
    public float Bounce { get; set; } = 0.5f;

    /// <summary>The share of all its speed a particle loses at each meeting.</summary>
    public float Dampen { get; set; }

    /// <summary>The share of its start lifetime a particle loses at each meeting; 1 ends it there.</summary>
    public float LifetimeLoss { get; set; }

    /// <summary>How far from a surface a particle is kept after meeting it.</summary>
    public float Radius { get; set; } = 0.02f;

    /// <summary>Reports meetings to the object's behaviours.</summary>
    public bool SendCollisionMessages { get; set => _owners.Set(ref field, value); } = true;

    /// <summary>Trigger colliders on <see cref="CollidesWith"/> are met too: hit volumes that bodies do not push against.</summary>
    public bool MeetsTriggers { get; set; }

    public ParticleCollisionSettings Clone()
    {
        var copy = (ParticleCollisionSettings)MemberwiseClone();
        copy._owners = default;
        return copy;
    }

    internal (string, string)? FindFault()
        => NotNegative("Collision.Bounce", Bounce)
        ?? Fraction("Collision.Dampen", Dampen)
        ?? Fraction("Collision.LifetimeLoss", LifetimeLoss)
        ?? NotNegative("Collision.Radius", Radius);
}

/// <summary>How the particles are drawn: one batched draw of camera-facing quads per system.</summary>
public sealed class ParticleRendererSettings : IKeptSettingsPart
{
    private ParticleSettingsOwners _owners;

    ref ParticleSettingsOwners IKeptSettingsPart.Owners => ref _owners;

    public ParticleRenderMode Mode { get; set => _owners.Set(ref field, value); } = ParticleRenderMode.Billboard;

    public EffectBlend Blend { get; set => _owners.Set(ref field, value); } = EffectBlend.Additive;

    /// <summary>The texture's content address; none draws a soft round spot.</summary>
    public string? Texture { get; set => _owners.SetReference(ref field, value); }

    /// <summary>Stretched mode: the length in sizes.</summary>
    public float LengthScale { get; set => _owners.Set(ref field, value); } = 2f;

    /// <summary>Stretched mode: further length per unit of speed.</summary>
    public float VelocityScale { get; set => _owners.Set(ref field, value); }

    public ParticleRendererSettings Clone()
    {
        var copy = (ParticleRendererSettings)MemberwiseClone();
        copy._owners = default;
        return copy;
    }

    internal (string, string)? FindFault()
        => Defined("Renderer.Mode", Mode)
        ?? Defined("Renderer.Blend", Blend)
        ?? NotNegative("Renderer.LengthScale", LengthScale)
        ?? NotNegative("Renderer.VelocityScale", VelocityScale);
}

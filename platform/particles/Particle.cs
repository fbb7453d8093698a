using System.Numerics;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>One live particle, in the system's simulation space (world space unless the system simulates locally).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left before the particle dies.</summary>
    public float RemainingLifetime;

    /// <summary>The lifetime it was born with; its age over this drives the changes over life.</summary>
    public float StartLifetime;

    /// <summary>Its width before the size over life, in world units.</summary>
    public float StartSize;

    /// <summary>Degrees about the line of sight.</summary>
    public float Rotation;

    /// <summary>Its colour before the colour over life.</summary>
    public Color StartColor;

    /// <summary>How far through its life it is: 0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge
        => StartLifetime > 0f ? Math.Clamp(1f - (RemainingLifetime / StartLifetime), 0f, 1f) : 0f;
}

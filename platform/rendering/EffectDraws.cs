using System.Numerics;
using Platform.Particles;

namespace Platform.Rendering;

/// <summary>How an effect's colour meets what is behind it.</summary>
public enum EffectBlend
{
    /// <summary>Over what is behind, by its alpha.</summary>
    Alpha = 0,

    /// <summary>Added to what is behind (scaled by its alpha): light, fire, magic.</summary>
    Additive = 1,
}

/// <summary>How a particle's quad is laid.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera, turned by the particle's rotation.</summary>
    Billboard = 0,

    /// <summary>Drawn out along the particle's velocity as seen by the camera: sparks, streaks.</summary>
    StretchedBillboard = 1,
}

/// <summary>One particle as drawn: world position and velocity, size, rotation and colour at its age.</summary>
public readonly struct ParticleVertex
{
    public Vector3 Position { get; init; }

    /// <summary>World units per second; the stretched mode draws along it.</summary>
    public Vector3 Velocity { get; init; }

    /// <summary>The quad's width, in world units.</summary>
    public float Size { get; init; }

    /// <summary>Degrees about the line of sight.</summary>
    public float Rotation { get; init; }

    public Color Color { get; init; }
}

/// <summary>One particle system's particles, drawn together: a run of <see cref="RenderFrame.ParticleVertices"/>.</summary>
public readonly struct ParticleDraw
{
    public ParticleSystem Source { get; init; }

    public int FirstVertex { get; init; }

    public int VertexCount { get; init; }

    public EffectBlend Blend { get; init; }

    public ParticleRenderMode Mode { get; init; }

    /// <summary>The texture's content address; null draws a soft round spot.</summary>
    public string? Texture { get; init; }

    /// <summary>Stretched mode: the quad's length is its size times this, plus the speed times <see cref="VelocityScale"/>.</summary>
    public float LengthScale { get; init; }

    public float VelocityScale { get; init; }

    public int Layer { get; init; }

    /// <summary>The middle of the particles in the world, for ordering among the blended surfaces.</summary>
    public Vector3 Center => MeanIsLocal ? Source.DrawnCenter(Mean) : Mean;

    // The mean of the particles' positions in their simulation space: the emitter's when local, placed in the world only
    // when read.
    internal Vector3 Mean { get; init; }

    internal bool MeanIsLocal { get; init; }

    /// <summary>Where the draw is in its frame's list.</summary>
    internal int Index { get; init; }
}

/// <summary>One point of a trail as drawn.</summary>
public readonly struct TrailPoint
{
    public Vector3 Position { get; init; }

    public float Width { get; init; }

    public Color Color { get; init; }
}

/// <summary>One trail to draw: a run of <see cref="RenderFrame.TrailPoints"/>, newest point first.</summary>
public readonly struct TrailDraw
{
    public TrailRenderer Source { get; init; }

    public int FirstPoint { get; init; }

    /// <summary>Two or more.</summary>
    public int PointCount { get; init; }

    public EffectBlend Blend { get; init; }

    public int Layer { get; init; }

    /// <summary>Where the draw is in its frame's list.</summary>
    internal int Index { get; init; }
}

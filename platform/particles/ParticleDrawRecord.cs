using System.Numerics;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>
/// What collecting a frame takes of one enabled system, kept in the render system's list beside it: written by the
/// system at the end of each step and at each collection through it, and marked out of date by anything else that
/// changes its particles, their count or its look. While it is current, and no object's layer has changed since its
/// layer was read, the collection makes the system's draw from it alone, reading neither the system nor its object.
/// </summary>
internal struct ParticleDrawRecord
{
    /// <summary>Nothing has changed the system since the record was written.</summary>
    public bool Current;

    public int Count;

    /// <summary>The mean of the particles' positions in the simulation space.</summary>
    public Vector3 Mean;

    public bool Local;

    public EffectBlend Blend;

    public ParticleRenderMode Mode;

    public string? Texture;

    public float LengthScale;

    public float VelocityScale;

    /// <summary>The object's layer, as read when <see cref="LayerVersion"/> was the runtime's.</summary>
    public int Layer;

    public int LayerVersion;

    /// <summary>A record that the collection reads nothing from: of a system just listed.</summary>
    public static ParticleDrawRecord Unknown => new() { LayerVersion = -1 };

    /// <summary>Adds the system's draw to the frame, reserving its vertices.</summary>
    public readonly void AddTo(RenderFrame frame, ParticleSystem source)
    {
        var first = frame.ReserveParticles(Count);
        frame.Particles.Add(new ParticleDraw
        {
            Source = source,
            FirstVertex = first,
            VertexCount = Count,
            Blend = Blend,
            Mode = Mode,
            Texture = Texture,
            LengthScale = LengthScale,
            VelocityScale = VelocityScale,
            Layer = Layer,
            Mean = Mean,
            MeanIsLocal = Local,
            Index = frame.Particles.Count,
        });
    }
}

using System.Runtime.InteropServices;

namespace Platform.Rendering;

public sealed partial class RenderFrame
{
    /// <summary>Particle systems that some camera sees, one draw each.</summary>
    public List<ParticleDraw> Particles { get; } = new();

    /// <summary>The particles of every draw in <see cref="Particles"/>, each system's in one run.</summary>
    public List<ParticleVertex> ParticleVertices { get; } = new();

    /// <summary>Trails that some camera sees.</summary>
    public List<TrailDraw> Trails { get; } = new();

    /// <summary>The points of every trail in <see cref="Trails"/>, each trail's in one run.</summary>
    public List<TrailPoint> TrailPoints { get; } = new();

    /// <summary>The particles of <paramref name="draw"/>, valid until the next frame is collected.</summary>
    public ReadOnlySpan<ParticleVertex> VerticesOf(in ParticleDraw draw)
        => CollectionsMarshal.AsSpan(ParticleVertices).Slice(draw.FirstVertex, draw.VertexCount);

    /// <summary>The points of <paramref name="trail"/>, newest first, valid until the next frame is collected.</summary>
    public ReadOnlySpan<TrailPoint> PointsOf(in TrailDraw trail)
        => CollectionsMarshal.AsSpan(TrailPoints).Slice(trail.FirstPoint, trail.PointCount);

    private void ClearEffects()
    {
        Particles.Clear();
        ParticleVertices.Clear();
        Trails.Clear();
        TrailPoints.Clear();
    }
}

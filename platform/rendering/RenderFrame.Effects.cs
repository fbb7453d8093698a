using System.Runtime.InteropServices;

namespace Platform.Rendering;

// Effects: each seen particle system and trail is one draw whose run of vertices or points is reserved when the frame
// is collected and written out the first time someone reads it, in the same frame. A backend that never reads a
// draw's vertices (the headless one, or a window whose cameras all look elsewhere) never pays for them.
public sealed partial class RenderFrame
{
    private readonly List<ParticleVertex> _particleVertices = new();
    private readonly List<TrailPoint> _trailPoints = new();
    private readonly List<bool> _particlesWritten = new();
    private readonly List<bool> _trailsWritten = new();
    private int _particlesPending;
    private int _trailsPending;

    /// <summary>Particle systems that some camera sees, one draw each.</summary>
    public List<ParticleDraw> Particles { get; } = new();

    /// <summary>The particles of every draw in <see cref="Particles"/>, each system's in one run.</summary>
    public List<ParticleVertex> ParticleVertices
    {
        get
        {
            for (var i = 0; _particlesPending > 0 && i < Particles.Count; i++)
            {
                WriteParticles(Particles[i]);
            }

            return _particleVertices;
        }
    }

    /// <summary>Trails that some camera sees.</summary>
    public List<TrailDraw> Trails { get; } = new();

    /// <summary>The points of every trail in <see cref="Trails"/>, each trail's in one run.</summary>
    public List<TrailPoint> TrailPoints
    {
        get
        {
            for (var i = 0; _trailsPending > 0 && i < Trails.Count; i++)
            {
                WriteTrail(Trails[i]);
            }

            return _trailPoints;
        }
    }

    /// <summary>The particles of <paramref name="draw"/>, valid until the next frame is collected.</summary>
    public ReadOnlySpan<ParticleVertex> VerticesOf(in ParticleDraw draw)
    {
        WriteParticles(draw);
        return CollectionsMarshal.AsSpan(_particleVertices).Slice(draw.FirstVertex, draw.VertexCount);
    }

    /// <summary>The points of <paramref name="trail"/>, newest first, valid until the next frame is collected.</summary>
    public ReadOnlySpan<TrailPoint> PointsOf(in TrailDraw trail)
    {
        WriteTrail(trail);
        return CollectionsMarshal.AsSpan(_trailPoints).Slice(trail.FirstPoint, trail.PointCount);
    }

    /// <summary>Adds a particle draw whose vertices its system writes when first read; returns where they start.</summary>
    internal int ReserveParticles(int count)
    {
        var first = _particleVertices.Count;
        CollectionsMarshal.SetCount(_particleVertices, first + count);
        _particlesWritten.Add(false);
        _particlesPending++;
        return first;
    }

    /// <summary>Adds a trail draw whose points its trail writes when first read; returns where they start.</summary>
    internal int ReserveTrail(int count)
    {
        var first = _trailPoints.Count;
        CollectionsMarshal.SetCount(_trailPoints, first + count);
        _trailsWritten.Add(false);
        _trailsPending++;
        return first;
    }

    private void WriteParticles(in ParticleDraw draw)
    {
        var index = draw.Index;
        if ((uint)index >= (uint)_particlesWritten.Count || _particlesWritten[index])
        {
            return;
        }

        _particlesWritten[index] = true;
        _particlesPending--;
        draw.Source.WriteVertices(CollectionsMarshal.AsSpan(_particleVertices).Slice(draw.FirstVertex, draw.VertexCount));
    }

    private void WriteTrail(in TrailDraw trail)
    {
        var index = trail.Index;
        if ((uint)index >= (uint)_trailsWritten.Count || _trailsWritten[index])
        {
            return;
        }

        _trailsWritten[index] = true;
        _trailsPending--;
        trail.Source.WritePoints(CollectionsMarshal.AsSpan(_trailPoints).Slice(trail.FirstPoint, trail.PointCount));
    }

    private void ClearEffects()
    {
        Particles.Clear();
        _particleVertices.Clear();
        _particlesWritten.Clear();
        _particlesPending = 0;
        Trails.Clear();
        _trailPoints.Clear();
        _trailsWritten.Clear();
        _trailsPending = 0;
    }
}

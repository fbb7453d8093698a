using System.Numerics;
using Platform.Rendering;

namespace Platform.Particles;

public sealed partial class ParticleSystem
{
    // Where the emitter stood when the frame was collected: the vertices are written from it when first read.
    private Vector3 _drawnPosition;
    private Quaternion _drawnRotation = Quaternion.Identity;

    // The sum of the live particles' positions in simulation space, in their order, kept by the step and by each new
    // particle; anything else that changes the particles drops it, and the draw sums them afresh.
    private Vector3 _positionSum;
    private bool _positionSumKept = true;

    /// <summary>
    /// Adds this system's particles to the frame as one draw, in world space; their vertices, sized and coloured for
    /// their age, are written when the backend first reads them (<see cref="WriteVertices"/>).
    /// </summary>
    internal void CollectDraw(RenderFrame frame, int layer)
    {
        if (_count == 0)
        {
            return;
        }

        // Particles simulated in the world need nothing of the emitter to be drawn.
        ref readonly var plan = ref Plan;
        var local = plan.Local;
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (local)
        {
            var transform = OwnTransform;
            position = transform.Position;
            rotation = transform.Rotation;
        }

        _drawnPosition = position;
        _drawnRotation = rotation;
        if (!_positionSumKept)
        {
            var sum = Vector3.Zero;
            for (var i = 0; i < _count; i++)
            {
                sum += _particles[i].Position;
            }

            _positionSum = sum;
            _positionSumKept = true;
        }

        var first = frame.ReserveParticles(_count);
        frame.Particles.Add(new ParticleDraw
        {
            Source = this,
            FirstVertex = first,
            VertexCount = _count,
            Blend = plan.Blend,
            Mode = plan.Mode,
            Texture = plan.Texture,
            LengthScale = plan.LengthScale,
            VelocityScale = plan.VelocityScale,
            Layer = layer,

            // The mean of the positions placed in the world is the mean placed there.
            Center = ToWorld(_positionSum / _count, local, position, rotation),
            Index = frame.Particles.Count,
        });
    }

    /// <summary>The vertices of the particles as collected this frame, into the run reserved for them.</summary>
    internal void WriteVertices(Span<ParticleVertex> vertices)
    {
        var local = Plan.Local;
        var position = _drawnPosition;
        var rotation = _drawnRotation;
        var sizeCurve = _settings.SizeOverLifetime;
        var colors = _settings.ColorOverLifetime;
        var count = Math.Min(vertices.Length, _count);
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref _particles[i];
            var age = p.NormalizedAge;
            vertices[i] = new ParticleVertex
            {
                Position = ToWorld(p.Position, local, position, rotation),
                Velocity = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity,
                Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(age),
                Rotation = p.Rotation,
                Color = colors is null ? p.StartColor : p.StartColor * colors.Evaluate(age),
            };
        }

        vertices[count..].Clear();
    }
}

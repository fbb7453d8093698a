using System.Numerics;
using Platform.Rendering;

namespace Platform.Particles;

public sealed partial class ParticleSystem
{
    // Where the emitter stood when the frame was collected, read from its transform only when the backend first needs
    // it (the draw's centre or its vertices): a frame nothing draws never works out the world pose of every emitter
    // carried by a moving parent. Nothing moves between the collection and the backend's reading.
    private Vector3 _drawnPosition;
    private Quaternion _drawnRotation = Quaternion.Identity;
    private bool _drawnPoseRead = true;

    // The sum of the live particles' positions in simulation space, in their order, kept by the step and by each new
    // particle; anything else that changes the particles drops it, and the draw sums them afresh.
    private Vector3 _positionSum;
    private bool _positionSumKept = true;

    /// <summary>
    /// Adds this system's particles to the frame as one draw; their vertices, sized and coloured for their age and
    /// placed in the world, are written when the backend first reads them (<see cref="WriteVertices"/>).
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
        _drawnPosition = Vector3.Zero;
        _drawnRotation = Quaternion.Identity;
        _drawnPoseRead = !local;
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
            Mean = _positionSum / _count,
            MeanIsLocal = local,
            Index = frame.Particles.Count,
        });
    }

    /// <summary>The mean of the particles in the world: a mean in the emitter's space placed where it stands.</summary>
    internal Vector3 DrawnCenter(Vector3 localMean)
    {
        ReadDrawnPose();

        // The mean of the positions placed in the world is the mean placed there.
        return ToWorld(localMean, local: true, _drawnPosition, _drawnRotation);
    }

    private void ReadDrawnPose()
    {
        if (_drawnPoseRead)
        {
            return;
        }

        var transform = OwnTransform;
        _drawnPosition = transform.Position;
        _drawnRotation = transform.Rotation;
        _drawnPoseRead = true;
    }

    /// <summary>The vertices of the particles as collected this frame, into the run reserved for them.</summary>
    internal void WriteVertices(Span<ParticleVertex> vertices)
    {
        ReadDrawnPose();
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

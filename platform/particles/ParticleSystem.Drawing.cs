using System.Numerics;
using Platform.Rendering;

namespace Platform.Particles;

public sealed partial class ParticleSystem
{
    // The sum of the live particles' positions in simulation space, in their order, kept by the step and by each new
    // particle; anything else that changes the particles drops it, and the draw sums them afresh.
    private Vector3 _positionSum;
    private bool _positionSumKept = true;

    /// <summary>
    /// Adds this system's particles to the frame as one draw, at the layer its record holds; their vertices, sized and
    /// coloured for their age and placed in the world, are written when the backend first reads them
    /// (<see cref="WriteVertices"/>). The emitter's pose, which particles simulated in its space are placed by, is read
    /// only then too: a frame nothing draws never works out the world pose of every emitter carried by a moving parent.
    /// </summary>
    internal void CollectDraw(RenderFrame frame)
    {
        if (_count == 0)
        {
            return;
        }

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

        KeepDrawRecord();
        Engine.Rendering.ParticleRecordAt(RenderSlot).AddTo(frame, this);
    }

    /// <summary>The mean of the particles in the world: a mean in the emitter's space placed where it stands.</summary>
    internal Vector3 DrawnCenter(Vector3 localMean)
    {
        // The mean of the positions placed in the world is the mean placed there. Nothing moves between the collection
        // and the backend's reading.
        var transform = OwnTransform;
        return ToWorld(localMean, local: true, transform.Position, transform.Rotation);
    }

    // Writes what the collection takes of this system into its record beside the render system's list, once its step
    // has moved the particles or a collection has read it.
    private void KeepDrawRecord()
    {
        if (RenderSlot < 0)
        {
            return;
        }

        ref var record = ref Engine.Rendering.ParticleRecordAt(RenderSlot);
        if (!_positionSumKept)
        {
            record.Current = false;
            return;
        }

        ref readonly var plan = ref Plan;
        record.Current = true;
        record.Count = _count;
        record.Mean = _count > 0 ? _positionSum / _count : Vector3.Zero;
        record.Local = plan.Local;
        record.Blend = plan.Blend;
        record.Mode = plan.Mode;
        record.Texture = plan.Texture;
        record.LengthScale = plan.LengthScale;
        record.VelocityScale = plan.VelocityScale;
    }

    // Anything but a step that changes the particles, their count or the look leaves the record out of date, so that
    // the next collection reads the system itself.
    private void DrawChanged()
    {
        if (RenderSlot >= 0)
        {
            Engine.Rendering.ParticleRecordAt(RenderSlot).Current = false;
        }
    }

    /// <summary>The vertices of the particles as collected this frame, into the run reserved for them.</summary>
    internal void WriteVertices(Span<ParticleVertex> vertices)
    {
        var local = Plan.Local;
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (local)
        {
            var transform = OwnTransform;
            position = transform.Position;
            rotation = transform.Rotation;
        }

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

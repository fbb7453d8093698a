using System.Numerics;
using Platform.Rendering;

namespace Platform.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>Adds this system's particles to the frame as one draw, in world space, sized and coloured for their age.</summary>
    internal void CollectDraw(RenderFrame frame)
    {
        if (_count == 0)
        {
            return;
        }

        var main = _settings.Main;
        var local = main.SimulationSpace == ParticleSimulationSpace.Local;
        var transform = Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        var sizeCurve = _settings.SizeOverLifetime;
        var colors = _settings.ColorOverLifetime;
        var vertices = frame.ParticleVertices;
        var first = vertices.Count;
        var sum = Vector3.Zero;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var age = p.NormalizedAge;
            var world = ToWorld(p.Position, local, position, rotation);
            sum += world;
            vertices.Add(new ParticleVertex
            {
                Position = world,
                Velocity = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity,
                Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(age),
                Rotation = p.Rotation,
                Color = colors is null ? p.StartColor : p.StartColor * colors.Evaluate(age),
            });
        }

        var renderer = _settings.Renderer;
        frame.Particles.Add(new ParticleDraw
        {
            Source = this,
            FirstVertex = first,
            VertexCount = _count,
            Blend = renderer.Blend,
            Mode = renderer.Mode,
            Texture = renderer.Texture,
            LengthScale = renderer.LengthScale,
            VelocityScale = renderer.VelocityScale,
            Layer = GameObject.Layer,
            Center = sum / _count,
        });
    }
}

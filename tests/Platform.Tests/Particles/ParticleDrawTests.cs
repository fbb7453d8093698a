using System.Numerics;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;

namespace Platform.Tests.Particles;

public sealed class ParticleDrawTests : ParticleScene
{
    [Fact]
    public void Each_seen_system_is_one_draw_of_its_particles_sized_and_coloured_for_their_age()
    {
        var glow = Make("glow", s =>
        {
            s.Main.StartLifetime = 1f;
            s.Main.StartSize = 0.4f;
            s.Main.StartColor = new Color(1f, 0.5f, 0.2f);
            s.Emission.Bursts = [Burst(0f, 4)];
            s.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            s.ColorOverLifetime = ColorGradient.Linear(Color.White, new Color(1f, 1f, 1f, 0f));
            s.Renderer.Blend = EffectBlend.Additive;
            s.Renderer.Mode = ParticleRenderMode.StretchedBillboard;
        });
        var smoke = Make("smoke", s =>
        {
            s.Emission.Bursts = [Burst(0f, 2)];
            s.Renderer.Blend = EffectBlend.Alpha;
        });
        var hidden = Make("hidden", s => s.Emission.Bursts = [Burst(0f, 3)]);
        hidden.GameObject.Layer = HiddenLayer;
        var empty = Make("empty", _ => { });

        // Born at the end of the first frame, half their lives gone ten frames later.
        Host.Step(11);

        var frame = Host.LastFrame;
        Assert.Equal(2, frame.Particles.Count);
        var glowDraw = frame.Particles.Single(d => d.Source == glow);
        Assert.Equal(EffectBlend.Additive, glowDraw.Blend);
        Assert.Equal(ParticleRenderMode.StretchedBillboard, glowDraw.Mode);
        var vertices = frame.VerticesOf(glowDraw).ToArray();
        Assert.Equal(4, vertices.Length);
        Assert.All(vertices, v =>
        {
            Assert.Equal(0.2f, v.Size, 3);
            Assert.Equal(new Color(1f, 0.5f, 0.2f, 0.5f), v.Color with { A = MathF.Round(v.Color.A, 3) });
        });
        Assert.Equal(EffectBlend.Alpha, frame.Particles.Single(d => d.Source == smoke).Blend);
        Assert.Equal(6, frame.ParticleVertices.Count);
        Assert.DoesNotContain(frame.Particles, d => d.Source == hidden || d.Source == empty);
    }

    [Fact]
    public void A_disabled_or_destroyed_system_is_no_longer_drawn()
    {
        var system = Make("sparks", s => s.Emission.Bursts = [Burst(0f, 3)]);
        Host.Step(2);
        Assert.Single(Host.LastFrame.Particles);

        system.Enabled = false;
        Host.Step();
        Assert.Empty(Host.LastFrame.Particles);

        system.Enabled = true;
        Host.Step(2);
        Assert.Single(Host.LastFrame.Particles);
        EngineObject.Destroy(system.GameObject);
        Host.Step();
        Assert.Empty(Host.LastFrame.Particles);
        Assert.Empty(Host.Engine.Rendering.ParticleSystems);
    }
}

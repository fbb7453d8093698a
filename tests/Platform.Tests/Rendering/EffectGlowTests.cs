using Platform.Rendering;
using Platform.Tests.Particles;

namespace Platform.Tests.Rendering;

/// <summary>Additive effects are light: a camera that shows one has glow for the bloom pass; smoke does not.</summary>
public sealed class EffectGlowTests : ParticleScene
{
    [Theory]
    [InlineData(EffectBlend.Additive, true)]
    [InlineData(EffectBlend.Alpha, false)]
    public void A_camera_showing_particles_has_glow_only_when_they_add_light(EffectBlend blend, bool glows)
    {
        Make("sparks", s =>
        {
            s.Emission.Bursts = [Burst(0f, 3)];
            s.Renderer.Blend = blend;
        });

        Host.Step(3);

        Assert.Single(Host.LastFrame.Particles);
        Assert.Equal(glows, Host.LastFrame.Passes[0].HasGlow);
    }
}

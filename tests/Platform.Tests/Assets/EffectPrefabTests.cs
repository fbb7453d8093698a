/*
 * Checks that particle, trail and navigation components written in prefab JSON get the settings
 * the file gives, and that bad settings stop the load. The first test instantiates one rich prefab
 * twice, compares the first copy with the file value by value, then changes that copy and looks
 * for the change in the second. The theory puts one faulty component at a time into a small prefab
 * and reads the component name and reason from the exception. Every case works in its own
 * PrefabFixture.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Engine;
using Platform.Navigation;
using Platform.Particles;
using Platform.Rendering;

namespace Platform.Tests.Assets;

/// <summary>Particle systems, trails and navigation written in prefab files, as the magic and enemy prefabs carry them.</summary>
public sealed class EffectPrefabTests : IDisposable
{
    private readonly PrefabFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Effects_take_their_settings_and_each_copy_owns_its_own()
    {
        // The file mixes the accepted ways of writing values: a pair for a range, hex text or an
        // array for a colour, and time and value pairs for curves and gradients. Its trailing
        // commas must be accepted too.
        _fixture.Write("prefabs/shot.json", """
            {
              "components": [
                { "type": "ParticleSystem", "deathSubEmitters": [ "Sparks" ], "settings": {
                    "main": { "duration": 2, "startLifetime": [ 0.5, 1 ], "startColor": [ "#FF8000", [ 1, 1, 0 ] ], "stopAction": "Destroy" },
                    "emission": { "rateOverTime": 30, "bursts": [ { "time": 0, "count": 12 } ] },
                    "shape": { "type": "Cone", "angle": 15, "boxSize": [ 1, 2, 3 ] },
                    "sizeOverLifetime": [ [ 0, 1 ], [ 1, 0 ] ],
                    "colorOverLifetime": [ [ 0, "#FFFFFF" ], [ 1, "#FFFFFF00" ] ],
                    "collision": { "enabled": true, "collidesWith": 2049, "lifetimeLoss": 1 },
                    "renderer": { "blend": "Alpha", "mode": "StretchedBillboard" },
                } },
                { "type": "TrailRenderer", "lifetime": 0.3, "width": 0.2, "widthCurve": [ [ 0, 1 ], [ 1, 0 ] ], "colorGradient": [ [ 0, [ 1, 0.5, 0 ] ], [ 1, "#FF800000" ] ], "blend": "Additive" },
                { "type": "NavMeshAgent", "speed": 3.5, "stoppingDistance": 1.5, "baseOffset": 2 },
              ],
              "children": [
                { "name": "Sparks", "components": [ { "type": "ParticleSystem", "settings": { "main": { "looping": false } } } ] },
                { "name": "Floor", "components": [ { "type": "NavMeshSurface", "buildOnStart": false, "settings": { "agentRadius": 0.4, "size": [ 10, 2, 10 ] } } ] },
              ],
            }
            """);
        _fixture.LoadScene();
        using var handle = _fixture.Assets.Load<Prefab>("prefabs/shot");

        // Two copies of one loaded prefab are needed for the ownership checks at the end.
        var first = EngineObject.Instantiate(handle.Asset);
        var second = EngineObject.Instantiate(handle.Asset);

        var system = first.GetComponent<ParticleSystem>()!;
        var settings = system.Settings;
        Assert.Equal((2f, new FloatRange(0.5f, 1f), ParticleSystemStopAction.Destroy), (settings.Main.Duration, settings.Main.StartLifetime, settings.Main.StopAction));
        // The two ends of the range are written differently, one as hex and one as components. Hex
        // 80 is 128, so the first colour's green is 128/255, about 0.502.
        Assert.Equal(new ColorRange(new Color(1f, 128 / 255f, 0f), new Color(1f, 1f, 0f)), settings.Main.StartColor);
        Assert.Equal((30f, new ParticleBurst(0f, 12)), (settings.Emission.RateOverTime, settings.Emission.Bursts.Single()));
        Assert.Equal((ParticleShapeType.Cone, 15f, new Vector3(1, 2, 3)), (settings.Shape.Type, settings.Shape.Angle, settings.Shape.BoxSize));
        // The curve falls from 1 at time 0 to 0 at time 1, so halfway it must give 0.5; the
        // comparison is rounded to three decimals.
        Assert.Equal(0.5f, settings.SizeOverLifetime!.Evaluate(0.5f), 3);
        // The last two hex digits are the alpha, so #FFFFFF00 ends the gradient fully transparent.
        Assert.Equal(0f, settings.ColorOverLifetime!.Evaluate(1f).A);
        Assert.Equal((true, 2049, 1f), (settings.Collision.Enabled, settings.Collision.CollidesWith, settings.Collision.LifetimeLoss));
        Assert.Equal((EffectBlend.Alpha, ParticleRenderMode.StretchedBillboard), (settings.Renderer.Blend, settings.Renderer.Mode));
        // The file names the sub-emitter by its child's name, and that must resolve to the
        // component inside this same copy, not to the prefab's or the other copy's.
        Assert.Same(first.Transform.Find("Sparks")!.GameObject.GetComponent<ParticleSystem>(), system.DeathSubEmitters.Single());

        var trail = first.GetComponent<TrailRenderer>()!;
        Assert.Equal((0.3f, 0.2f, EffectBlend.Additive), (trail.Lifetime, trail.Width, trail.Blend));
        Assert.Equal(0f, trail.WidthCurve!.Evaluate(1f));
        var agent = first.GetComponent<NavMeshAgent>()!;
        Assert.Equal((3.5f, 1.5f, 2f), (agent.Speed, agent.StoppingDistance, agent.BaseOffset));
        var surface = first.Transform.Find("Floor")!.GameObject.GetComponent<NavMeshSurface>()!;
        // The surface sits on a child object, so this also shows that nested settings are read
        // below the root.
        Assert.Equal((false, 0.4f, new Vector3(10, 2, 10)), (surface.BuildOnStart, surface.Settings.AgentRadius, surface.Settings.Size));

        // Slow motion changes one system's speed; the other copy and the file's record must not follow.
        var main = system.Main;
        main.SimulationSpeed = 0.25f;
        // The file sets no simulation speed, so the second copy must still show the default of 1.
        Assert.Equal(1f, second.GetComponent<ParticleSystem>()!.Settings.Main.SimulationSpeed);
        // Settings that are equal in value could still share one burst list, and then an edit to
        // one copy would reach the other, so the references are compared.
        Assert.NotSame(settings.Emission.Bursts, second.GetComponent<ParticleSystem>()!.Settings.Emission.Bursts);
    }

    [Theory]
    [InlineData("""{ "type": "ParticleSystem", "settings": { "main": { "maxParticles": -1 } } }""", "ParticleSystem", "Main.MaxParticles must be between 0")]
    [InlineData("""{ "type": "ParticleSystem", "settings": { "main": { "startLifetme": 1 } } }""", "ParticleSystem", "has no key \"startLifetme\"")]
    [InlineData("""{ "type": "ParticleSystem", "settings": { "shape": { "type": "Star" } } }""", "ParticleSystem", "Star")]
    [InlineData("""{ "type": "ParticleSystem", "settings": { "sizeOverLifetime": [ [ 1, 0 ], [ 0, 1 ] ] } }""", "ParticleSystem", "curve")]
    [InlineData("""{ "type": "TrailRenderer", "colorGradient": [ [ 0, "orange" ] ] }""", "TrailRenderer", "orange")]
    [InlineData("""{ "type": "NavMeshSurface", "settings": { "maxSlope": 95 } }""", "NavMeshSurface", "MaxSlope must be from 0 up to 90")]
    public void A_bad_effect_setting_fails_at_load_naming_its_component(string component, string type, string reason)
    {
        // The component text goes in as raw JSON, without quoting or escaping, so each row must be
        // a complete object.
        _fixture.Write("prefabs/bad.json", $$"""{ "components": [ {{component}} ] }""");

        // Nothing is instantiated here: a bad setting has to be found while the file loads, not
        // when a copy is made.
        var error = Assert.Throws<PrefabFormatException>(() => _fixture.Assets.Load<Prefab>("prefabs/bad"));

        Assert.Equal(type, error.Component);
        // Passing the message as the second argument prints the actual text when the expected
        // piece is missing.
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), error.Message);
    }
}

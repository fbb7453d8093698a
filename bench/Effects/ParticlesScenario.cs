/*
 * Builds a scene of particle systems over a floor and times one frame of it. The constructor
 * creates the host, camera, floor and systems, then steps the host until the particle population
 * is steady, so Frame measures a single step. ParticlesBenchmark creates one scenario in its
 * global setup and keeps stepping that same scene until cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Hosting;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;

namespace Bench.Effects;

/// <summary>
/// Ten looping particle systems of a hundred live particles each (50 a second for 2 s), changing size and colour over
/// their lives; half fall under gravity onto a floor and report their collisions to a listener. A camera sees them,
/// so each frame also collects their draws.
/// </summary>
public sealed class ParticlesScenario : IFrameScenario
{
    public const int Systems = 10;

    private readonly GameHost _host;

    public ParticlesScenario()
    {
        _host = GameHost.Create(o =>
        {
            o.FixedDeltaTime = 1f / 72f;
            o.FrameDelta = 1f / 72f;
        });
        _host.Engine.Scenes.CreateScene("particles bench");
        var camera = new GameObject("camera");
        camera.Transform.Position = new Vector3(0f, 3f, 12f);
        camera.AddComponent<Camera>();
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(40f, 1f, 40f);
        for (var i = 0; i < Systems; i++)
        {
            Add(i);
        }

        // Five seconds: every system is full and steady.
        _host.Step(360);
    }

    public int ParticleCount => _host.Engine.Rendering.ParticleSystems.Sum(s => s.ParticleCount);

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();

    private static void Add(int index)
    {
        var go = new GameObject("system" + index);
        // Kept inactive until the settings and any listener are in place, so the system is first
        // activated fully configured.
        go.SetActive(false);
        // Indices 0 to 9 give x from -13.5 to 13.5, a row centred over the 40-unit floor.
        go.Transform.Position = new Vector3((index - 4.5f) * 3f, 2f, 0f);
        var system = go.AddComponent<ParticleSystem>();
        // Indices 0, 2, 4, 6 and 8 get gravity, collision and a listener; the odd ones get none of
        // these.
        var falls = index % 2 == 0;
        var settings = new ParticleSystemSettings
        {
            SizeOverLifetime = FloatCurve.Linear(1f, 0.2f),
            ColorOverLifetime = ColorGradient.Linear(Color.White, new Color(1f, 0.4f, 0.1f, 0f)),
        };
        settings.Main.StartLifetime = 2f;
        settings.Main.StartSpeed = new FloatRange(1f, 3f);
        settings.Main.StartSize = new FloatRange(0.1f, 0.3f);
        settings.Main.GravityModifier = falls ? 1f : 0f;
        // With the 2 s lifetime this sets the 100 live particles of a system; the benchmark's
        // description states the resulting 1,000 as fixed text, so change them together.
        settings.Emission.RateOverTime = 50f;
        settings.Shape.Type = ParticleShapeType.Sphere;
        settings.Shape.Radius = 0.3f;
        settings.Collision.Enabled = falls;
        settings.Collision.Bounce = 0.3f;
        system.Settings = settings;
        if (falls)
        {
            go.AddComponent<HitCounter>();
        }

        go.SetActive(true);
    }

    private sealed class HitCounter : Behaviour, IParticleCollisionHandler
    {
        /// <summary>
        /// One list serves every callback, so its storage is reused; it grows only if more than 256
        /// events are held at once.
        /// </summary>
        private readonly List<ParticleCollisionEvent> _events = new(256);

        public int Hits { get; private set; }

        public void OnParticleCollision(ParticleSystem system, GameObject other) => Hits += system.GetCollisionEvents(other, _events);
    }
}

[MemoryDiagnoser]
public class ParticlesBenchmark
{
    private ParticlesScenario? _scenario;

    [GlobalSetup]
    public void Setup() => _scenario = new ParticlesScenario();

    /// <summary>
    /// The null check covers a Setup that threw before assigning the field.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => _scenario?.Dispose();

    [Benchmark(Description = "one frame of 1,000 particles in 10 systems")]
    public void OneFrame() => _scenario!.Frame();
}

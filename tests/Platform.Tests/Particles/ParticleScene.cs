/*
 * Gives the particle tests a running host, a scene with a camera, and helpers that build systems
 * and read them back. The test framework constructs the class anew for each test case and disposes
 * it afterwards, so no case sees another's objects.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Particles;
using Platform.Rendering;

namespace Platform.Tests.Particles;

/// <summary>A headless host with one scene of 0.05 s frames and a camera that sees every layer but 5.</summary>
public abstract class ParticleScene : IDisposable
{
    protected const float Frame = 0.05f;
    protected const int HiddenLayer = 5;

    protected ParticleScene()
    {
        Host = GameHost.Create(o =>
        {
            o.FixedDeltaTime = Frame;
            o.FrameDelta = Frame;
        });
        Host.Engine.Scenes.CreateScene("Particles");
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        camera.AddComponent<Camera>().CullingMask = ~(1 << HiddenLayer);
    }

    protected GameHost Host { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>A system made with its settings before its object wakes, as a template would make it.</summary>
    protected static ParticleSystem Make(string name, Action<ParticleSystemSettings> configure, Vector3? position = null, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        // Kept inactive until its settings are assigned, because waking can start play and
        // prewarming at once, which would otherwise run on the defaults.
        go.SetActive(false);
        go.Transform.Position = position ?? Vector3.Zero;
        var system = go.AddComponent<ParticleSystem>();
        var settings = new ParticleSystemSettings();
        // Defaults come before configure, so a test can override any of them; 10 s outlasts the
        // tests that leave it alone.
        settings.Main.StartLifetime = 10f;
        settings.Main.Looping = false;
        settings.Main.Duration = 2f;
        configure(settings);
        system.Settings = settings;
        go.SetActive(true);
        return system;
    }

    protected static Particle[] Particles(ParticleSystem system)
    {
        // Sized to the live count, so the array has no unused entries at its end.
        var buffer = new Particle[system.ParticleCount];
        system.GetParticles(buffer);
        return buffer;
    }

    protected static ParticleBurst Burst(float time, int count, int cycles = 1, float interval = 0.01f) => new(time, count, cycles, interval);
}

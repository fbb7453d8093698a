/*
 * Compares ways of instantiating one small object tree, and times a level load on the same host.
 * Setup runs once and prepares the three sources: a loaded prefab, a code-built template and a
 * live instance of that template. Each orb benchmark instantiates from one source and destroys the
 * copy within the same call, so copies don't pile up in the scene and slow later calls. The host
 * is never stepped, so no frame work enters the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Physics;
using Platform.Rendering;

namespace Bench.Engine;

/// <summary>
/// The glowing orb of the game's content (4 objects: a trigger, two renderers, a light) made and destroyed: from its
/// prefab file, from code that builds the same tree, and by cloning a prototype of it. Also reading the test yard level
/// from its file, uncached, which parses, lays in its placed prefabs and builds the one check copy.
/// </summary>
[MemoryDiagnoser]
public class PrefabBenchmarks
{
    private const string OrbAddress = "prefabs/props/glow_orb";
    private const string LevelAddress = "levels/test_yard";

    private GameHost _host = null!;
    private AssetHandle<Prefab> _orb = null!;
    private GameObjectTemplate _code = null!;
    private GameObject _prototype = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.Create(o => o.Installers.Add(new DelegateInstaller(b => b.BindInstance<IPrefabTypeSource>(new App.Systems.Prefabs.PrefabComponentTypes()))));
        _host.Engine.Scenes.CreateScene("prefab bench");
        _orb = _host.Engine.Assets.Load<Prefab>(OrbAddress);
        // Both materials are made outside the builder and captured by it, so creating them is not
        // part of the timed work and the renderers it sets up share them.
        var core = new Material { Name = "OrbCore", Color = Color.FromHex("#FFD27A") };
        var halo = new Material { Name = "OrbHalo", Color = new Color(1f, 0.78f, 0.4f, 0.3f), RenderQueue = Material.TransparentQueue };
        _code = GameObjectTemplate.FromBuilder("GlowOrb", root =>
        {
            root.AddComponent<SphereCollider>().Radius = 0.35f;
            root.GetComponent<SphereCollider>()!.IsTrigger = true;
            Renderer(root, "Core", 0.45f, core);
            Renderer(root, "Halo", 0.7f, halo);
            var glow = new GameObject("Glow", root.Transform);
            glow.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var light = glow.AddComponent<Light>();
            light.Color = Color.FromHex("#FFB060");
            light.Intensity = 0.15f;
        });
        // Stays in the scene through all the benchmarks as the source for FromClone; it must not
        // be destroyed between calls.
        _prototype = EngineObject.Instantiate(_code);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The handle is released while the host that loaded it still exists.
        _orb.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// As the baseline, this is the 1.00 that the other benchmarks' ratios are set against.
    /// </summary>
    [Benchmark(Baseline = true, Description = "orb from its prefab file")]
    public void FromPrefab() => EngineObject.DestroyImmediate(EngineObject.Instantiate(_orb.Asset));

    [Benchmark(Description = "orb from code")]
    public void FromCode() => EngineObject.DestroyImmediate(EngineObject.Instantiate(_code));

    [Benchmark(Description = "orb cloned from a live copy")]
    public void FromClone() => EngineObject.DestroyImmediate(EngineObject.Instantiate(_prototype));

    [Benchmark(Description = "test yard level read from its file (uncached)")]
    public int LoadLevel()
    {
        // The handle is disposed on return, after the count is read, so no call leaves its level
        // held for the next. Returning the count gives BenchmarkDotNet a result to consume.
        using var level = _host.Engine.Assets.Load<Level>(LevelAddress);
        return level.Asset.Root.ObjectCount;
    }

    private static void Renderer(GameObject root, string name, float scale, Material material)
    {
        var go = new GameObject(name, root.Transform);
        // One number scales all three axes, so the sphere stays round: the core at 0.45 sits
        // inside the see-through halo at 0.7.
        go.Transform.LocalScale = new Vector3(scale);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere;
        renderer.SharedMaterial = material;
    }
}

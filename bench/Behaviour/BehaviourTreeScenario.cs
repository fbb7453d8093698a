using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Assets;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace Bench.BehaviourTrees;

/// <summary>
/// Trees ticking in one scene: each of <c>count</c> watchers runs the sample watcher tree (fourteen nodes of waits,
/// variable compares and distance checks, one lower-priority abort) while the player walks a circle through them, so
/// that every branch is taken in turn. Nothing else runs in the scene.
/// </summary>
public sealed class BehaviourTreeScenario : IFrameScenario
{
    private const string Address = "behaviour/samples/watcher";

    private readonly GameHost _host;
    private readonly AssetHandle<BehaviourTreeAsset> _tree;
    private readonly GameObject _player;
    private float _angle;

    public BehaviourTreeScenario(int count)
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new DelegateInstaller(b => b.BindInstance<IPrefabTypeSource>(new App.Systems.Prefabs.PrefabComponentTypes())));
        });
        _host.Engine.Scenes.CreateScene("tree bench");
        _tree = _host.Engine.Assets.Load<BehaviourTreeAsset>(Address);
        _player = new GameObject("Player");
        for (var i = 0; i < count; i++)
        {
            var watcher = new GameObject("Watcher" + i);
            watcher.SetActive(false);
            var angle = i * MathF.Tau / count;
            watcher.Transform.Position = new Vector3(MathF.Cos(angle) * 8f, 0f, MathF.Sin(angle) * 8f);
            var tree = watcher.AddComponent<BehaviourTree>();
            tree.Asset = _tree.Asset;
            tree.RestartWhenComplete = true;
            tree.Seed = i;
            tree.Variables.SetValue<GameObject?>("Player", _player);
            watcher.SetActive(true);
        }

        _host.Step(2);
    }

    public void Frame()
    {
        _angle += 0.01f;
        _player.Transform.Position = new Vector3(MathF.Cos(_angle) * 8f, 0f, MathF.Sin(_angle) * 8f);
        _host.Step();
    }

    public void Dispose()
    {
        _tree.Dispose();
        _host.Dispose();
    }
}

[MemoryDiagnoser]
public class BehaviourTreeBenchmark
{
    private BehaviourTreeScenario? _scenario;

    [Params(30)]
    public int Trees { get; set; }

    [GlobalSetup]
    public void Setup() => _scenario = new BehaviourTreeScenario(Trees);

    [GlobalCleanup]
    public void Cleanup() => _scenario?.Dispose();

    [Benchmark(Description = "one frame")]
    public void OneFrame() => _scenario!.Frame();
}

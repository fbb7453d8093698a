using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform.Engine;
using Platform.Hosting;

namespace Bench.Engine;

/// <summary>
/// Creation, re-parenting and destruction of N objects, each figure per object. Objects at the scene root are set against
/// the same objects under one parent (the baseline): both should cost the same per object at 1,000 and at 50,000.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerObject))]
public class ObjectHierarchyBenchmarks
{
    private GameHost _host = null!;
    private GameObject _parent = null!;
    private GameObject[] _objects = null!;

    [Params(1_000, 50_000)]
    public int Objects { get; set; }

    [Params(Placement.Root, Placement.Child)]
    public Placement Where { get; set; }

    [IterationSetup(Target = nameof(Create))]
    public void SetupCreate() => Start(fill: false);

    [IterationSetup(Targets = [nameof(Reparent), nameof(Destroy)])]
    public void SetupFilled() => Start(fill: true);

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "create")]
    public void Create()
    {
        var parent = Where == Placement.Child ? _parent.Transform : null;
        for (var i = 0; i < _objects.Length; i++)
        {
            _objects[i] = parent is null ? new GameObject("o") : new GameObject("o", parent);
        }
    }

    /// <summary>Roots go under the parent, children up to the root, oldest first: the far end from where a list appends.</summary>
    [Benchmark(Description = "reparent")]
    public void Reparent()
    {
        var parent = Where == Placement.Root ? _parent.Transform : null;
        foreach (var go in _objects)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    /// <summary>Every object destroyed, oldest first, at the end of one frame.</summary>
    [Benchmark(Description = "destroy")]
    public void Destroy()
    {
        foreach (var go in _objects)
        {
            EngineObject.Destroy(go);
        }

        _host.Step();
    }

    private void Start(bool fill)
    {
        _host = GameHost.Create();
        _host.Engine.Scenes.CreateScene("hierarchy bench");
        _parent = new GameObject("parent");
        _objects = new GameObject[Objects];
        if (fill)
        {
            Create();
        }

        _host.Step();
    }

    private sealed class PerObject : ManualConfig
    {
        public PerObject() => AddColumn(new PerItemColumn(nameof(Objects)));
    }

    public enum Placement
    {
        Root,
        Child,
    }
}

using Autofac;
using Platform.Assets;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Tests.Storage;

namespace Platform.Tests.BehaviourTrees;

/// <summary>What the test tasks write: one line per hook they see, in order.</summary>
internal sealed class TaskLog : Component
{
    public List<string> Lines { get; } = new();

    public void Clear() => Lines.Clear();
}

/// <summary>
/// An action that notes its hooks in its object's <see cref="TaskLog"/> as "label:hook" and answers <c>result</c>
/// after running for <c>runFor</c> ticks (for ever with -1).
/// </summary>
internal sealed class RecordTask : ActionTask, IBehaviourTask<RecordTask>
{
    private string _label = "?";
    private NodeStatus _result = NodeStatus.Success;
    private SharedVariable<int> _runFor = new(0);
    private SharedVariable<int> _ticks = new(0);
    private int _ran;

    public static void DescribeTaskFields(TaskFields<RecordTask> fields) => fields
        .String("label", static (t, v) => t._label = v ?? "?")
        .Enum<NodeStatus>("result", static (t, v) => t._result = v)
        .Int("runFor", static (t, v) => t._runFor = v)
        .Int("ticks", static (t, v) => t._ticks = v);

    protected internal override void OnAwake() => Note("awake");

    protected internal override void OnStart()
    {
        _ran = 0;
        Note("start");
    }

    protected internal override NodeStatus OnUpdate()
    {
        _ticks.Value++;
        Note("update");
        var runFor = _runFor.Value;
        return runFor < 0 || _ran++ < runFor ? NodeStatus.Running : _result;
    }

    protected internal override void OnEnd() => Note("end");

    protected internal override void OnPause(bool paused) => Note(paused ? "pause" : "resume");

    // Kept once found: the log still hears the end of a tree whose object is being destroyed.
    private TaskLog? _log;

    private void Note(string hook) => (_log ??= GameObject.GetComponent<TaskLog>())?.Lines.Add($"{_label}:{hook}");
}

/// <summary>A conditional that answers its bool <c>value</c> and notes "label:check" each time it is asked.</summary>
internal sealed class CheckTask : ConditionalTask, IBehaviourTask<CheckTask>
{
    private string _label = "?";
    private SharedVariable<bool> _value = new(true);

    public static void DescribeTaskFields(TaskFields<CheckTask> fields) => fields
        .String("label", static (t, v) => t._label = v ?? "?")
        .Bool("value", static (t, v) => t._value = v);

    protected internal override NodeStatus OnUpdate()
    {
        GameObject.GetComponent<TaskLog>()?.Lines.Add($"{_label}:check");
        return _value.Value ? NodeStatus.Success : NodeStatus.Failure;
    }
}

/// <summary>A task whose setter refuses negative numbers and whose update throws when asked to.</summary>
internal sealed class FussyTask : ActionTask, IBehaviourTask<FussyTask>
{
    private SharedVariable<bool> _throw = new(false);

    public static void DescribeTaskFields(TaskFields<FussyTask> fields) => fields
        .Float("amount", static (_, v) => ArgumentOutOfRangeException.ThrowIfNegative(v.Value, "amount"))
        .Bool("throw", static (t, v) => t._throw = v)
        .Reference<TaskLog>("log", static (_, _) => { });

    protected internal override NodeStatus OnUpdate()
        => _throw.Value ? throw new InvalidOperationException("the fussy task gave up") : NodeStatus.Running;
}

internal sealed class TestTaskSource : IBehaviourTaskSource
{
    public void Register(BehaviourTaskTypes types) => types
        .Add<RecordTask>()
        .Add<CheckTask>()
        .Add<FussyTask>();
}

internal sealed class TestLayers : IPrefabTypeSource
{
    public void Register(PrefabTypes types) => types.AddLayer("Field", 9).AddLayer("Player", 14);
}

/// <summary>A headless host over a temporary content folder with the test tasks registered; each frame is 0.125 s.</summary>
public abstract class TreeFixture : IDisposable
{
    protected const float Frame = 0.125f;

    private readonly TempFolder _content = new();

    protected TreeFixture()
    {
        Host = GameHost.Create(o =>
        {
            o.ContentRoot = _content.Path;
            o.FrameDelta = Frame;
            o.Installers.Add(new DelegateInstaller(b =>
            {
                b.RegisterInstance(new TestTaskSource()).As<IBehaviourTaskSource>();
                b.RegisterInstance(new TestLayers()).As<IPrefabTypeSource>();
            }));
        });
        Scene = Host.Engine.Scenes.CreateScene("Trees");
    }

    protected GameHost Host { get; }

    protected Scene Scene { get; }

    protected AssetDatabase Assets => Host.Engine.Assets;

    public virtual void Dispose()
    {
        Host.Dispose();
        _content.Dispose();
    }

    protected void Write(string address, string json) => _content.Write(address + ".json", json);

    /// <summary>Writes a tree file whose root is <paramref name="root"/> and loads it.</summary>
    protected BehaviourTreeAsset TreeOf(string root, string variables = "{}", string globals = "{}", string address = "behaviour/test")
    {
        Write(address, $$"""{ "variables": {{variables}}, "globals": {{globals}}, "root": {{root}} }""");
        return Load(address);
    }

    protected BehaviourTreeAsset Load(string address)
    {
        using var handle = Assets.Load<BehaviourTreeAsset>(address);
        return handle.Asset;
    }

    /// <summary>An object with a task log and a tree running <paramref name="asset"/>, started this frame.</summary>
    protected BehaviourTree Run(BehaviourTreeAsset asset, string name = "Enemy", bool restart = false, Action<BehaviourTree>? before = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<TaskLog>();
        var tree = go.AddComponent<BehaviourTree>();
        tree.Asset = asset;
        tree.RestartWhenComplete = restart;
        tree.Seed = 7;
        before?.Invoke(tree);
        go.SetActive(true);
        return tree;
    }

    protected static List<string> LogOf(BehaviourTree tree) => tree.GetComponent<TaskLog>()!.Lines;

    /// <summary>A node that records: { "type": "RecordTask", "label": ..., ... }.</summary>
    protected static string Record(string label, string result = "Success", int runFor = 0)
        => $$"""{ "type": "RecordTask", "label": "{{label}}", "result": "{{result}}", "runFor": {{runFor}} }""";

    protected static string Check(string label, string value)
        => $$"""{ "type": "CheckTask", "label": "{{label}}", "value": {{value}} }""";

    protected static string Node(string type, params string[] children)
        => $$"""{ "type": "{{type}}", "children": [ {{string.Join(", ", children)}} ] }""";
}

namespace Platform.BehaviourTrees;

/// <summary>A task type that describes its own fields, so that it registers with <c>types.Add&lt;T&gt;()</c> under its class name.</summary>
/// <typeparam name="TSelf">The task type itself.</typeparam>
public interface IBehaviourTask<TSelf>
    where TSelf : BehaviourTask, IBehaviourTask<TSelf>, new()
{
    static abstract void DescribeTaskFields(TaskFields<TSelf> fields);
}

/// <summary>Registers a subsystem's task types; bound in the application context and read before the first tree file loads.</summary>
public interface IBehaviourTaskSource
{
    void Register(BehaviourTaskTypes types);
}

/// <summary>
/// The node types tree files may name: the stock composites, decorators and tasks, and the game's tasks, each once,
/// under a type name, with its fields. No reflection is involved: each type brings its constructor and its setters.
/// </summary>
public sealed class BehaviourTaskTypes
{
    private readonly Dictionary<string, NodeKind> _kinds = new(StringComparer.Ordinal);

    internal BehaviourTaskTypes()
    {
    }

    public IReadOnlyCollection<string> Names => _kinds.Keys;

    /// <summary>Registers <typeparamref name="T"/> under its class name, with the fields it describes itself.</summary>
    public BehaviourTaskTypes Add<T>()
        where T : BehaviourTask, IBehaviourTask<T>, new()
        => Add<T>(typeof(T).Name, T.DescribeTaskFields);

    /// <summary>Registers <typeparamref name="T"/> as <paramref name="name"/> with the fields <paramref name="describe"/> lists.</summary>
    public BehaviourTaskTypes Add<T>(string name, Action<TaskFields<T>> describe)
        where T : BehaviourTask, new()
        => AddKind(name, NodeArity.Task, static () => new T(), describe);

    /// <summary>Registers <typeparamref name="T"/> as <paramref name="name"/>, with no fields.</summary>
    public BehaviourTaskTypes Add<T>(string name)
        where T : BehaviourTask, new()
        => Add<T>(name, static _ => { });

    public bool Contains(string name) => _kinds.ContainsKey(name);

    internal BehaviourTaskTypes AddComposite<T>(string name, Action<TaskFields<T>>? describe = null)
        where T : CompositeNode, new()
        => AddKind(name, NodeArity.Composite, static () => new T(), describe ?? (static _ => { }));

    internal BehaviourTaskTypes AddDecorator<T>(string name, Action<TaskFields<T>>? describe = null)
        where T : DecoratorNode, new()
        => AddKind(name, NodeArity.Decorator, static () => new T(), describe ?? (static _ => { }));

    internal bool TryGet(string name, out NodeKind kind) => _kinds.TryGetValue(name, out kind!);

    private BehaviourTaskTypes AddKind<T>(string name, NodeArity arity, Func<BehaviourNode> create, Action<TaskFields<T>> describe)
        where T : BehaviourNode
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(describe);
        if (name == TreeFileKeys.SubtreeType)
        {
            throw new ArgumentException($"'{TreeFileKeys.SubtreeType}' names the inclusion of another tree file and cannot be a task type.", nameof(name));
        }

        if (_kinds.TryGetValue(name, out var known))
        {
            throw new InvalidOperationException($"The tree node type '{name}' is registered already, for {known.Type.FullName}.");
        }

        var fields = new TaskFields<T>();
        describe(fields);
        _kinds.Add(name, new NodeKind(name, typeof(T), arity, create, fields.Definitions));
        return this;
    }
}

internal enum NodeArity
{
    Task,
    Decorator,
    Composite,
}

/// <summary>A registered node type: its name in files, its class, how many children it takes, how to make it and its fields.</summary>
internal sealed class NodeKind
{
    public NodeKind(string name, Type type, NodeArity arity, Func<BehaviourNode> create, IReadOnlyDictionary<string, TaskFieldDefinition> fields)
    {
        Name = name;
        Type = type;
        Arity = arity;
        Create = create;
        Fields = fields;
    }

    public string Name { get; }

    public Type Type { get; }

    public NodeArity Arity { get; }

    public Func<BehaviourNode> Create { get; }

    public IReadOnlyDictionary<string, TaskFieldDefinition> Fields { get; }
}

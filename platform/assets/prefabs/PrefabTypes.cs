using Platform.Engine;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>A component type that describes its own prefab fields, so that it registers with <c>types.Add&lt;T&gt;()</c>.</summary>
/// <typeparam name="TSelf">The component type itself.</typeparam>
public interface IPrefabComponent<TSelf>
    where TSelf : Component, IPrefabComponent<TSelf>, new()
{
    static abstract void DescribePrefabFields(PrefabFields<TSelf> fields);
}

/// <summary>Registers a subsystem's component types, layer names or meshes; bound in the application context and read at the first load.</summary>
public interface IPrefabTypeSource
{
    void Register(PrefabTypes types);
}

/// <summary>
/// What prefab files may name: component types (each once, under a type name, with its fields), layer names and
/// meshes. Register before the first prefab loads; files loaded earlier keep what they were read with.
/// </summary>
public sealed class PrefabTypes
{
    private readonly Dictionary<string, PrefabComponentKind> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal) { ["Default"] = 0 };
    private readonly Dictionary<string, Lazy<Mesh>> _meshes = new(StringComparer.Ordinal);

    internal PrefabTypes()
    {
        foreach (var primitive in Enum.GetValues<PrimitiveType>())
        {
            _meshes.Add(primitive.ToString(), new Lazy<Mesh>(() => Mesh.Get(primitive)));
        }
    }

    public IReadOnlyCollection<string> ComponentTypeNames => _kinds.Keys;

    public IReadOnlyCollection<string> LayerNames => _layers.Keys;

    public IReadOnlyCollection<string> MeshNames => _meshes.Keys;

    /// <summary>Registers <typeparamref name="T"/> as <paramref name="name"/> with the fields <paramref name="describe"/> lists.</summary>
    public PrefabTypes Add<T>(string name, Action<PrefabFields<T>> describe)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(describe);
        var fields = new PrefabFields<T>();
        describe(fields);
        return AddKind(new PrefabComponentKind(name, typeof(T), typeof(Behaviour).IsAssignableFrom(typeof(T)), static go => go.AddComponent<T>(), fields.Definitions));
    }

    /// <summary>Registers <typeparamref name="T"/> as <paramref name="name"/>, with no fields.</summary>
    public PrefabTypes Add<T>(string name)
        where T : Component, new()
        => Add<T>(name, static _ => { });

    /// <summary>Registers <typeparamref name="T"/> under its class name, with the fields it describes itself.</summary>
    public PrefabTypes Add<T>()
        where T : Component, IPrefabComponent<T>, new()
        => Add<T>(typeof(T).Name, T.DescribePrefabFields);

    /// <summary>Lets files write <paramref name="name"/> for layer <paramref name="number"/>.</summary>
    public PrefabTypes AddLayer(string name, int number)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if ((uint)number > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "A layer is a number from 0 to 31.");
        }

        if (_layers.TryGetValue(name, out var known) && known != number)
        {
            throw new InvalidOperationException($"The layer name '{name}' stands for layer {known} already.");
        }

        _layers[name] = number;
        return this;
    }

    /// <summary>Lets files name a generated mesh; it is made on first use and shared.</summary>
    public PrefabTypes AddMesh(string name, Func<Mesh> create)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(create);
        if (!_meshes.TryAdd(name, new Lazy<Mesh>(create)))
        {
            throw new InvalidOperationException($"A mesh named '{name}' is registered already.");
        }

        return this;
    }

    internal bool TryGetKind(string name, out PrefabComponentKind kind) => _kinds.TryGetValue(name, out kind!);

    internal bool TryGetLayer(string name, out int number) => _layers.TryGetValue(name, out number);

    internal bool TryGetMesh(string name, out Lazy<Mesh> mesh) => _meshes.TryGetValue(name, out mesh!);

    private PrefabTypes AddKind(PrefabComponentKind kind)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind.Name);
        if (_kinds.TryGetValue(kind.Name, out var known))
        {
            throw new InvalidOperationException($"The prefab component type '{kind.Name}' is registered already, for {known.Type.FullName}.");
        }

        _kinds.Add(kind.Name, kind);
        return this;
    }
}

/// <summary>A registered component type: its name in files, its class, how to add it and its fields.</summary>
internal sealed class PrefabComponentKind
{
    public PrefabComponentKind(string name, Type type, bool isBehaviour, Func<GameObject, Component> add, IReadOnlyDictionary<string, PrefabFieldDefinition> fields)
    {
        Name = name;
        Type = type;
        IsBehaviour = isBehaviour;
        Add = add;
        Fields = fields;
    }

    public string Name { get; }

    public Type Type { get; }

    public bool IsBehaviour { get; }

    public Func<GameObject, Component> Add { get; }

    public IReadOnlyDictionary<string, PrefabFieldDefinition> Fields { get; }
}

using System.Numerics;
using Platform.Assets;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>A kind of shared variable: its name in tree files, the type of its value, its default and how a file writes it.</summary>
public abstract class VariableType
{
    private protected VariableType(string name, Type valueType, string expected)
    {
        Name = name;
        ValueType = valueType;
        Expected = expected;
    }

    /// <summary>The name tree files use: "Float", "ObjectList".</summary>
    public string Name { get; }

    public Type ValueType { get; }

    /// <summary>What a file must write for a value of this kind, for messages.</summary>
    internal string Expected { get; }

    /// <summary>Reads a value written in a tree file, boxed: it is read once, at load.</summary>
    internal abstract object? ReadBoxed(PrefabJsonNode node, TreeFileReader reader);

    /// <summary>A new variable holding a copy of <paramref name="boxedValue"/>, or the default when there is none.</summary>
    internal abstract SharedVariable Create(string? name, VariableScope scope, object? boxedValue, bool hasValue);

    public override string ToString() => Name;
}

/// <inheritdoc cref="VariableType"/>
public sealed class VariableType<T> : VariableType
{
    private readonly Func<T> _default;
    private readonly Func<T, T> _copy;
    private readonly Func<PrefabJsonNode, TreeFileReader, T> _read;

    internal VariableType(string name, string expected, Func<T> defaultValue, Func<T, T> copy, Func<PrefabJsonNode, TreeFileReader, T> read)
        : base(name, typeof(T), expected)
    {
        _default = defaultValue;
        _copy = copy;
        _read = read;
    }

    /// <summary>The value a variable of this kind holds when nothing set it; lists are new each time.</summary>
    public T Default() => _default();

    /// <summary>What one instance gets of a value written once: lists and arrays are copied, so that no two trees share them.</summary>
    internal T Copy(T value) => _copy(value);

    internal T Read(PrefabJsonNode node, TreeFileReader reader) => _read(node, reader);

    internal override object? ReadBoxed(PrefabJsonNode node, TreeFileReader reader) => _read(node, reader);

    internal override SharedVariable Create(string? name, VariableScope scope, object? boxedValue, bool hasValue)
        => New(name, scope, hasValue ? _copy((T)boxedValue!) : _default());

    internal SharedVariable<T> New(string? name, VariableScope scope, T value) => new(name, scope, this, value);
}

/// <summary>The kinds of shared variable, as tree files name them.</summary>
public static class VariableTypes
{
    private static readonly Dictionary<string, VariableType> ByName = new(StringComparer.Ordinal);

    static VariableTypes()
    {
        Float = Add(new VariableType<float>("Float", PrefabValue.Float.Expected, static () => 0f, Same, static (n, r) => r.Constant(PrefabValue.Float, n)));
        Int = Add(new VariableType<int>("Int", PrefabValue.Int.Expected, static () => 0, Same, static (n, r) => r.Constant(PrefabValue.Int, n)));
        Bool = Add(new VariableType<bool>("Bool", PrefabValue.Bool.Expected, static () => false, Same, static (n, r) => r.Constant(PrefabValue.Bool, n)));
        Vector3 = Add(new VariableType<Vector3>("Vector3", PrefabValue.Vector3.Expected, static () => System.Numerics.Vector3.Zero, Same, static (n, r) => r.Constant(PrefabValue.Vector3, n)));
        Object = Add(new VariableType<GameObject?>("Object", "null (the game sets scene objects)", static () => null, Same, static (n, r) => r.NullOnly<GameObject>(n)));
        Transform = Add(new VariableType<Transform?>("Transform", "null (the game sets transforms)", static () => null, Same, static (n, r) => r.NullOnly<Transform>(n)));
        ObjectList = Add(new VariableType<List<GameObject>>("ObjectList", "an empty list [] (the game fills it)", static () => [], static v => [.. v], static (n, r) => r.EmptyList(n)));
        IntArray = Add(new VariableType<int[]>("IntArray", "a list of whole numbers", static () => [], static v => (int[])v.Clone(), static (n, r) => n.Kind == PrefabJsonKind.Null ? [] : r.Constant(IntList, n)));
    }

    public static VariableType<float> Float { get; }

    public static VariableType<int> Int { get; }

    public static VariableType<bool> Bool { get; }

    public static VariableType<Vector3> Vector3 { get; }

    /// <summary>A scene object, or none.</summary>
    public static VariableType<GameObject?> Object { get; }

    /// <summary>A transform, or none.</summary>
    public static VariableType<Transform?> Transform { get; }

    /// <summary>A list of scene objects (patrol points).</summary>
    public static VariableType<List<GameObject>> ObjectList { get; }

    public static VariableType<int[]> IntArray { get; }

    public static IReadOnlyCollection<VariableType> All => ByName.Values;

    /// <summary>"Bool, Float, …": the names for messages.</summary>
    internal static string NameList => PrefabNames.List(ByName.Keys);

    private static PrefabValue<int[]> IntList { get; } = PrefabValue.ArrayOf(PrefabValue.Int);

    /// <summary>The kind whose values are <typeparamref name="T"/>, or none.</summary>
    public static VariableType<T>? Of<T>() => Known<T>.Type;

    internal static bool TryGet(string name, out VariableType type) => ByName.TryGetValue(name, out type!);

    internal static IEnumerable<string> Names => ByName.Keys;

    /// <summary>The kind's name for <typeparamref name="T"/>, or the CLR name for a type that is no kind.</summary>
    internal static string NameOf<T>() => Of<T>()?.Name ?? typeof(T).Name;

    /// <summary>"an Int", "a Float": a kind's name with its article, for messages.</summary>
    internal static string WithArticle(string kind) => (kind.Length > 0 && "AEIOU".Contains(kind[0], StringComparison.Ordinal) ? "an " : "a ") + kind;

    private static VariableType<T> Add<T>(VariableType<T> type)
    {
        ByName.Add(type.Name, type);
        Known<T>.Type = type;
        return type;
    }

    private static T Same<T>(T value) => value;

    private static class Known<T>
    {
        public static VariableType<T>? Type;
    }
}

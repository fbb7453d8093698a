using System.Numerics;
using Platform.Assets;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>Whether a variable field may hold a constant or must name a variable (a field the task writes).</summary>
public enum FieldBinding
{
    ConstantOrVariable = 0,

    /// <summary>The file must bind it: <c>{ "variable": name }</c> or <c>{ "global": name }</c>.</summary>
    Variable = 1,
}

/// <summary>
/// The fields a tree file may set on a <typeparamref name="T"/>: a name, a kind of value and a setter each. Setters run
/// in the order the fields are described here, right after the node's reset hook, when a tree is built (and once when
/// the file loads, to check the file); a field the file leaves out keeps the node's default.
/// </summary>
/// <remarks>
/// Variable fields (<see cref="Float"/> … <see cref="IntArray"/>) hand the setter a <see cref="SharedVariable{T}"/>:
/// the tree's or the scene's variable when the file binds the field by name, else a new one holding the file's constant.
/// </remarks>
public sealed class TaskFields<T>
    where T : BehaviourNode
{
    private readonly Dictionary<string, TaskFieldDefinition> _fields = new(StringComparer.Ordinal);

    internal TaskFields()
    {
    }

    internal IReadOnlyDictionary<string, TaskFieldDefinition> Definitions => _fields;

    /// <summary>A variable field of any kind of <see cref="VariableTypes"/>.</summary>
    public TaskFields<T> Variable<TValue>(string name, Action<T, SharedVariable<TValue>> set, FieldBinding binding = FieldBinding.ConstantOrVariable)
        => Add(name, new VariableValue<TValue>(KindOf<TValue>(), binding), set, required: binding == FieldBinding.Variable);

    public TaskFields<T> Float(string name, Action<T, SharedVariable<float>> set, FieldBinding binding = FieldBinding.ConstantOrVariable) => Variable(name, set, binding);

    public TaskFields<T> Int(string name, Action<T, SharedVariable<int>> set, FieldBinding binding = FieldBinding.ConstantOrVariable) => Variable(name, set, binding);

    public TaskFields<T> Bool(string name, Action<T, SharedVariable<bool>> set, FieldBinding binding = FieldBinding.ConstantOrVariable) => Variable(name, set, binding);

    public TaskFields<T> Vector3(string name, Action<T, SharedVariable<Vector3>> set, FieldBinding binding = FieldBinding.ConstantOrVariable) => Variable(name, set, binding);

    /// <summary>A scene-object variable; a file can only bind it (or write null).</summary>
    public TaskFields<T> Object(string name, Action<T, SharedVariable<GameObject?>> set, FieldBinding binding = FieldBinding.ConstantOrVariable) => Variable(name, set, binding);

    public TaskFields<T> Transform(string name, Action<T, SharedVariable<Transform?>> set, FieldBinding binding = FieldBinding.ConstantOrVariable) => Variable(name, set, binding);

    public TaskFields<T> ObjectList(string name, Action<T, SharedVariable<List<GameObject>>> set, FieldBinding binding = FieldBinding.ConstantOrVariable) => Variable(name, set, binding);

    public TaskFields<T> IntArray(string name, Action<T, SharedVariable<int[]>> set, FieldBinding binding = FieldBinding.ConstantOrVariable) => Variable(name, set, binding);

    /// <summary>A list of variable fields, each a constant or bound by name: <c>[ { "global": "Group1ActionType" }, ... ]</c>.</summary>
    public TaskFields<T> VariableList<TValue>(string name, Action<T, SharedVariable<TValue>[]> set, FieldBinding binding = FieldBinding.ConstantOrVariable)
        => Add(name, new VariableListValue<TValue>(new VariableValue<TValue>(KindOf<TValue>(), binding)), set, required: false);

    /// <summary>Text written in the file, not a variable: an animator parameter, a message.</summary>
    public TaskFields<T> String(string name, Action<T, string?> set, bool required = false) => Add(name, new ConstantValue<string?>(PrefabValue.String), set, required);

    /// <summary>A name of <typeparamref name="TEnum"/>, exactly as declared.</summary>
    public TaskFields<T> Enum<TEnum>(string name, Action<T, TEnum> set)
        where TEnum : struct, System.Enum
        => Add(name, new ConstantValue<TEnum>(PrefabValue.Enum<TEnum>()), set, required: false);

    /// <summary>A layer mask: a list of layer names (as the game registers them for prefabs) or numbers from 0 to 31.</summary>
    public TaskFields<T> LayerMask(string name, Action<T, int> set) => Add(name, LayerMaskValue.Instance, set, required: false);

    /// <summary>
    /// An object, transform or component found from the tree's object when the tree is built: a path of child names
    /// ("Body/Muzzle"; "" is the tree's object itself), taking the first component of the type there. Null for none.
    /// </summary>
    public TaskFields<T> Reference<TRef>(string name, Action<T, TRef?> set)
        where TRef : class
        => Add(name, new ReferenceValue<TRef>(), set, required: false);

    /// <summary>A list of such references; each tree gets its own array.</summary>
    public TaskFields<T> References<TRef>(string name, Action<T, TRef?[]> set)
        where TRef : class
        => Add(name, new ReferencesValue<TRef>(), set, required: false);

    /// <summary>A data asset by address, loaded with the tree file and shared by every tree built from it.</summary>
    public TaskFields<T> Asset<TAsset>(string name, Action<T, TAsset> set)
        where TAsset : class
        => Add(name, new AssetValue<TAsset>(), set, required: false);

    private static VariableType<TValue> KindOf<TValue>()
        => VariableTypes.Of<TValue>() ?? throw new ArgumentException($"{typeof(TValue).Name} is not a kind of tree variable; the kinds are {VariableTypes.NameList}.");

    private TaskFields<T> Add<TValue>(string name, TaskValue<TValue> value, Action<T, TValue> set, bool required)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(set);
        if (TreeFileKeys.IsReserved(name))
        {
            throw new ArgumentException($"'{name}' is a key of every node entry and cannot be a field.", nameof(name));
        }

        if (!_fields.TryAdd(name, new TaskFieldDefinition<T, TValue>(name, _fields.Count, required, value, set)))
        {
            throw new ArgumentException($"The field '{name}' is described twice.", nameof(name));
        }

        return this;
    }
}

/// <summary>One described field: reads its value from the file into an assignment.</summary>
internal abstract class TaskFieldDefinition
{
    protected TaskFieldDefinition(string name, int order, bool required)
    {
        Name = name;
        Order = order;
        Required = required;
    }

    public string Name { get; }

    /// <summary>Where the field stands in its table; setters run in this order.</summary>
    public int Order { get; }

    /// <summary>The file must give it.</summary>
    public bool Required { get; }

    public abstract string Expected { get; }

    public abstract TaskAssignment Read(PrefabJsonNode node, TreeFileReader reader);
}

internal sealed class TaskFieldDefinition<T, TValue> : TaskFieldDefinition
    where T : BehaviourNode
{
    private readonly TaskValue<TValue> _value;
    private readonly Action<T, TValue> _set;

    public TaskFieldDefinition(string name, int order, bool required, TaskValue<TValue> value, Action<T, TValue> set)
        : base(name, order, required)
    {
        _value = value;
        _set = set;
    }

    public override string Expected => _value.Expected;

    public override TaskAssignment Read(PrefabJsonNode node, TreeFileReader reader)
        => new TaskAssignment<T, TValue>(reader.SiteOf(node.Start), Order, _value.Read(node, reader), _set);
}

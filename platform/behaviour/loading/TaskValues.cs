/*
 * Splits a field's life into three steps. A TaskValue checks the JSON once, at load, and returns a
 * TaskSlot; a TaskAssignment pairs that slot with a setter; and Apply asks the slot for a value
 * each time a node is built. The slot decides what trees share: fixed slots hand out one value,
 * while variable, array and reference slots work from the build context or make something new.
 * Anything that depends on the tree or its object must therefore wait for Get.
 */
using Platform.Assets;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>A kind of field value a tree file can hold: how it is written and checked at load, and handed to each tree built.</summary>
internal abstract class TaskValue<T>
{
    /// <summary>What the file must hold, for messages.</summary>
    public abstract string Expected { get; }

    public abstract TaskSlot<T> Read(PrefabJsonNode node, TreeFileReader reader);
}

/// <summary>A field value as read at load, handed out per tree built: each tree gets its own variables and references.</summary>
internal abstract class TaskSlot<T>
{
    public abstract T Get(TreeBuildContext context);
}

/// <summary>
/// Hands the same value to every node built. For a reference type, such as an asset, that means the
/// same instance.
/// </summary>
internal sealed class FixedTaskSlot<T> : TaskSlot<T>
{
    private readonly T _value;

    public FixedTaskSlot(T value) => _value = value;

    public override T Get(TreeBuildContext context) => _value;
}

/// <summary>A constant of a variable field: every node built gets a variable of its own holding it.</summary>
internal sealed class OwnVariableSlot<T> : TaskSlot<SharedVariable<T>>
{
    private readonly VariableType<T> _type;
    private readonly T _value;

    public OwnVariableSlot(VariableType<T> type, T value)
    {
        _type = type;
        _value = value;
    }

    /// <summary>
    /// Makes a new, unnamed variable at each call and passes the constant through the type's Copy,
    /// so the slot's own value is not handed over directly.
    /// </summary>
    public override SharedVariable<T> Get(TreeBuildContext context) => _type.New(null, VariableScope.Task, _type.Copy(_value));
}

/// <summary>
/// Keeps only the name, since each tree has variables of its own, and finds the variable in the
/// context while building.
/// </summary>
internal sealed class TreeVariableSlot<T> : TaskSlot<SharedVariable<T>>
{
    private readonly string _name;

    public TreeVariableSlot(string name) => _name = name;

    public override SharedVariable<T> Get(TreeBuildContext context) => context.Variables.Get<T>(_name);
}

internal sealed class GlobalVariableSlot<T> : TaskSlot<SharedVariable<T>>
{
    private readonly string _name;

    public GlobalVariableSlot(string name) => _name = name;

    /// <summary>
    /// The cast rests on VariableValue.Read having compared the kinds at load. A missing name
    /// throws here, and TaskAssignment.Apply turns that into an error with the field's place.
    /// </summary>
    public override SharedVariable<T> Get(TreeBuildContext context) => (SharedVariable<T>)context.Globals[_name];
}

internal sealed class ArrayTaskSlot<T> : TaskSlot<T[]>
{
    private readonly TaskSlot<T>[] _items;

    public ArrayTaskSlot(TaskSlot<T>[] items) => _items = items;

    /// <summary>
    /// Builds a new array at each call, so a node that changes its array does not change another's.
    /// An empty list gives an empty array, not null.
    /// </summary>
    public override T[] Get(TreeBuildContext context)
    {
        var result = new T[_items.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = _items[i].Get(context);
        }

        return result;
    }
}

/// <summary>
/// Keeps the path as text, because the object it starts from is known only when a tree is built.
/// Without an object, as in the check at load, the result is null and the path stays untested.
/// </summary>
internal sealed class ReferenceTaskSlot<T> : TaskSlot<T?>
    where T : class
{
    private readonly string _path;

    public ReferenceTaskSlot(string path) => _path = path;

    public override T? Get(TreeBuildContext context) => context.Resolve<T>(_path);
}

/// <summary>
/// A variable field: a constant of its kind, or <c>{ "variable": name }</c> / <c>{ "global": name }</c> naming a
/// variable the file declares, of the same kind.
/// </summary>
internal sealed class VariableValue<T> : TaskValue<SharedVariable<T>>
{
    private readonly VariableType<T> _type;
    private readonly FieldBinding _binding;

    public VariableValue(VariableType<T> type, FieldBinding binding)
    {
        _type = type;
        _binding = binding;
        const string bound = "{ \"variable\": name } or { \"global\": name }";
        // A field bound as Variable takes no constant, so its message offers only the two binding
        // forms.
        Expected = binding == FieldBinding.Variable
            ? $"{bound} of {VariableTypes.WithArticle(type.Name)} (the task writes it)"
            : $"{type.Expected}, or {bound} of {VariableTypes.WithArticle(type.Name)}";
    }

    public override string Expected { get; }

    public override TaskSlot<SharedVariable<T>> Read(PrefabJsonNode node, TreeFileReader reader)
    {
        // An object is read as a binding in every case, so a constant of a variable field cannot
        // be written as one.
        if (node.Kind == PrefabJsonKind.Object)
        {
            var (name, scope) = reader.Binding(node, Expected);
            var declared = reader.Declared(name, scope, node);
            // Kinds must match with no conversion between them; the cast in GlobalVariableSlot
            // depends on it.
            if (declared.Type != _type)
            {
                throw reader.Error(node, $"the {(scope == VariableScope.Global ? "global" : "variable")} \"{name}\" is {VariableTypes.WithArticle(declared.Type.Name)}; this field takes {VariableTypes.WithArticle(_type.Name)}");
            }

            return scope == VariableScope.Global ? new GlobalVariableSlot<T>(name) : new TreeVariableSlot<T>(name);
        }

        if (_binding == FieldBinding.Variable)
        {
            throw reader.Expected(node, Expected);
        }

        try
        {
            return new OwnVariableSlot<T>(_type, _type.Read(node, reader));
        }
        catch (BehaviourTreeFormatException e) when (e.Reason.StartsWith("expected ", StringComparison.Ordinal))
        {
            throw reader.Expected(node, Expected);
        }
    }
}

internal sealed class VariableListValue<T> : TaskValue<SharedVariable<T>[]>
{
    private readonly VariableValue<T> _item;

    public VariableListValue(VariableValue<T> item)
    {
        _item = item;
        Expected = $"a list, each item {item.Expected}";
    }

    public override string Expected { get; }

    public override TaskSlot<SharedVariable<T>[]> Read(PrefabJsonNode node, TreeFileReader reader)
    {
        if (node.Kind != PrefabJsonKind.Array)
        {
            throw reader.Expected(node, Expected);
        }

        // Read before the loop, because InField changes the reader's field. Each index is then
        // added to the list's own name: groupValue gives groupValue[0], then groupValue[1].
        var field = reader.Field;
        var items = new TaskSlot<SharedVariable<T>>[node.Items.Count];
        for (var i = 0; i < items.Length; i++)
        {
            var item = node.Items[i];
            items[i] = reader.InField($"{field}[{i}]", () => _item.Read(item, reader));
        }

        return new ArrayTaskSlot<SharedVariable<T>>(items);
    }
}

/// <summary>A plain value written in the file, read as a prefab field of that kind would be.</summary>
internal sealed class ConstantValue<T> : TaskValue<T>
{
    private readonly PrefabValue<T> _kind;

    public ConstantValue(PrefabValue<T> kind) => _kind = kind;

    public override string Expected => _kind.Expected;

    /// <summary>
    /// Read once at load, so a bad constant fails the file and not a later build.
    /// </summary>
    public override TaskSlot<T> Read(PrefabJsonNode node, TreeFileReader reader) => new FixedTaskSlot<T>(reader.Constant(_kind, node));
}

internal sealed class LayerMaskValue : TaskValue<int>
{
    /// <summary>
    /// One instance is enough, as the class holds no state.
    /// </summary>
    public static readonly LayerMaskValue Instance = new();

    public override string Expected => "a list of layer names or numbers from 0 to 31";

    public override TaskSlot<int> Read(PrefabJsonNode node, TreeFileReader reader) => new FixedTaskSlot<int>(reader.LayerMask(node, Expected));
}

internal sealed class ReferenceValue<T> : TaskValue<T?>
    where T : class
{
    /// <summary>
    /// An object and its transform need no component, so only other types are named in the message.
    /// </summary>
    public override string Expected => typeof(T) == typeof(GameObject) || typeof(T) == typeof(Transform)
        ? "a path of child names from the tree's object (\"\" for the object itself), or null"
        : $"a path of child names from the tree's object to one with a {typeof(T).Name} (\"\" for the object itself), or null";

    /// <summary>
    /// Null is a valid value and gives a fixed null; a path is only stored, so a wrong one shows up
    /// when a tree is built on an object.
    /// </summary>
    public override TaskSlot<T?> Read(PrefabJsonNode node, TreeFileReader reader) => node.Kind switch
    {
        PrefabJsonKind.Null => new FixedTaskSlot<T?>(null),
        PrefabJsonKind.String => new ReferenceTaskSlot<T>(node.Text!),
        _ => throw reader.Expected(node, Expected),
    };
}

internal sealed class ReferencesValue<T> : TaskValue<T?[]>
    where T : class
{
    private readonly ReferenceValue<T> _item = new();

    public override string Expected => $"a list, each item {_item.Expected}";

    /// <summary>
    /// Null items are kept as null entries, so the array has as many items as the file's list.
    /// </summary>
    public override TaskSlot<T?[]> Read(PrefabJsonNode node, TreeFileReader reader)
    {
        if (node.Kind != PrefabJsonKind.Array)
        {
            throw reader.Expected(node, Expected);
        }

        var field = reader.Field;
        var items = new TaskSlot<T?>[node.Items.Count];
        for (var i = 0; i < items.Length; i++)
        {
            var item = node.Items[i];
            items[i] = reader.InField($"{field}[{i}]", () => _item.Read(item, reader));
        }

        return new ArrayTaskSlot<T?>(items);
    }
}

internal sealed class AssetValue<T> : TaskValue<T>
    where T : class
{
    public override string Expected => $"the address of a {typeof(T).Name} asset";

    /// <summary>
    /// The asset is loaded with the tree file, and every tree built gets that same asset.
    /// </summary>
    public override TaskSlot<T> Read(PrefabJsonNode node, TreeFileReader reader) => new FixedTaskSlot<T>(reader.LoadAsset<T>(node, Expected));
}

/// <summary>One field of one node with its value, and where the file set it.</summary>
internal abstract class TaskAssignment
{
    protected TaskAssignment(TreeErrorSite site, int order)
    {
        Site = site;
        Order = order;
    }

    public TreeErrorSite Site { get; }

    /// <summary>
    /// The place of this field among its node's setters; ReadTyped sorts by it, lowest first.
    /// </summary>
    public int Order { get; }

    public abstract void Apply(BehaviourNode node, TreeBuildContext context);
}

internal sealed class TaskAssignment<T, TValue> : TaskAssignment
    where T : BehaviourNode
{
    private readonly TaskSlot<TValue> _value;
    private readonly Action<T, TValue> _set;

    public TaskAssignment(TreeErrorSite site, int order, TaskSlot<TValue> value, Action<T, TValue> set)
        : base(site, order)
    {
        _value = value;
        _set = set;
    }

    public override void Apply(BehaviourNode node, TreeBuildContext context)
    {
        try
        {
            // The cast holds as long as the assignment is applied to a node of the type it was
            // read for, which NodePlan keeps by storing both together.
            _set((T)node, _value.Get(context));
        }
        catch (Exception e) when (e is not (BehaviourTreeBindException or BehaviourTreeFormatException))
        {
            throw context.Failure(Site, e);
        }
    }
}

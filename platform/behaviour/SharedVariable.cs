namespace Platform.BehaviourTrees;

/// <summary>Whose a variable is: one task's own constant, its tree's, or every tree's of the scene.</summary>
public enum VariableScope
{
    Task = 0,
    Tree = 1,
    Global = 2,
}

/// <summary>
/// A value that tasks read and write through a field. A field bound to a tree or global variable holds that variable
/// itself, so a write is seen by every node bound to the same name; an unbound field holds a variable of its own.
/// </summary>
public abstract class SharedVariable
{
    private protected SharedVariable(string? name, VariableScope scope)
    {
        Name = name;
        Scope = scope;
    }

    /// <summary>The name in the tree (or the scene); none for a task's own constant.</summary>
    public string? Name { get; }

    public VariableScope Scope { get; }

    public abstract VariableType Type { get; }

    /// <summary>The value as an object, for messages and inspection; reading it may allocate.</summary>
    public abstract object? BoxedValue { get; }

    public override string ToString() => $"{(Name is null ? "constant" : $"\"{Name}\"")} ({Type.Name}) = {BoxedValue ?? "none"}";
}

/// <summary>A shared variable of one of the kinds of <see cref="VariableTypes"/>.</summary>
public sealed class SharedVariable<T> : SharedVariable
{
    private readonly VariableType<T> _type;

    /// <summary>A task's own variable holding <paramref name="value"/>: the default of a field until a file sets it.</summary>
    public SharedVariable(T value)
        : this(null, VariableScope.Task, VariableTypes.Of<T>() ?? throw new ArgumentException($"{typeof(T).Name} is not a kind of tree variable; the kinds are {VariableTypes.NameList}.", nameof(value)), value)
    {
    }

    internal SharedVariable(string? name, VariableScope scope, VariableType<T> type, T value)
        : base(name, scope)
    {
        _type = type;
        Value = value;
    }

    public T Value { get; set; }

    public override VariableType Type => _type;

    public override object? BoxedValue => Value;
}

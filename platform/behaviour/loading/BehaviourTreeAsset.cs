using Platform.Assets;

namespace Platform.BehaviourTrees;

/// <summary>
/// A tree file, read and checked: its variables with their first values, the scene globals it uses, and its nodes.
/// Load it by address (<c>assets.Load&lt;BehaviourTreeAsset&gt;("behaviour/goblin")</c>) and give it to a
/// <see cref="BehaviourTree"/>; every tree built from it gets nodes and variables of its own.
/// </summary>
public sealed class BehaviourTreeAsset : IAssetDependencies
{
    private readonly IDisposable[] _dependencies;

    internal BehaviourTreeAsset(string address, string file, VariableDeclaration[] variables, VariableDeclaration[] globals, NodePlan root, IDisposable[] dependencies)
    {
        Address = address;
        File = file;
        Variables = variables;
        Globals = globals;
        Root = root;
        _dependencies = dependencies;
    }

    public string Address { get; }

    /// <summary>The file, as messages show it.</summary>
    public string File { get; }

    /// <summary>The tree's own variables, with those of the trees it includes.</summary>
    public IReadOnlyList<VariableDeclaration> Variables { get; }

    /// <summary>The scene globals the tree uses, with those of the trees it includes.</summary>
    public IReadOnlyList<VariableDeclaration> Globals { get; }

    internal NodePlan Root { get; }

    void IAssetDependencies.ReleaseDependencies()
    {
        foreach (var dependency in _dependencies)
        {
            dependency.Dispose();
        }
    }
}

/// <summary>A variable a tree file declares: its name, its kind and, for a tree variable, the value it starts with.</summary>
public sealed class VariableDeclaration
{
    private readonly object? _value;

    internal VariableDeclaration(string name, VariableType type, object? value, bool hasValue)
    {
        Name = name;
        Type = type;
        _value = value;
        HasValue = hasValue;
    }

    public string Name { get; }

    public VariableType Type { get; }

    /// <summary>Whether the file gave a first value; otherwise the kind's default.</summary>
    public bool HasValue { get; }

    internal SharedVariable CreateVariable(VariableScope scope) => Type.Create(Name, scope, _value, HasValue);
}

using System.Diagnostics.CodeAnalysis;
using Platform.Assets;

namespace Platform.BehaviourTrees;

/// <summary>
/// Variables by name, as the game's gateways read and write them. A name the table lacks, or a kind other than the
/// variable's, is an error that names the variable and the kind it has.
/// </summary>
public abstract class SharedVariables
{
    private protected readonly Dictionary<string, SharedVariable> _byName = new(StringComparer.Ordinal);

    /// <summary>"the tree 'behaviour/goblin' on 'Goblin'", for messages.</summary>
    protected abstract string Owner { get; }

    public IReadOnlyCollection<SharedVariable> All => _byName.Values;

    public int Count => _byName.Count;

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>The variable named <paramref name="name"/>, of any kind; a missing one throws.</summary>
    public SharedVariable this[string name] => _byName.TryGetValue(name, out var variable) ? variable : throw Missing(name);

    /// <summary>The variable itself, to keep and read each frame without looking it up again.</summary>
    public SharedVariable<T> Get<T>(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.TryGetValue(name, out var variable) ? Typed<T>(variable) : throw Missing(name);
    }

    /// <summary>False when there is no variable of that name; one of another kind still throws.</summary>
    public bool TryGet<T>(string name, [NotNullWhen(true)] out SharedVariable<T>? variable)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var found))
        {
            variable = Typed<T>(found);
            return true;
        }

        variable = null;
        return false;
    }

    public T GetValue<T>(string name) => Get<T>(name).Value;

    public virtual void SetValue<T>(string name, T value) => Get<T>(name).Value = value;

    private protected SharedVariable<T> Typed<T>(SharedVariable variable)
        => variable as SharedVariable<T> ?? throw new BehaviourVariableException(variable.Name!,
            $"The variable \"{variable.Name}\" of {Owner} is {VariableTypes.WithArticle(variable.Type.Name)}, not {VariableTypes.WithArticle(VariableTypes.NameOf<T>())}.");

    private protected BehaviourVariableException Missing(string name)
        => new(name, $"{char.ToUpperInvariant(Owner[0])}{Owner[1..]} has no variable \"{name}\"{PrefabNames.Among("it has", name, _byName.Keys)}.");
}

/// <summary>One tree's own variables, made from the variables its file declares with their values.</summary>
public sealed class TreeVariables : SharedVariables
{
    private readonly string _owner;

    internal TreeVariables(BehaviourTreeAsset asset, string owner)
    {
        _owner = owner;
        foreach (var declaration in asset.Variables)
        {
            _byName.Add(declaration.Name, declaration.CreateVariable(VariableScope.Tree));
        }
    }

    protected override string Owner => _owner;
}

/// <summary>
/// The variables every tree of one scene shares ("Group1ActionType"). A new scene starts with none; trees add the
/// globals they declare when they start, and the game may set one before any tree has.
/// </summary>
public sealed class BehaviourGlobals : SharedVariables
{
    private readonly string _owner;

    internal BehaviourGlobals(string owner) => _owner = owner;

    protected override string Owner => _owner;

    /// <summary>Sets the global, adding it (of the kind of <typeparamref name="T"/>) when the scene has none of that name.</summary>
    public override void SetValue<T>(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_byName.TryGetValue(name, out var variable))
        {
            var type = VariableTypes.Of<T>() ?? throw new ArgumentException($"{typeof(T).Name} is not a kind of tree variable; the kinds are {VariableTypes.NameList}.", nameof(value));
            _byName.Add(name, type.New(name, VariableScope.Global, value));
            return;
        }

        Typed<T>(variable).Value = value;
    }

    /// <summary>The scene's global for a tree that declares it; the first to declare it adds it with its kind's default.</summary>
    internal SharedVariable Bind(VariableDeclaration declaration, string tree)
    {
        if (_byName.TryGetValue(declaration.Name, out var variable))
        {
            return variable.Type == declaration.Type
                ? variable
                : throw new BehaviourVariableException(declaration.Name,
                    $"{tree} declares the global \"{declaration.Name}\" {VariableTypes.WithArticle(declaration.Type.Name)}, but {Owner} holds it as {VariableTypes.WithArticle(variable.Type.Name)}.");
        }

        variable = declaration.CreateVariable(VariableScope.Global);
        _byName.Add(declaration.Name, variable);
        return variable;
    }
}

/// <summary>A variable that is not there, or not of the kind asked for.</summary>
public sealed class BehaviourVariableException : Exception
{
    public BehaviourVariableException(string variableName, string message)
        : base(message)
    {
        VariableName = variableName;
    }

    public string VariableName { get; }
}

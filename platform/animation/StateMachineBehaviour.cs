using System.Text.Json;

namespace Platform.Animation;

/// <summary>
/// Code a controller's state runs while an animator plays it: designers list behaviours per state in the controller
/// file (<c>"behaviours": [{ "kind": "...", fields }]</c>). Each animator has its own instance of each behaviour of each
/// state, made when it first enters the state. Enter runs when the state starts (a transition into it, a Play or a
/// CrossFade, or the layer's first frame), update once a frame while it plays (the frame it is entered included), exit
/// when it is left (the end of a transition out, or a Play or CrossFade to another state).
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <param name="stateInfo">The state's time is not wrapped: its second loop runs from 1 to 2.</param>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}

/// <summary>Registers a subsystem's state behaviour kinds; bound in the application context and read before the first controller loads.</summary>
public interface IAnimatorStateBehaviourSource
{
    void Register(AnimatorStateBehaviourKinds kinds);
}

/// <summary>The behaviour kinds controller files may name, each once, with a function that makes one from its fields.</summary>
public sealed class AnimatorStateBehaviourKinds
{
    private readonly Dictionary<string, Func<StateBehaviourFields, StateMachineBehaviour>> _kinds = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _kinds.Keys;

    /// <summary>
    /// Registers <paramref name="kind"/>. <paramref name="create"/> reads the entry's fields and makes a behaviour; it
    /// runs once when the controller is built (so a bad field fails the load) and again for each animator.
    /// </summary>
    public AnimatorStateBehaviourKinds Add<T>(string kind, Func<StateBehaviourFields, T> create)
        where T : StateMachineBehaviour
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(create);
        if (!_kinds.TryAdd(kind, create))
        {
            throw new InvalidOperationException($"The state behaviour kind '{kind}' is registered already.");
        }

        return this;
    }

    internal bool TryGet(string kind, out Func<StateBehaviourFields, StateMachineBehaviour> create) => _kinds.TryGetValue(kind, out create!);
}

/// <summary>
/// The fields of one behaviour entry, read by name. A field of the wrong type throws naming it as the file does; a
/// field no reader asked for fails the load, so a misspelt name is not silently left at its default.
/// </summary>
public sealed class StateBehaviourFields
{
    private readonly IReadOnlyDictionary<string, JsonElement> _values;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    internal StateBehaviourFields(string field, IReadOnlyDictionary<string, JsonElement> values)
    {
        Field = field;
        _values = values;
    }

    /// <summary>Where the entry is in its file, "layers[0].states[1].behaviours[0]".</summary>
    public string Field { get; }

    public string String(string name)
    {
        var value = Take(name);
        return value is { ValueKind: JsonValueKind.String } text && !string.IsNullOrWhiteSpace(text.GetString())
            ? text.GetString()!
            : throw Bad(name, "a name is needed");
    }

    public bool Bool(string name, bool fallback = false)
        => Take(name) switch
        {
            null => fallback,
            { ValueKind: JsonValueKind.True } => true,
            { ValueKind: JsonValueKind.False } => false,
            _ => throw Bad(name, "it is true or false"),
        };

    public float Float(string name, float fallback = 0f)
    {
        var value = Take(name);
        if (value is null)
        {
            return fallback;
        }

        return value.Value.ValueKind == JsonValueKind.Number && value.Value.TryGetSingle(out var number) && float.IsFinite(number)
            ? number
            : throw Bad(name, "it is a finite number");
    }

    /// <summary>A curve written as a clip's curves are (keys, interpolation, preWrap, postWrap), without path or property.</summary>
    public AnimationCurve Curve(string name, AnimationCurve fallback)
    {
        ArgumentNullException.ThrowIfNull(fallback);
        var value = Take(name);
        if (value is null)
        {
            return fallback;
        }

        AnimationCurveDefinition? definition;
        try
        {
            definition = value.Value.Deserialize(AnimationJsonContext.Default.AnimationCurveDefinition);
        }
        catch (JsonException e)
        {
            throw Bad(name, e.Message, e);
        }

        if (definition is null || definition.Property is not null || definition.Path.Length > 0)
        {
            throw Bad(name, "a curve here has keys and no path or property");
        }

        return AnimationClip.BuildCurve($"{Field}.{name}", definition);
    }

    internal void CheckAllRead()
    {
        foreach (var name in _values.Keys)
        {
            if (!_read.Contains(name))
            {
                throw new AnimationDefinitionException($"{Field}.{name}", "this behaviour has no such field");
            }
        }
    }

    private JsonElement? Take(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _read.Add(name);
        return _values.TryGetValue(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;
    }

    private AnimationDefinitionException Bad(string name, string problem, Exception? inner = null) => new($"{Field}.{name}", problem, inner);
}

/// <summary>A behaviour entry of a state, checked: what makes each animator's instance.</summary>
internal sealed class StateBehaviourRecipe
{
    private readonly string _field;
    private readonly IReadOnlyDictionary<string, JsonElement> _values;
    private readonly Func<StateBehaviourFields, StateMachineBehaviour> _create;

    private StateBehaviourRecipe(string field, string kind, IReadOnlyDictionary<string, JsonElement> values, Func<StateBehaviourFields, StateMachineBehaviour> create)
    {
        _field = field;
        Kind = kind;
        _values = values;
        _create = create;
    }

    public string Kind { get; }

    public static StateBehaviourRecipe Check(string field, AnimatorStateBehaviourDefinition? authored, AnimatorStateBehaviourKinds? kinds)
    {
        if (authored is null)
        {
            throw new AnimationDefinitionException(field, "the behaviour is empty");
        }

        if (string.IsNullOrWhiteSpace(authored.Kind))
        {
            throw new AnimationDefinitionException(field + ".kind", "a behaviour needs its kind");
        }

        if (kinds is null || !kinds.TryGet(authored.Kind, out var create))
        {
            var known = kinds is null || kinds.Names.Count == 0 ? "none is registered" : "known: " + string.Join(", ", kinds.Names.Order(StringComparer.Ordinal));
            throw new AnimationDefinitionException(field + ".kind", $"\"{authored.Kind}\" is not a state behaviour kind ({known})");
        }

        var recipe = new StateBehaviourRecipe(field, authored.Kind, authored.Fields ?? new Dictionary<string, JsonElement>(), create);
        recipe.Create();
        return recipe;
    }

    public StateMachineBehaviour Create()
    {
        var fields = new StateBehaviourFields(_field, _values);
        var behaviour = _create(fields) ?? throw new InvalidOperationException($"The state behaviour kind '{Kind}' made nothing.");
        fields.CheckAllRead();
        return behaviour;
    }
}

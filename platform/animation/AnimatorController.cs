namespace Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A flag that a transition clears when it takes it.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,

    /// <summary>An int equals the threshold.</summary>
    Equals,
    NotEqual,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, bool defaultBool)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimatorParameterType Type { get; }

    public float DefaultFloat { get; }

    public int DefaultInt { get; }

    public bool DefaultBool { get; }

    /// <summary>Where an animator playing the controller keeps this parameter's value: one slot for each name hash.</summary>
    internal int Slot { get; set; }
}

public sealed class AnimatorCondition
{
    internal AnimatorCondition(AnimatorParameter parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public AnimatorParameter Parameter { get; }

    public AnimatorConditionMode Mode { get; }

    public float Threshold { get; }
}

public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorCondition[] conditions, float? exitTime, float duration, float offset, bool canTransitionToSelf)
    {
        ConditionArray = conditions;
        HasExitTime = exitTime is not null;
        ExitTime = exitTime ?? 0f;
        Duration = duration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>Set once the layer's states are all made.</summary>
    public AnimatorState Destination { get; internal set; } = null!;

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;

    public bool HasExitTime { get; }

    /// <summary>Normalised time of the source state from which the transition may be taken.</summary>
    public float ExitTime { get; }

    /// <summary>Seconds of cross-fade.</summary>
    public float Duration { get; }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; }

    public bool CanTransitionToSelf { get; }

    internal AnimatorCondition[] ConditionArray { get; }
}

public sealed class AnimatorState
{
    internal AnimatorState(AnimatorLayer layer, int index, string name, AnimationClip? clip, int clipIndex, float speed,
        AnimatorParameter? speedParameter, AnimatorParameter? timeParameter)
    {
        Layer = layer;
        Index = index;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        Clip = clip;
        ClipIndex = clipIndex;
        Speed = speed;
        SpeedParameter = speedParameter;
        TimeParameter = timeParameter;
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    /// <summary>The hash of the state's own name.</summary>
    public int NameHash { get; }

    /// <summary>The hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; }

    public AnimatorParameter? SpeedParameter { get; }

    public AnimatorParameter? TimeParameter { get; }

    /// <summary>Seconds of one play through: the clip's, or one second for a state without a clip.</summary>
    public float Length => Clip?.Length ?? 1f;

    public bool Loop => Clip?.Loop ?? false;

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;

    internal int Index { get; }

    /// <summary>Where the clip is in the controller's clip list; -1 for none.</summary>
    internal int ClipIndex { get; }

    internal AnimatorTransition[] TransitionArray { get; set; } = [];

    /// <summary>The state's behaviour entries; each animator makes its own instances of them.</summary>
    internal StateBehaviourRecipe[] Behaviours { get; set; } = [];

    /// <summary>The kinds of the state's behaviours, in their order.</summary>
    public IEnumerable<string> BehaviourKinds => Behaviours.Select(static b => b.Kind);
}

public sealed class AnimatorLayer
{
    internal AnimatorLayer(int index, string name, float defaultWeight)
    {
        Index = index;
        Name = name;
        DefaultWeight = defaultWeight;
    }

    public int Index { get; }

    public string Name { get; }

    public float DefaultWeight { get; }

    public IReadOnlyList<AnimatorState> States => StateArray;

    public AnimatorState DefaultState { get; internal set; } = null!;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateArray;

    internal AnimatorState[] StateArray { get; set; } = [];

    internal AnimatorTransition[] AnyStateArray { get; set; } = [];

    /// <summary>The state with this name hash, or with this "Layer.State" hash; null for none.</summary>
    public AnimatorState? FindState(int hash)
    {
        foreach (var state in StateArray)
        {
            if (state.NameHash == hash || state.FullPathHash == hash)
            {
                return state;
            }
        }

        return null;
    }
}

/// <summary>
/// An animator's state machines and parameters, shared by every animator that plays it. Made by
/// <see cref="Build(string, AnimatorControllerDefinition, Func{string, AnimationClip}, AnimatorStateBehaviourKinds)"/> from its authored form.
/// </summary>
public sealed partial class AnimatorController
{
    private AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => ParameterArray;

    public IReadOnlyList<AnimatorLayer> Layers => LayerArray;

    internal AnimatorParameter[] ParameterArray { get; private set; } = [];

    // Each name hash's slot; a later parameter of the same hash takes the earlier one's slot.
    private Dictionary<int, int> _slots = new();

    internal AnimatorLayer[] LayerArray { get; private set; } = [];

    /// <summary>Every clip of every state, once each.</summary>
    internal AnimationClip[] Clips { get; private set; } = [];

    /// <summary>Whether some clip has events: its animators make room for them ahead.</summary>
    internal bool HasEvents { get; private set; }

    /// <summary>Every (path, property) that some clip animates: the animator keeps one value of each.</summary>
    internal (string Path, AnimatedProperty Property)[] Bindings { get; private set; } = [];

    /// <summary>For each clip, for each of its curves, the binding it drives.</summary>
    internal int[][] CurveBindings { get; private set; } = [];

    /// <summary>With one layer, by its state's index: how a steady loop writes the state's clip; null for a state that cannot loop so.</summary>
    internal LoopPlan?[] LoopPlans { get; private set; } = [];

    /// <summary>How many transform and active tracks a pose of every binding's object binds: a pose that found them all lays them out as the plans count them.</summary>
    internal (int Transforms, int Actives) TrackCounts { get; private set; }

    /// <summary>The slot of the parameter with this name hash; -1 for none.</summary>
    internal int SlotOf(int nameHash) => _slots.TryGetValue(nameHash, out var slot) ? slot : -1;

    public AnimatorParameter? FindParameter(int nameHash)
    {
        foreach (var parameter in ParameterArray)
        {
            if (parameter.NameHash == nameHash)
            {
                return parameter;
            }
        }

        return null;
    }

    public override string ToString() => Name;
}

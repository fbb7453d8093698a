/*
 * Turns an authored definition into a controller that animators can share, or throws at the first
 * field that breaks a rule. Build works in a fixed order: parameters and their slots, then the
 * layers, then the curve bindings and loop plans, because later steps read what earlier ones
 * stored on the controller. Inside a layer the states are made before the transitions, so a
 * transition can name a state listed after its own. One clip list runs through all the layers, and
 * states keep indexes into it, so its order has to stay as it was filled. The caller gets the
 * controller only when it is complete; a failure hands back nothing half made.
 */
namespace Platform.Animation;

// Checking an authored controller and making its runtime form. Every error names the field as the JSON does.
public sealed partial class AnimatorController
{
    /// <summary>
    /// Checks the authored controller and makes it, loading each state's clip through <paramref name="clips"/> by its
    /// address, and each state's behaviours through <paramref name="behaviours"/> by their kind. A bad field, or a clip
    /// that cannot be loaded, throws <see cref="AnimationDefinitionException"/> naming it.
    /// </summary>
    public static AnimatorController Build(string name, AnimatorControllerDefinition definition, Func<string, AnimationClip> clips, AnimatorStateBehaviourKinds? behaviours = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentNullException.ThrowIfNull(clips);
        var controller = new AnimatorController(name);
        // Parameters come first because slots, state speed and time parameters, and conditions are
        // all resolved against ParameterArray.
        controller.ParameterArray = BuildParameters(definition.Parameters);
        controller.AssignSlots();
        if (definition.Layers.Count == 0)
        {
            throw new AnimationDefinitionException("layers", "a controller needs at least one layer");
        }

        // Shared by every layer, so a clip played by states of two layers is listed once and both
        // states hold the same index.
        var clipList = new List<AnimationClip>();
        var layers = new AnimatorLayer[definition.Layers.Count];
        for (var i = 0; i < layers.Length; i++)
        {
            // The array being filled is passed in as well, for the check on repeated names. Its
            // entries from i onwards are still null, so BuildLayer may look only at the first i.
            layers[i] = controller.BuildLayer(i, definition.Layers[i], layers, clips, clipList, behaviours);
        }

        // Layers and clips have to be in place before BindCurves, which walks Clips and ends in
        // PlanLoops, which reads LayerArray.
        controller.LayerArray = layers;
        controller.Clips = [.. clipList];
        controller.HasEvents = Array.Exists(controller.Clips, static clip => clip.Events.Count > 0);
        controller.BindCurves();
        return controller;
    }

    /// <summary>
    /// Numbers the distinct name hashes in the order they first appear. Parameters whose hashes are
    /// equal share a slot, and so a value: hashes 7, 9, 7 get slots 0, 1, 0. Slots therefore run
    /// without gaps from 0, and there can be fewer of them than parameters.
    /// </summary>
    private void AssignSlots()
    {
        _slots = new Dictionary<int, int>(ParameterArray.Length);
        foreach (var p in ParameterArray)
        {
            if (!_slots.TryGetValue(p.NameHash, out var slot))
            {
                slot = _slots.Count;
                _slots.Add(p.NameHash, slot);
            }

            p.Slot = slot;
        }
    }

    private static AnimatorParameter[] BuildParameters(List<AnimatorParameterDefinition> authored)
    {
        var parameters = new AnimatorParameter[authored.Count];
        for (var i = 0; i < parameters.Length; i++)
        {
            var field = $"parameters[{i}]";
            var p = authored[i] ?? throw new AnimationDefinitionException(field, "the parameter is empty");
            // Only the first i entries are filled; reading Name from a later one would fail on
            // null.
            var name = RequireName(field, p.Name, "parameter", parameters.Take(i).Select(x => x.Name), string.Empty);
            var type = p.Type switch
            {
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                var other => throw new AnimationDefinitionException(field + ".type", $"\"{other}\" is not float, int, bool or trigger"),
            };
            // Without an authored default this is number 0 and no flag, so the parameter starts at
            // 0 or false and the check below is skipped.
            var value = p.Default ?? default;
            var isFlag = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            // A bool or trigger has to be given a flag and a float or int must not be, so true for
            // an int is refused, as is 1 for a bool. An int must also be whole and within plus or
            // minus 2147483647, which makes the cast to int below exact: 3 passes, 2.5 does not.
            if (p.Default is not null && (isFlag != value.Flag.HasValue || !double.IsFinite(value.Number)
                                          || (type == AnimatorParameterType.Int && (value.Number != Math.Floor(value.Number) || Math.Abs(value.Number) > int.MaxValue))))
            {
                throw new AnimationDefinitionException(field + ".default", $"the {p.Type} parameter \"{name}\" cannot start at {(value.Flag?.ToString().ToLowerInvariant() ?? value.Number.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
            }

            // The number is stored in both forms whatever the type, so a float starting at 2.75
            // also has a DefaultInt of 2. Type tells which one counts.
            parameters[i] = new AnimatorParameter(name, type, (float)value.Number, (int)value.Number, value.Flag ?? false);
        }

        return parameters;
    }

    private AnimatorLayer BuildLayer(int index, AnimatorLayerDefinition? authored, AnimatorLayer[] earlier, Func<string, AnimationClip> clips, List<AnimationClip> clipList, AnimatorStateBehaviourKinds? behaviours)
    {
        var field = $"layers[{index}]";
        if (authored is null)
        {
            throw new AnimationDefinitionException(field, "the layer is empty");
        }

        var name = RequireName(field, authored.Name, "layer", earlier.Take(index).Select(x => x.Name), string.Empty);
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(authored.Weight >= 0f && authored.Weight <= 1f))
        {
            throw new AnimationDefinitionException(field + ".weight", $"{authored.Weight} is not a weight from 0 to 1");
        }

        if (authored.States.Count == 0)
        {
            throw new AnimationDefinitionException(field + ".states", "a layer needs at least one state");
        }

        // The first layer always gets weight 1. Its authored weight is still range checked above,
        // but otherwise ignored.
        var layer = new AnimatorLayer(index, name, index == 0 ? 1f : authored.Weight);
        var states = new AnimatorState[authored.States.Count];
        for (var s = 0; s < states.Length; s++)
        {
            // BuildState refuses a null entry, which is why the next line can read the same
            // entry's Behaviours without a check.
            states[s] = BuildState(layer, s, $"{field}.states[{s}]", authored.States[s], states, clips, clipList);
            states[s].Behaviours = BuildBehaviours($"{field}.states[{s}].behaviours", authored.States[s].Behaviours, behaviours);
        }

        // Has to be set before any BuildTransitions call, which finds destinations in
        // layer.StateArray; with the array still empty every destination would be reported as
        // missing.
        layer.StateArray = states;
        // Leaving the default state out picks the first one. A name that is given must match
        // exactly, or the build fails rather than falling back.
        layer.DefaultState = authored.DefaultState is null
            ? states[0]
            : Array.Find(states, st => st.Name == authored.DefaultState)
              ?? throw new AnimationDefinitionException(field + ".defaultState", $"no state \"{authored.DefaultState}\" in layer \"{name}\"");

        // A second pass over the states, so that state 0 can lead to state 2 and loops between
        // states work.
        for (var s = 0; s < states.Length; s++)
        {
            states[s].TransitionArray = BuildTransitions($"{field}.states[{s}].transitions", authored.States[s].Transitions, layer, anyState: false);
        }

        layer.AnyStateArray = BuildTransitions(field + ".anyStateTransitions", authored.AnyStateTransitions, layer, anyState: true);
        return layer;
    }

    private AnimatorState BuildState(AnimatorLayer layer, int index, string field, AnimatorStateDefinition? authored, AnimatorState[] earlier,
        Func<string, AnimationClip> clips, List<AnimationClip> clipList)
    {
        if (authored is null)
        {
            throw new AnimationDefinitionException(field, "the state is empty");
        }

        var name = RequireName(field, authored.Name, "state", earlier.Take(index).Select(x => x.Name), $" of layer \"{layer.Name}\"");
        if (!float.IsFinite(authored.Speed))
        {
            throw new AnimationDefinitionException(field + ".speed", "a state's speed is a finite number");
        }

        AnimationClip? clip = null;
        // Stays -1 for a state without a clip, which is allowed; anything indexing by ClipIndex
        // has to check for it.
        var clipIndex = -1;
        if (authored.Clip is not null)
        {
            // Whatever the loader throws is wrapped so the error names the field and keeps the
            // cause as its inner exception. Running out of memory is let through, as it says
            // nothing about the definition.
            try
            {
                clip = clips(authored.Clip);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new AnimationDefinitionException(field + ".clip", $"the clip \"{authored.Clip}\" cannot be loaded: {e.Message}", e);
            }

            // Looks for the loaded clip, not its address, so two addresses that yield the same
            // clip share an entry. States playing walk, run, walk get indexes 0, 1, 0.
            clipIndex = clipList.IndexOf(clip);
            if (clipIndex < 0)
            {
                clipIndex = clipList.Count;
                clipList.Add(clip);
            }
        }

        return new AnimatorState(layer, index, name, clip, clipIndex, authored.Speed,
            FloatParameter(field + ".speedParameter", authored.SpeedParameter),
            FloatParameter(field + ".timeParameter", authored.TimeParameter));
    }

    /// <summary>
    /// A missing list and an empty one both mean no behaviours. Each entry is checked here while
    /// the controller is built, with its own indexed field name for errors.
    /// </summary>
    private static StateBehaviourRecipe[] BuildBehaviours(string field, List<AnimatorStateBehaviourDefinition>? authored, AnimatorStateBehaviourKinds? kinds)
    {
        if (authored is null || authored.Count == 0)
        {
            return [];
        }

        var recipes = new StateBehaviourRecipe[authored.Count];
        for (var b = 0; b < recipes.Length; b++)
        {
            recipes[b] = StateBehaviourRecipe.Check($"{field}[{b}]", authored[b], kinds);
        }

        return recipes;
    }

    // A name that is given, and not given to an earlier one of the same kind.
    private static string RequireName(string field, string? name, string kind, IEnumerable<string> earlier, string where)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new AnimationDefinitionException(field + ".name", $"a {kind} needs a name");
        }

        // The position in the earlier names is also the index shown in the message, such as "Run"
        // is also state 0 of layer "Base". The comparison is exact, so "run" and "Run" are
        // different names. Lookups by name elsewhere take the first match and rely on this
        // uniqueness.
        var taken = earlier.ToList().IndexOf(name);
        return taken < 0 ? name : throw new AnimationDefinitionException(field + ".name", $"\"{name}\" is also {kind} {taken}{where}");
    }

    /// <summary>
    /// Null means the state uses no such parameter and is passed on as null. An empty string is not
    /// null: it is looked up and fails, since no parameter can have a blank name.
    /// </summary>
    private AnimatorParameter? FloatParameter(string field, string? name)
    {
        if (name is null)
        {
            return null;
        }

        var parameter = Array.Find(ParameterArray, p => p.Name == name)
                        ?? throw new AnimationDefinitionException(field, $"no parameter \"{name}\"");
        return parameter.Type == AnimatorParameterType.Float
            ? parameter
            : throw new AnimationDefinitionException(field, $"\"{name}\" is not a float parameter");
    }

    private AnimatorTransition[] BuildTransitions(string field, List<AnimatorTransitionDefinition> authored, AnimatorLayer layer, bool anyState)
    {
        var transitions = new AnimatorTransition[authored.Count];
        for (var t = 0; t < transitions.Length; t++)
        {
            var at = $"{field}[{t}]";
            var a = authored[t] ?? throw new AnimationDefinitionException(at, "the transition is empty");
            // Only this layer's states are searched, so a transition cannot cross into another
            // layer.
            var destination = a.To is null ? null : Array.Find(layer.StateArray, st => st.Name == a.To);
            if (destination is null)
            {
                throw new AnimationDefinitionException(at + ".to", a.To is null ? "a transition needs the state it goes to" : $"no state \"{a.To}\" in layer \"{layer.Name}\"");
            }

            // Unlike the offset below, an exit time has no upper limit of 1: 2.5 is accepted,
            // while negative, NaN and infinite values are not.
            if (a.ExitTime is { } exit && !(exit >= 0f && float.IsFinite(exit)))
            {
                throw new AnimationDefinitionException(at + ".exitTime", $"{exit} is not a normalised time");
            }

            if (anyState && a.ExitTime is not null)
            {
                throw new AnimationDefinitionException(at + ".exitTime", "a transition from any state has no state of its own to wait for");
            }

            // Zero is allowed. NaN fails the comparison and is refused by the first half, infinity
            // by the second.
            if (!(a.Duration >= 0f) || float.IsInfinity(a.Duration))
            {
                throw new AnimationDefinitionException(at + ".duration", $"{a.Duration} is not a number of seconds");
            }

            if (!(a.Offset >= 0f && a.Offset <= 1f))
            {
                throw new AnimationDefinitionException(at + ".offset", $"{a.Offset} is not a normalised time from 0 to 1");
            }

            var conditions = new AnimatorCondition[a.Conditions.Count];
            for (var c = 0; c < conditions.Length; c++)
            {
                conditions[c] = BuildCondition($"{at}.conditions[{c}]", a.Conditions[c]);
            }

            // Nothing to wait for would take the transition every frame.
            if (conditions.Length == 0 && a.ExitTime is null)
            {
                throw new AnimationDefinitionException(at, "a transition needs a condition or an exit time");
            }

            transitions[t] = new AnimatorTransition(conditions, a.ExitTime, a.Duration, a.Offset, a.CanTransitionToSelf) { Destination = destination };
        }

        return transitions;
    }

    private AnimatorCondition BuildCondition(string field, AnimatorConditionDefinition? authored)
    {
        if (authored is null)
        {
            throw new AnimationDefinitionException(field, "the condition is empty");
        }

        var parameter = authored.Parameter is null ? null : Array.Find(ParameterArray, p => p.Name == authored.Parameter);
        if (parameter is null)
        {
            throw new AnimationDefinitionException(field + ".parameter", authored.Parameter is null ? "a condition needs a parameter" : $"no parameter \"{authored.Parameter}\"");
        }

        // Modes are matched by exact case, and a missing mode lands in the last arm and is refused
        // like an unknown one.
        var mode = authored.Mode switch
        {
            "if" => AnimatorConditionMode.If,
            "ifNot" => AnimatorConditionMode.IfNot,
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "equals" => AnimatorConditionMode.Equals,
            "notEqual" => AnimatorConditionMode.NotEqual,
            var other => throw new AnimationDefinitionException(field + ".mode", $"\"{other}\" is not if, ifNot, greater, less, equals or notEqual"),
        };
        // The last arm is int, the one type left. A float takes only greater and less, so "equals"
        // on a float is an error here and never reaches an animator.
        var fits = parameter.Type switch
        {
            AnimatorParameterType.Trigger => mode == AnimatorConditionMode.If,
            AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        };
        if (!fits)
        {
            throw new AnimationDefinitionException(field + ".mode", $"\"{authored.Mode}\" does not test the {parameter.Type.ToString().ToLowerInvariant()} parameter \"{parameter.Name}\"");
        }

        // Checked for every mode, so even an "if" condition, which tests a flag, cannot carry NaN
        // or infinity.
        if (!float.IsFinite(authored.Threshold))
        {
            throw new AnimationDefinitionException(field + ".threshold", "a threshold is a finite number");
        }

        return new AnimatorCondition(parameter, mode, authored.Threshold);
    }

    /// <summary>
    /// Gives each distinct path and property one slot and maps every curve to its slot, so clips
    /// that animate the same property share a value. If clip 0 drives A and B, and clip 1 drives B
    /// and C, Bindings is A, B, C and CurveBindings is [0, 1] and [1, 2].
    /// </summary>
    private void BindCurves()
    {
        var bindings = new List<(string Path, AnimatedProperty Property)>();
        var index = new Dictionary<(string, AnimatedProperty), int>();
        var curveBindings = new int[Clips.Length][];
        for (var c = 0; c < Clips.Length; c++)
        {
            var curves = Clips[c].Curves;
            var map = new int[curves.Length];
            for (var i = 0; i < curves.Length; i++)
            {
                var key = (curves[i].Path, curves[i].Property);
                if (!index.TryGetValue(key, out var slot))
                {
                    // The next free position in the list is the slot, so the number in the
                    // dictionary and the place in Bindings must grow together.
                    slot = bindings.Count;
                    index.Add(key, slot);
                    bindings.Add(key);
                }

                map[i] = slot;
            }

            // Stored at the clip's place in Clips, which is the ClipIndex its states hold.
            curveBindings[c] = map;
        }

        Bindings = [.. bindings];
        CurveBindings = curveBindings;
        // Comes last because it reads Bindings and CurveBindings, and counts the pose's tracks in
        // the order Bindings has here. Sorting or regrouping the bindings would move those places.
        PlanLoops();
    }
}

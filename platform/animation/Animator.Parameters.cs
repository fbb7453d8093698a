/*
 * Keeps the animator's parameter values and answers the state machine's questions about them. The
 * public setters all end in Set and the getters in Slot, which turn a hash into a slot through the
 * controller, or into a key of _loose without one. Conditions and speeds skip that lookup and read
 * _slots by the parameter's own slot, so ResetParameters must have filled the array for the
 * controller that plays. A write the controller accepts also wakes an animator that holds a pose
 * or loops.
 */
namespace Platform.Animation;

// Parameters by name or hash. With a controller only its own parameters can be set, each with its own type (a wrong
// name or type is reported once and changes nothing), kept in one slot each in the controller's order; without one,
// any name keeps whatever was last set under it.
public sealed partial class Animator
{
    private ParameterSlot[] _slots = [];

    /// <summary>The controller's parameters; none without a controller.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _controller?.Parameters ?? [];
    private Dictionary<int, ParameterSlot>? _loose;

    public void SetFloat(int id, float value) => Set(id, null, AnimatorParameterType.Float, value, 0, false);

    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorParameterType.Float, value, 0, false);

    /// <summary>The parameter's value; 0 for one never set.</summary>
    public float GetFloat(int id) => Slot(id).Float;

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetInteger(int id, int value) => Set(id, null, AnimatorParameterType.Int, value, value, false);

    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorParameterType.Int, value, value, false);

    public int GetInteger(int id) => Slot(id).Int;

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetBool(int id, bool value) => Set(id, null, AnimatorParameterType.Bool, value ? 1f : 0f, value ? 1 : 0, value);

    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorParameterType.Bool, value ? 1f : 0f, value ? 1 : 0, value);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(int id) => Slot(id).Flag;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Sets the trigger; it stays set until a transition takes it or it is reset.</summary>
    public void SetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 1f, 1, true);

    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 1f, 1, true);

    public void ResetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 0f, 0, false);

    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 0f, 0, false);

    /// <summary>
    /// An unknown hash quietly reads as 0 or false, whereas setting one under a controller warns.
    /// </summary>
    private ParameterSlot Slot(int id)
    {
        if (_controller is not null)
        {
            var index = _controller.SlotOf(id);
            return index >= 0 ? _slots[index] : default;
        }

        return _loose is not null && _loose.TryGetValue(id, out var slot) ? slot : default;
    }

    private void Set(int id, string? name, AnimatorParameterType type, float number, int integer, bool flag)
    {
        // Without a controller the entry is replaced whole, so a name set as a float and then as a
        // bool ends as a bool.
        if (_controller is null)
        {
            (_loose ??= new Dictionary<int, ParameterSlot>())[id] = new ParameterSlot(type, number, integer, flag);
            return;
        }

        var index = _controller.SlotOf(id);
        if (index < 0)
        {
            Warn($"it has no parameter {(name is null ? "with hash " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"\"{name}\"")}; setting it does nothing.");
            return;
        }

        // The expected type is the one ResetParameters stored in the slot. Bools and triggers are
        // distinct here: SetTrigger on a bool parameter is refused.
        if (_slots[index].Type != type)
        {
            Warn($"parameter {ParameterName(id)} is a {_slots[index].Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}; setting it so does nothing.");
            return;
        }

        _slots[index] = new ParameterSlot(type, number, integer, flag);
        // PlayFrame compares this count from before and after its layers advance; a change keeps
        // that frame from starting a hold or a loop. Writing the value already there counts too.
        _parameterWrites++;
        LetGo();
    }

    private string ParameterName(int id) => _controller?.FindParameter(id) is { } p ? $"\"{p.Name}\"" : id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A controller's defaults in its slots. Without a controller the values stay as they were, now kept by name.
    private void ResetParameters(AnimatorController? previous)
    {
        LetGo();
        _parameterWrites++;
        if (_controller is null)
        {
            // _slots still holds the previous controller's values at this point, so each can be
            // moved to _loose under its name's hash.
            if (previous is not null)
            {
                _loose ??= new Dictionary<int, ParameterSlot>();
                foreach (var p in previous.ParameterArray)
                {
                    _loose[p.NameHash] = _slots[p.Slot];
                }
            }

            return;
        }

        var parameters = _controller.ParameterArray;
        if (_slots.Length != parameters.Length)
        {
            _slots = new ParameterSlot[parameters.Length];
        }

        // Values set while there was no controller are dropped, not carried over: the controller's
        // defaults replace them.
        _loose = null;
        foreach (var p in parameters)
        {
            // Stores the type that Set later checks against, with the numbers laid out as the
            // setters lay them out. Bools and triggers share the last case.
            _slots[p.Slot] = p.Type switch
            {
                AnimatorParameterType.Float => new ParameterSlot(p.Type, p.DefaultFloat, 0, false),
                AnimatorParameterType.Int => new ParameterSlot(p.Type, p.DefaultInt, p.DefaultInt, false),
                _ => new ParameterSlot(p.Type, p.DefaultBool ? 1f : 0f, p.DefaultBool ? 1 : 0, p.DefaultBool),
            };
        }
    }

    /// <summary>
    /// Slots are values, so cloning the array and the dictionary is enough for the two animators to
    /// be set independently afterwards.
    /// </summary>
    private void CopyParametersFrom(Animator original)
    {
        _slots = (ParameterSlot[])original._slots.Clone();
        _loose = original._loose is null ? null : new Dictionary<int, ParameterSlot>(original._loose);
    }

    /// <summary>
    /// Greater and Less are strict: an int of 2 against a threshold of 2 satisfies neither. Ints
    /// are compared by their Int and other types by their Float, while a trigger's If asks only
    /// whether its flag is set.
    /// </summary>
    private bool Holds(AnimatorCondition condition)
    {
        var slot = _slots[condition.Parameter.Slot];
        return condition.Mode switch
        {
            AnimatorConditionMode.If => slot.Flag,
            AnimatorConditionMode.IfNot => !slot.Flag,
            AnimatorConditionMode.Greater => slot.Type == AnimatorParameterType.Int ? slot.Int > condition.Threshold : slot.Float > condition.Threshold,
            AnimatorConditionMode.Less => slot.Type == AnimatorParameterType.Int ? slot.Int < condition.Threshold : slot.Float < condition.Threshold,
            AnimatorConditionMode.Equals => slot.Int == condition.Threshold,
            _ => slot.Int != condition.Threshold,
        };
    }

    // A parameter of the controller that plays, read by its slot.
    private float FloatOf(AnimatorParameter parameter) => _slots[parameter.Slot].Float;

    /// <summary>
    /// TryTake calls this once all conditions hold and before the new state begins, so a trigger
    /// set again by that state's OnStateEnter survives. Layers advance in order, so a later layer
    /// no longer sees the trigger in this frame. Going through ResetTrigger also counts as a
    /// parameter write.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition transition)
    {
        foreach (var condition in transition.ConditionArray)
        {
            if (condition.Parameter.Type == AnimatorParameterType.Trigger)
            {
                ResetTrigger(condition.Parameter.NameHash);
            }
        }
    }

    /// <summary>
    /// One value in three readings, filled by the setters: an int 3 is kept as 3, 3 and false, a
    /// true bool as 1, 1 and true, and a float 2.5 as 2.5, 0 and false. An int can therefore be
    /// read as a float, but a float reads as the integer 0.
    /// </summary>
    private readonly record struct ParameterSlot(AnimatorParameterType Type, float Float, int Int, bool Flag);
}

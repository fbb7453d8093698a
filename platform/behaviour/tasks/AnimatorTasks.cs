/*
 * Behaviour-tree actions that push one value into an animator parameter, plus one that writes a
 * line to the console. The abstract base finds the animator and hashes the parameter name once in
 * OnAwake; its sealed OnUpdate then checks the animator and hands it with the hash to the
 * subclass's Set. Field descriptions must be applied before OnAwake, since it reads what they
 * store. All of these tasks finish within a single update and never return Running.
 */
using Platform.Animation;

namespace Platform.BehaviourTrees;

/// <summary>
/// Sets a parameter of an animator: <c>animator</c> (a path from the tree's object; none takes the object's own, or
/// the first in its children) and <c>parameter</c>, its name. Succeeds; fails without an animator.
/// </summary>
public abstract class AnimatorParameterTask : ActionTask
{
    private Animator? _animator;
    private string? _parameter;
    private int _hash;

    private protected AnimatorParameterTask()
    {
    }

    protected internal override void OnAwake()
    {
        // An animator given in the tree wins; otherwise the object's own is tried, then its
        // children's, inactive ones included. If none is found the field stays null and each
        // OnUpdate fails.
        _animator ??= GameObject.GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        _hash = Animator.StringToHash(_parameter ?? string.Empty);
    }

    protected internal sealed override NodeStatus OnUpdate()
    {
        // Checked on every update because the animator can be destroyed after OnAwake; it is not
        // looked up again, so the task fails from then on.
        if (_animator is not { IsDestroyed: false } animator)
        {
            return NodeStatus.Failure;
        }

        Set(animator, _hash);
        return NodeStatus.Success;
    }

    private protected abstract void Set(Animator animator, int hash);

    /// <summary>
    /// Returns the builder still typed to the subclass, so a caller can chain its own fields, such
    /// as value, after the shared ones.
    /// </summary>
    private protected static TaskFields<T> DescribeParameterFields<T>(TaskFields<T> fields)
        where T : AnimatorParameterTask
        => fields
            .Reference<Animator>("animator", static (t, v) => ((AnimatorParameterTask)t)._animator = v)
            .String("parameter", static (t, v) => ((AnimatorParameterTask)t)._parameter = v, required: true);
}

public sealed class SetAnimatorTriggerTask : AnimatorParameterTask
{
    public static void DescribeTaskFields(TaskFields<SetAnimatorTriggerTask> fields) => DescribeParameterFields(fields);

    private protected override void Set(Animator animator, int hash) => animator.SetTrigger(hash);
}

public sealed class SetAnimatorBoolTask : AnimatorParameterTask
{
    private SharedVariable<bool> _value = new(false);

    public static void DescribeTaskFields(TaskFields<SetAnimatorBoolTask> fields) => DescribeParameterFields(fields)
        .Bool("value", static (t, v) => t._value = v);

    /// <summary>
    /// The variable is read at each update, so a value changed between runs reaches the animator;
    /// unset, it sends false.
    /// </summary>
    private protected override void Set(Animator animator, int hash) => animator.SetBool(hash, _value.Value);
}

public sealed class SetAnimatorFloatTask : AnimatorParameterTask
{
    private SharedVariable<float> _value = new(0f);

    public static void DescribeTaskFields(TaskFields<SetAnimatorFloatTask> fields) => DescribeParameterFields(fields)
        .Float("value", static (t, v) => t._value = v);

    private protected override void Set(Animator animator, int hash) => animator.SetFloat(hash, _value.Value);
}

public sealed class SetAnimatorIntegerTask : AnimatorParameterTask
{
    private SharedVariable<int> _value = new(0);

    public static void DescribeTaskFields(TaskFields<SetAnimatorIntegerTask> fields) => DescribeParameterFields(fields)
        .Int("value", static (t, v) => t._value = v);

    private protected override void Set(Animator animator, int hash) => animator.SetInteger(hash, _value.Value);
}

/// <summary>Writes <c>text</c> to the console, as a warning with <c>warning</c>, with the object's name; succeeds.</summary>
public sealed class LogTask : ActionTask
{
    private string? _text;
    private SharedVariable<bool> _warning = new(false);

    public static void DescribeTaskFields(TaskFields<LogTask> fields) => fields
        .String("text", static (t, v) => t._text = v)
        .Bool("warning", static (t, v) => t._warning = v);

    protected internal override NodeStatus OnUpdate()
    {
        var console = GameObject.Engine.Console;
        // A null text formats as empty, so an object named Door logs "Door: ".
        var line = $"{GameObject.Name}: {_text}";
        if (_warning.Value)
        {
            console.LogWarning(line);
        }
        else
        {
            console.Log(line);
        }

        return NodeStatus.Success;
    }
}

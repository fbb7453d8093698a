using System.Numerics;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>Sets the bound <c>variable</c> to <c>value</c> (a constant, or another variable's value); succeeds.</summary>
public sealed class SetVariableTask<T> : ActionTask
{
    private SharedVariable<T> _variable = new(VariableTypes.Of<T>()!.Default());
    private SharedVariable<T> _value = new(VariableTypes.Of<T>()!.Default());

    public static void DescribeTaskFields(TaskFields<SetVariableTask<T>> fields) => fields
        .Variable<T>("variable", static (t, v) => t._variable = v, FieldBinding.Variable)
        .Variable<T>("value", static (t, v) => t._value = v);

    protected internal override NodeStatus OnUpdate()
    {
        _variable.Value = _value.Value;
        return NodeStatus.Success;
    }
}

/// <summary>Succeeds when <c>variable</c> stands to <c>value</c> as <c>comparison</c> says, fails otherwise.</summary>
public sealed class CompareNumberTask<T> : ConditionalTask
    where T : INumber<T>
{
    private SharedVariable<T> _variable = new(T.Zero);
    private SharedVariable<T> _value = new(T.Zero);
    private Comparison _comparison = Comparison.Equal;

    public static void DescribeTaskFields(TaskFields<CompareNumberTask<T>> fields) => fields
        .Variable<T>("variable", static (t, v) => t._variable = v)
        .Enum<Comparison>("comparison", static (t, v) => t._comparison = v)
        .Variable<T>("value", static (t, v) => t._value = v);

    protected internal override NodeStatus OnUpdate()
    {
        var a = _variable.Value;
        var b = _value.Value;
        var holds = _comparison switch
        {
            Comparison.LessThan => a < b,
            Comparison.LessThanOrEqual => a <= b,
            Comparison.Equal => a == b,
            Comparison.NotEqual => a != b,
            Comparison.GreaterThanOrEqual => a >= b,
            _ => a > b,
        };
        return holds ? NodeStatus.Success : NodeStatus.Failure;
    }
}

/// <summary>Succeeds when the bool <c>variable</c> equals <c>value</c>.</summary>
public sealed class CompareBoolTask : ConditionalTask
{
    private SharedVariable<bool> _variable = new(false);
    private SharedVariable<bool> _value = new(true);

    public static void DescribeTaskFields(TaskFields<CompareBoolTask> fields) => fields
        .Bool("variable", static (t, v) => t._variable = v)
        .Bool("value", static (t, v) => t._value = v);

    protected internal override NodeStatus OnUpdate() => _variable.Value == _value.Value ? NodeStatus.Success : NodeStatus.Failure;
}

/// <summary>Succeeds when the object <c>variable</c> holds the same object as <c>value</c>; a destroyed object counts as none, so a null value asks "is it empty?".</summary>
public sealed class CompareObjectTask : ConditionalTask
{
    private SharedVariable<GameObject?> _variable = new(null);
    private SharedVariable<GameObject?> _value = new(null);

    public static void DescribeTaskFields(TaskFields<CompareObjectTask> fields) => fields
        .Object("variable", static (t, v) => t._variable = v)
        .Object("value", static (t, v) => t._value = v);

    protected internal override NodeStatus OnUpdate()
        => ReferenceEquals(Live(_variable.Value), Live(_value.Value)) ? NodeStatus.Success : NodeStatus.Failure;

    private static GameObject? Live(GameObject? go) => go is { IsDestroyed: false } ? go : null;
}

/// <summary>
/// Succeeds with the chance <c>successProbability</c> (0 to 1), drawn from the tree's random numbers. It is not a
/// conditional: conditional aborts do not draw again for it each tick.
/// </summary>
public sealed class RandomProbabilityTask : ActionTask
{
    private SharedVariable<float> _successProbability = new(0.5f);

    public static void DescribeTaskFields(TaskFields<RandomProbabilityTask> fields) => fields
        .Float("successProbability", static (t, v) => t._successProbability = v);

    protected internal override NodeStatus OnUpdate() => Random.NextSingle() < _successProbability.Value ? NodeStatus.Success : NodeStatus.Failure;
}

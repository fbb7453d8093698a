/*
 * Fills the registry it is given with a name-to-class table, in one chained expression that keeps
 * no state of its own. Composites, decorators and leaf tasks go through separate add calls. Each
 * leaf task hands over its own static DescribeTaskFields, which ties field names to setters on its
 * private fields, so those names are kept beside the task and only the type name is set here.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>The engine's own node types, as tree files name them. One registration per type.</summary>
internal static class StockTaskTypes
{
    /// <summary>
    /// The repeater's fields are bound inline: a count of 3 reaches the node through the setter as
    /// n.Count = 3. A generic task needs one line per value type, because each name stands for one
    /// closed class: "SetInt" makes a SetVariableTask&lt;int&gt;, whose variable and value both
    /// hold an int. A new value type for it must also be known to VariableTypes, whose default the
    /// task's field initialisers read. CompareNumberTask takes only INumber types, so bools and
    /// objects have comparison classes of their own.
    /// </summary>
    public static void Register(BehaviourTaskTypes types) => types
        .AddComposite<SequenceNode>("Sequence")
        .AddComposite<SelectorNode>("Selector")
        .AddComposite<RandomSelectorNode>("RandomSelector")
        .AddComposite<ParallelNode>("Parallel")
        .AddDecorator<InverterNode>("Inverter")
        .AddDecorator<RepeaterNode>("Repeater", static f => f
            .Int("count", static (n, v) => n.Count = v)
            .Bool("repeatForever", static (n, v) => n.RepeatForever = v)
            .Bool("endOnFailure", static (n, v) => n.EndOnFailure = v))
        .AddDecorator<UntilSuccessNode>("UntilSuccess")
        .AddDecorator<UntilFailureNode>("UntilFailure")
        .Add<WaitTask>("Wait", WaitTask.DescribeTaskFields)
        .Add<SetVariableTask<float>>("SetFloat", SetVariableTask<float>.DescribeTaskFields)
        .Add<SetVariableTask<int>>("SetInt", SetVariableTask<int>.DescribeTaskFields)
        .Add<SetVariableTask<bool>>("SetBool", SetVariableTask<bool>.DescribeTaskFields)
        .Add<SetVariableTask<Vector3>>("SetVector3", SetVariableTask<Vector3>.DescribeTaskFields)
        .Add<SetVariableTask<GameObject?>>("SetObject", SetVariableTask<GameObject?>.DescribeTaskFields)
        .Add<SetVariableTask<Transform?>>("SetTransform", SetVariableTask<Transform?>.DescribeTaskFields)
        .Add<CompareNumberTask<float>>("CompareFloat", CompareNumberTask<float>.DescribeTaskFields)
        .Add<CompareNumberTask<int>>("CompareInt", CompareNumberTask<int>.DescribeTaskFields)
        .Add<CompareBoolTask>("CompareBool", CompareBoolTask.DescribeTaskFields)
        .Add<CompareObjectTask>("CompareObject", CompareObjectTask.DescribeTaskFields)
        .Add<RandomProbabilityTask>("RandomProbability", RandomProbabilityTask.DescribeTaskFields)
        .Add<WithinDistanceTask>("WithinDistance", WithinDistanceTask.DescribeTaskFields)
        .Add<CanSeeObjectTask>("CanSeeObject", CanSeeObjectTask.DescribeTaskFields)
        .Add<SeekTask>("Seek", SeekTask.DescribeTaskFields)
        .Add<PatrolTask>("Patrol", PatrolTask.DescribeTaskFields)
        .Add<FleeTask>("Flee", FleeTask.DescribeTaskFields)
        .Add<RotateTowardsTask>("RotateTowards", RotateTowardsTask.DescribeTaskFields)
        .Add<SetAnimatorTriggerTask>("SetAnimatorTrigger", SetAnimatorTriggerTask.DescribeTaskFields)
        .Add<SetAnimatorBoolTask>("SetAnimatorBool", SetAnimatorBoolTask.DescribeTaskFields)
        .Add<SetAnimatorFloatTask>("SetAnimatorFloat", SetAnimatorFloatTask.DescribeTaskFields)
        .Add<SetAnimatorIntegerTask>("SetAnimatorInteger", SetAnimatorIntegerTask.DescribeTaskFields)
        .Add<LogTask>("Log", LogTask.DescribeTaskFields);
}

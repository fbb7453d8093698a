using Platform.BehaviourTrees;

namespace App.Enemies.AI.Tasks;

/// <summary>
/// Writes <c>intValue</c> into the <c>groupNumber</c>-th of <c>groupValue</c> (counted from 1): bound to the scene's
/// "Group1ActionType" … "Group5ActionType", it tells every enemy of that group what to do. Fails, writing nothing,
/// when the number names none of them (0, an unset group, included).
/// </summary>
public sealed class SetGroupInt : ActionTask, IBehaviourTask<SetGroupInt>
{
    private SharedVariable<int> _groupNumber = new(0);
    private SharedVariable<int> _intValue = new(0);
    private SharedVariable<int>[] _groupValue = [];

    public static void DescribeTaskFields(TaskFields<SetGroupInt> fields) => fields
        .Int("groupNumber", static (t, v) => t._groupNumber = v)
        .Int("intValue", static (t, v) => t._intValue = v)
        .VariableList<int>("groupValue", static (t, v) => t._groupValue = v);

    protected override NodeStatus OnUpdate()
    {
        var index = _groupNumber.Value - 1;
        if ((uint)index >= (uint)_groupValue.Length)
        {
            return NodeStatus.Failure;
        }

        _groupValue[index].Value = _intValue.Value;
        return NodeStatus.Success;
    }
}

/// <summary>Hides the enemy's body (the smoke manager's renderers) when <c>isHidden</c>, shows it otherwise; succeeds.</summary>
public sealed class SetHidden : ActionTask, IBehaviourTask<SetHidden>
{
    private SmokeEffectManager? _smoke;
    private SharedVariable<bool> _isHidden = new(false);

    public static void DescribeTaskFields(TaskFields<SetHidden> fields) => fields
        .Reference<SmokeEffectManager>("smoke", static (t, v) => t._smoke = v)
        .Bool("isHidden", static (t, v) => t._isHidden = v);

    protected override void OnAwake() => _smoke ??= GameObject.GetComponent<SmokeEffectManager>();

    protected override NodeStatus OnUpdate()
    {
        if (_smoke is { IsDestroyed: false } smoke)
        {
            smoke.SetHidden(_isHidden.Value);
        }

        return NodeStatus.Success;
    }
}

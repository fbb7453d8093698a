namespace Platform.BehaviourTrees;

/// <summary>
/// Waits <c>waitTime</c> seconds of the tree's clock, or a time drawn between <c>randomWaitMin</c> and
/// <c>randomWaitMax</c> each time it starts; the ticks after the one it starts in count. It slows and stops with the
/// object's clock, and a paused tree does not count.
/// </summary>
public sealed class WaitTask : ActionTask
{
    private SharedVariable<float> _waitTime = new(1f);
    private SharedVariable<bool> _randomWait = new(false);
    private SharedVariable<float> _randomWaitMin = new(1f);
    private SharedVariable<float> _randomWaitMax = new(1f);
    private float _duration;
    private float _elapsed;
    private bool _counting;

    public static void DescribeTaskFields(TaskFields<WaitTask> fields) => fields
        .Float("waitTime", static (t, v) => t._waitTime = v)
        .Bool("randomWait", static (t, v) => t._randomWait = v)
        .Float("randomWaitMin", static (t, v) => t._randomWaitMin = v)
        .Float("randomWaitMax", static (t, v) => t._randomWaitMax = v);

    protected internal override void OnStart()
    {
        _elapsed = 0f;
        _counting = false;
        _duration = _randomWait.Value
            ? _randomWaitMin.Value + ((_randomWaitMax.Value - _randomWaitMin.Value) * Random.NextSingle())
            : _waitTime.Value;
    }

    protected internal override NodeStatus OnUpdate()
    {
        if (_counting)
        {
            _elapsed += DeltaTime;
        }

        _counting = true;
        return _elapsed >= _duration ? NodeStatus.Success : NodeStatus.Running;
    }
}

namespace Platform.Animation;

/// <summary>A named call that a clip makes at a time of its own, with the arguments authored beside it.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, float floatParameter = 0f, int intParameter = 0, string stringParameter = "")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(functionName);
        ArgumentNullException.ThrowIfNull(stringParameter);
        Time = time;
        FunctionName = functionName;
        FloatParameter = floatParameter;
        IntParameter = intParameter;
        StringParameter = stringParameter;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public float FloatParameter { get; }

    public int IntParameter { get; }

    public string StringParameter { get; }

    public override string ToString() => $"{FunctionName} at {Time} s";
}

/// <summary>
/// A behaviour that takes the animation events of the animator on its object. It answers the functions it knows
/// (by <see cref="AnimationEvent.FunctionName"/>) and returns whether it did; an event that no receiver knows is
/// reported once per animator.
/// </summary>
public interface IAnimationEventReceiver
{
    bool OnAnimationEvent(Animator animator, AnimationEvent animationEvent);
}

/// <summary>A behaviour called in the animator's inverse-kinematics pass, after the pose of the frame is written.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(Animator animator, int layerIndex);
}

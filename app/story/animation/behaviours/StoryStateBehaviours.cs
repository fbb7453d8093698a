using Platform.Animation;

namespace App.Animations.StateMachineBehaviours;

/// <summary>The state behaviours controller files may name: the speed curve, the bool set on leaving and the trigger reset on leaving.</summary>
public sealed class StoryStateBehaviours : IAnimatorStateBehaviourSource
{
    public void Register(AnimatorStateBehaviourKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.Add(MotionSpeedChangeSmb.Kind, MotionSpeedChangeSmb.Read)
            .Add(SetBoolSmb.Kind, SetBoolSmb.Read)
            .Add(TriggerResetSmb.Kind, TriggerResetSmb.Read);
    }
}

using Platform.Animation;

namespace App.Animations.StateMachineBehaviours;

/// <summary>Clears a trigger of the animator when its state is left, so a trigger set while it played is not taken later.</summary>
public sealed class TriggerResetSmb : StateMachineBehaviour
{
    public const string Kind = nameof(TriggerResetSmb);

    private readonly int _triggerHash;

    public TriggerResetSmb(string triggerName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(triggerName);
        TriggerName = triggerName;
        _triggerHash = Animator.StringToHash(triggerName);
    }

    public string TriggerName { get; }

    public static TriggerResetSmb Read(StateBehaviourFields fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return new TriggerResetSmb(fields.String("triggerName"));
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.ResetTrigger(_triggerHash);
    }
}

namespace App.Utilities.Avatar;

/// <summary>An animator whose look-at inverse kinematics can be weighted.</summary>
public interface ILookAtIKAnimator
{
    void SetLookAtWeight(float weight, float bodyWeight, float headWeight, float eyesWeight, float clampWeight);
}

/// <summary>A state-machine behaviour that sets the look-at weights when its state machine is entered: the head only.</summary>
public sealed class SetIKWeightSmb
{
    public float IkWeight { get; set; }

    public void OnStateMachineEnter(ILookAtIKAnimator animator, int stateMachinePathHash)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.SetLookAtWeight(IkWeight, 0f, 1f, 0f, 0.5f);
    }
}

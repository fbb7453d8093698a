using Platform.Animation;

namespace App.Utilities.Avatar;

/// <summary>A two-bone arm IK as the solver that a twist relaxer relaxes after.</summary>
public sealed class TwoBoneIKSolverUpdates : IIKSolverUpdates
{
    public TwoBoneIKSolverUpdates(TwoBoneIK solver) => Solver = solver ?? throw new ArgumentNullException(nameof(solver));

    public TwoBoneIK Solver { get; }

    public event Action? OnPostUpdate
    {
        add => Solver.OnPostUpdate += value;
        remove => Solver.OnPostUpdate -= value;
    }
}

/// <summary>An animator as the look-at a state-machine behaviour weights; its object's LookAtIK does the turning.</summary>
public sealed class AnimatorLookAtIK : ILookAtIKAnimator
{
    public AnimatorLookAtIK(Animator animator) => Animator = animator ?? throw new ArgumentNullException(nameof(animator));

    public Animator Animator { get; }

    public void SetLookAtWeight(float weight, float bodyWeight, float headWeight, float eyesWeight, float clampWeight)
        => Animator.SetLookAtWeight(weight, bodyWeight, headWeight, eyesWeight, clampWeight);
}

public static class PlatformIKSeams
{
    public static IIKSolverUpdates AsSolverUpdates(this TwoBoneIK solver) => new TwoBoneIKSolverUpdates(solver);

    public static ILookAtIKAnimator AsLookAtIK(this Animator animator) => new AnimatorLookAtIK(animator);
}

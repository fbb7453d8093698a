using System.Runtime.CompilerServices;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;

namespace App.Stories.Animations;

/// <summary>An animator whose triggered animation can be awaited to its end (the current state of layer 0 reaching its end).</summary>
public sealed class AwaitableAnimator : Behaviour, IPrefabComponent<AwaitableAnimator>
{
    /// <summary>Frames let pass after the trigger, so the state it starts is the current one before the wait reads it.</summary>
    public const int SettleFrames = 3;

    public Animator? Animator { get; set; }

    public static void DescribePrefabFields(PrefabFields<AwaitableAnimator> fields) => fields
        .Reference<Animator>("animator", static (c, v) => c.Animator = v);

    public void SetTrigger(string animationTriggerName)
    {
        if (!string.IsNullOrEmpty(animationTriggerName))
        {
            Target?.SetTrigger(animationTriggerName);
        }
    }

    public void SetTrigger(int animationTriggerHash) => Target?.SetTrigger(animationTriggerHash);

    /// <summary>Sets the trigger and waits until the state it leads to has played once; at once for an empty name.</summary>
    public ValueTask WaitPlayAnimationByTrigger(string trigger, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(trigger))
        {
            return ValueTask.CompletedTask;
        }

        return WaitPlayAnimationByTrigger(Platform.Animation.Animator.StringToHash(trigger), cancellationToken);
    }

    /// <summary>Sets the trigger and waits until the state it leads to has played once; a cancellation ends the wait quietly.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    public async ValueTask WaitPlayAnimationByTrigger(int trigger, CancellationToken cancellationToken)
    {
        if (Target is not { } animator)
        {
            return;
        }

        animator.SetTrigger(trigger);
        if (await Frame.DelayFrames(SettleFrames, FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        while (animator.IsAlive() && animator.IsActiveAndEnabled && animator.GetCurrentStateInfo(0).NormalizedTime < 1f)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }
    }

    // Its triggers are fired on purpose whatever state it is in; the animator's own complaints would be noise.
    protected override void Awake()
    {
        if (Target is { } animator)
        {
            animator.LogWarnings = false;
        }
    }

    private Animator? Target => Animator.IsAlive() ? Animator : null;
}

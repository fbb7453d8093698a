using App.Players.Avatars.Hands;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;

namespace App.Players.Equipments.Gauntlets;

/// <summary>
/// A gauntlet view's animator of the hands: it plays hand poses on the avatar's body animator (and, for the mechanical
/// gauntlets, on the gauntlet's own), and locks a hand so that it keeps its pose. The left hand is always the avatar's,
/// posed by triggers: the hand's last trigger is reset before the next is set.
/// </summary>
public abstract class BaseGauntletAnimator : Behaviour
{
    private readonly Lock _processLock = new();
    private int _lastLeftAnimationId = -1;
    private bool _isLockedRightArm;
    private bool _isLockedLeftArm;

    /// <summary>The gauntlet model's own animator (authored).</summary>
    public Animator? GauntletAnimator { get; set; }

    /// <summary>The avatar's body animator, which drives the hands.</summary>
    public Animator? AvatarHandAnimator { get; set; }

    /// <summary>The bool that shows the left hand's lock, on the avatar's animator.</summary>
    protected abstract int LeftLockParameter { get; }

    /// <summary>The bool that shows the right hand's lock, and the animator it is on.</summary>
    protected abstract int RightLockParameter { get; }

    protected abstract Animator? RightLockAnimator { get; }

    public void Initialize(Animator animator) => AvatarHandAnimator = animator;

    /// <summary>Plays the pose on its arm unless that hand is locked.</summary>
    public virtual void PlayAnimationBy(in HandAnimationRequest request)
    {
        lock (_processLock)
        {
            switch (request.TargetArmSide)
            {
                case ArmSide.Right:
                    if (!_isLockedRightArm)
                    {
                        PlayRightHand(request.AnimationPattern);
                    }

                    break;
                case ArmSide.Left:
                    if (!_isLockedLeftArm)
                    {
                        _lastLeftAnimationId = GauntletTriggers.Swap(AvatarHandAnimator, _lastLeftAnimationId, request.AnimationPattern.ToAnimationHash(true));
                    }

                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(request), request.TargetArmSide, "Not an arm.");
            }
        }
    }

    public virtual void LockLeftHand(bool isLock)
    {
        lock (_processLock)
        {
            _isLockedLeftArm = isLock;
            AvatarHandAnimator?.SetBool(LeftLockParameter, isLock);
        }
    }

    public virtual void LockRightHand(bool isLock)
    {
        lock (_processLock)
        {
            _isLockedRightArm = isLock;
            RightLockAnimator?.SetBool(RightLockParameter, isLock);
        }
    }

    /// <summary>The right hand's share of a pose; the hand is not locked.</summary>
    protected abstract void PlayRightHand(HandAnimationPattern pattern);
}

/// <summary>Both hands are the avatar's own, by triggers; its locks are the avatar's "LeftUnLock" and "RightUnLock".</summary>
public sealed class CommonGauntletAnimator : BaseGauntletAnimator, IPrefabComponent<CommonGauntletAnimator>
{
    public static readonly int LeftUnLock = Animator.StringToHash("LeftUnLock");
    public static readonly int RightUnLock = Animator.StringToHash("RightUnLock");

    private int _lastRightAnimationId = -1;

    protected override int LeftLockParameter => LeftUnLock;

    protected override int RightLockParameter => RightUnLock;

    protected override Animator? RightLockAnimator => AvatarHandAnimator;

    public static void DescribePrefabFields(PrefabFields<CommonGauntletAnimator> fields) => fields
        .Reference<Animator>("gauntletAnimator", static (c, v) => c.GauntletAnimator = v);

    protected override void PlayRightHand(HandAnimationPattern pattern)
        => _lastRightAnimationId = GauntletTriggers.Swap(AvatarHandAnimator, _lastRightAnimationId, pattern.ToAnimationHash(false));
}

/// <summary>
/// A mechanical gauntlet's hands: the right is the gauntlet's own, cross-faded into the state a pose stands for, and
/// locked by the gauntlet's "RightLock"; the left's lock is the avatar's "LeftLock".
/// </summary>
public abstract class MechanicalGauntletAnimator<TState> : BaseGauntletAnimator
    where TState : struct, Enum
{
    public static readonly int LeftLockHash = Animator.StringToHash("LeftLock");
    public static readonly int RightLockHash = Animator.StringToHash("RightLock");

    /// <summary>Seconds of the right hand's cross-fade.</summary>
    public const float RightHandTransitionSecond = 0.2f;

    /// <summary>The state the right hand went to last; none before the first pose.</summary>
    public TState? LastRightState { get; private set; }

    protected override int LeftLockParameter => LeftLockHash;

    protected override int RightLockParameter => RightLockHash;

    protected override Animator? RightLockAnimator => GauntletAnimator;

    protected override void PlayRightHand(HandAnimationPattern pattern)
    {
        var state = StateOf(pattern);
        LastRightState = state;
        GauntletAnimator?.CrossFade(StateNameOf(state), RightHandTransitionSecond);
    }

    /// <summary>The right-hand state of a pose; a pose without one is an argument error.</summary>
    protected abstract TState StateOf(HandAnimationPattern pattern);

    /// <summary>The authored name of the gauntlet animator's state.</summary>
    protected abstract string StateNameOf(TState state);
}

public sealed class VortexDriverGauntletAnimator : MechanicalGauntletAnimator<VortexDriverGauntletAnimationState>, IPrefabComponent<VortexDriverGauntletAnimator>
{
    public string GrabAnimationName { get; set; } = "Grab";

    public string ChargeAnimationName { get; set; } = "Charge";

    public string IdleAnimationName { get; set; } = "Idle";

    public static void DescribePrefabFields(PrefabFields<VortexDriverGauntletAnimator> fields) => fields
        .Reference<Animator>("gauntletAnimator", static (c, v) => c.GauntletAnimator = v)
        .String("grabAnimationName", static (c, v) => c.GrabAnimationName = GauntletTriggers.StateName(v))
        .String("chargeAnimationName", static (c, v) => c.ChargeAnimationName = GauntletTriggers.StateName(v))
        .String("idleAnimationName", static (c, v) => c.IdleAnimationName = GauntletTriggers.StateName(v));

    protected override VortexDriverGauntletAnimationState StateOf(HandAnimationPattern pattern) => pattern.GetVortexDriverState();

    protected override string StateNameOf(VortexDriverGauntletAnimationState state) => state switch
    {
        VortexDriverGauntletAnimationState.Idle => IdleAnimationName,
        VortexDriverGauntletAnimationState.Charge => ChargeAnimationName,
        _ => GrabAnimationName,
    };
}

public sealed class OveredManipulatorGauntletAnimator : MechanicalGauntletAnimator<OveredManipulatorAnimationState>, IPrefabComponent<OveredManipulatorGauntletAnimator>
{
    public string GrabAnimationName { get; set; } = "Grab";

    public string GuAnimationName { get; set; } = "Gu";

    public string ChargeAnimationName { get; set; } = "Charge";

    public string IdleAnimationName { get; set; } = "Idle";

    public static void DescribePrefabFields(PrefabFields<OveredManipulatorGauntletAnimator> fields) => fields
        .Reference<Animator>("gauntletAnimator", static (c, v) => c.GauntletAnimator = v)
        .String("grabAnimationName", static (c, v) => c.GrabAnimationName = GauntletTriggers.StateName(v))
        .String("guAnimationName", static (c, v) => c.GuAnimationName = GauntletTriggers.StateName(v))
        .String("chargeAnimationName", static (c, v) => c.ChargeAnimationName = GauntletTriggers.StateName(v))
        .String("idleAnimationName", static (c, v) => c.IdleAnimationName = GauntletTriggers.StateName(v));

    protected override OveredManipulatorAnimationState StateOf(HandAnimationPattern pattern) => pattern.GetOveredManipulatorState();

    // No pose leads to Shot; it is named after its state like the others.
    protected override string StateNameOf(OveredManipulatorAnimationState state) => state switch
    {
        OveredManipulatorAnimationState.Idle => IdleAnimationName,
        OveredManipulatorAnimationState.Charge => ChargeAnimationName,
        OveredManipulatorAnimationState.Gu => GuAnimationName,
        OveredManipulatorAnimationState.Grab => GrabAnimationName,
        _ => state.ToString(),
    };
}

internal static class GauntletTriggers
{
    /// <summary>Resets the hand's last trigger and sets the next; gives the one now set.</summary>
    public static int Swap(Animator? animator, int last, int next)
    {
        if (animator is null)
        {
            return last;
        }

        // Nothing was set before the first pose, so there is nothing to reset.
        if (last != -1)
        {
            animator.ResetTrigger(last);
        }

        animator.SetTrigger(next);
        return next;
    }

    public static string StateName(string? name)
        => string.IsNullOrWhiteSpace(name) ? throw new ArgumentException("A state name is not empty.", nameof(name)) : name;
}

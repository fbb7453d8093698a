using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.Equipments.Gauntlets;
using Platform.Animation;
using Platform.Rendering;
using R3;

namespace App.DevTools;

/// <summary>
/// The check ground's stand-in for the player's hand animator: it sets the avatar animator's hand-pose triggers
/// directly, the finger poses while an arm is not locked and the requested pose while it is.
/// </summary>
internal sealed class AvatarCheckHandPoser : IPlayerHandAnimatorFacade, IDisposable
{
    private readonly Animator _animator;
    private readonly IFingerPatternDetector _fingers;
    private readonly HandAnimationPattern?[] _latest = new HandAnimationPattern?[2];
    private readonly bool[] _locked = new bool[2];
    private readonly string?[] _lastTrigger = new string?[2];
    private readonly CompositeDisposable _disposables = new();

    public AvatarCheckHandPoser(Animator animator, IFingerPatternDetector fingers)
    {
        _animator = animator;
        _fingers = fingers;
        fingers.LeftFingerPattern.Subscribe(this, static (pattern, self) => self.Finger(ArmSide.Left, pattern)).AddTo(_disposables);
        fingers.RightFingerPattern.Subscribe(this, static (pattern, self) => self.Finger(ArmSide.Right, pattern)).AddTo(_disposables);
    }

    public void RequestPlayAnimation(HandAnimationPattern animationPattern, ArmSide armSide, Color? color, bool withLock)
    {
        _latest[(int)armSide] = animationPattern;
        if (_locked[(int)armSide])
        {
            return;
        }

        Play(armSide, animationPattern);
        _locked[(int)armSide] |= withLock;
    }

    public void ClearAnimation(ArmSide armSide)
    {
        _latest[(int)armSide] = null;
        Play(armSide, FingerOf(armSide).ToGauntletAnimationPattern());
    }

    public void UnLockArmAnimation(ArmSide armSide)
    {
        _locked[(int)armSide] = false;
        Play(armSide, _latest[(int)armSide] ?? FingerOf(armSide).ToGauntletAnimationPattern());
    }

    public void Dispose() => _disposables.Dispose();

    private FingerPattern FingerOf(ArmSide armSide)
        => (armSide == ArmSide.Left ? _fingers.LeftFingerPattern : _fingers.RightFingerPattern).CurrentValue;

    private void Finger(ArmSide armSide, FingerPattern pattern)
    {
        if (!_locked[(int)armSide] && _latest[(int)armSide] is null)
        {
            Play(armSide, pattern.ToGauntletAnimationPattern());
        }
    }

    // The arm's last trigger goes first, so poses set within one frame do not queue up behind each other.
    private void Play(ArmSide armSide, HandAnimationPattern pattern)
    {
        if (_lastTrigger[(int)armSide] is { } last)
        {
            _animator.ResetTrigger(last);
        }

        var trigger = pattern.ToTriggerName(armSide == ArmSide.Left);
        _animator.SetTrigger(trigger);
        _lastTrigger[(int)armSide] = trigger;
    }
}

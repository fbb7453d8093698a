using App.Players.Avatars.Hands;
using App.Players.Avatars;
using Platform.Rendering;
using R3;

namespace App.Players.Equipments.Gauntlets;

/// <summary>
/// The player's one way into hand animation. Exploring, the hands show the poses the fingers form; in battle they take
/// the poses grabs, magic and ultimates ask for. It keeps the latest request of each arm, holds an arm's pose while the
/// arm is locked, and plays everything again on the new gauntlet or mode.
/// </summary>
public sealed class PlayerHandAnimatorFacade : IPlayerHandAnimatorFacade, IDisposable
{
    private readonly PlayerCurrentEquipmentManager _currentEquipmentManager;
    private readonly IFingerPatternDetector _fingerPatternDetector;
    private readonly IPlayerAvatarManager _avatarManager;
    private readonly Lock _processLock = new();
    private readonly CompositeDisposable _disposables = new();
    private PlayerGauntletAnimatorMode _currentMode = PlayerGauntletAnimatorMode.Explore;
    private bool _isLockLeftArm;
    private bool _isLockRightArm;
    private HandAnimationRequest? _latestLeftAnimationRequest;
    private HandAnimationRequest? _latestRightAnimationRequest;

    public PlayerHandAnimatorFacade(PlayerCurrentEquipmentManager currentEquipmentManager, IFingerPatternDetector fingerPatternDetector, IPlayerAvatarManager avatarManager)
    {
        ArgumentNullException.ThrowIfNull(currentEquipmentManager);
        ArgumentNullException.ThrowIfNull(fingerPatternDetector);
        ArgumentNullException.ThrowIfNull(avatarManager);
        _currentEquipmentManager = currentEquipmentManager;
        _fingerPatternDetector = fingerPatternDetector;
        _avatarManager = avatarManager;
        fingerPatternDetector.LeftFingerPattern.Subscribe(this, static (pattern, facade) => facade.PlayFingerAnimationBy(ArmSide.Left, pattern)).AddTo(_disposables);
        fingerPatternDetector.RightFingerPattern.Subscribe(this, static (pattern, facade) => facade.PlayFingerAnimationBy(ArmSide.Right, pattern)).AddTo(_disposables);
        currentEquipmentManager.OnChangeGauntlet.Subscribe(this, static (_, facade) => facade.OnChangeGauntlet()).AddTo(_disposables);
    }

    public PlayerGauntletAnimatorMode CurrentMode => _currentMode;

    private BaseGauntletAnimator? Animator => _currentEquipmentManager.Gauntlet?.ViewManager?.GauntletAnimator;

    /// <summary>A new mode plays both arms again, right first.</summary>
    public void ChangeModeTo(PlayerGauntletAnimatorMode nextMode)
    {
        if (_currentMode == nextMode)
        {
            return;
        }

        _currentMode = nextMode;
        ResetAnimationByCurrentInfoFor(ArmSide.Right);
        ResetAnimationByCurrentInfoFor(ArmSide.Left);
    }

    public void RequestPlayAnimation(HandAnimationPattern animationPattern, ArmSide armSide, Color? color = null, bool withLock = false)
        => RequestPlayAnimation(new HandAnimationRequest(animationPattern, armSide, color), withLock);

    /// <summary>
    /// The request becomes its arm's latest. It plays unless the arm is locked; with <paramref name="withLock"/> the arm
    /// is then locked, here and on the gauntlet's animator.
    /// </summary>
    public void RequestPlayAnimation(HandAnimationRequest request, bool withLock)
    {
        lock (_processLock)
        {
            bool isLocked;
            switch (request.TargetArmSide)
            {
                case ArmSide.Right:
                    _latestRightAnimationRequest = request;
                    isLocked = _isLockRightArm;
                    break;
                case ArmSide.Left:
                    _latestLeftAnimationRequest = request;
                    isLocked = _isLockLeftArm;
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(request), request.TargetArmSide, "Not an arm.");
            }

            if (isLocked)
            {
                return;
            }

            Play(request);
            if (!withLock)
            {
                return;
            }

            if (request.TargetArmSide == ArmSide.Right)
            {
                _isLockRightArm = true;
                Animator?.LockRightHand(true);
            }
            else
            {
                _isLockLeftArm = true;
                Animator?.LockLeftHand(true);
            }
        }
    }

    /// <summary>Forgets the arm's latest request and shows the finger pose (exploring) or the open hand (battle); the arm stays locked if it was.</summary>
    public void ClearAnimation(ArmSide armSide)
    {
        lock (_processLock)
        {
            if (armSide == ArmSide.Left)
            {
                _latestLeftAnimationRequest = null;
            }
            else
            {
                _latestRightAnimationRequest = null;
            }

            if (_currentMode == PlayerGauntletAnimatorMode.Explore)
            {
                PlayFingerPoseOf(armSide);
            }
            else
            {
                Play(new HandAnimationRequest(HandAnimationPattern.Default, armSide));
            }
        }
    }

    /// <summary>Unlocks the arm here and on the gauntlet's animator, then plays its latest request or its resting pose.</summary>
    public void UnLockArmAnimation(ArmSide armSide)
    {
        lock (_processLock)
        {
            switch (armSide)
            {
                case ArmSide.Right:
                    _isLockRightArm = false;
                    Animator?.LockRightHand(false);
                    break;
                case ArmSide.Left:
                    _isLockLeftArm = false;
                    Animator?.LockLeftHand(false);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(armSide), armSide, "Not an arm.");
            }

            ResetAnimationByCurrentInfoFor(armSide);
        }
    }

    public void Dispose() => _disposables.Dispose();

    /// <summary>Plays the arm again from what is known: its latest request where the mode allows it, else its resting pose.</summary>
    private void ResetAnimationByCurrentInfoFor(ArmSide armSide)
    {
        lock (_processLock)
        {
            var latest = armSide switch
            {
                ArmSide.Right => _latestRightAnimationRequest,
                ArmSide.Left => _latestLeftAnimationRequest,
                _ => null,
            };
            if (armSide is not (ArmSide.Right or ArmSide.Left))
            {
                return;
            }

            if (_currentMode == PlayerGauntletAnimatorMode.Explore)
            {
                if (latest is { } request && !request.AnimationPattern.IsForBattle())
                {
                    Play(request);
                }
                else
                {
                    PlayFingerPoseOf(armSide);
                }
            }
            else
            {
                Play(latest ?? new HandAnimationRequest(HandAnimationPattern.Default, armSide));
            }
        }
    }

    // Exploring drops battle poses; without a gauntlet nothing plays.
    private void Play(in HandAnimationRequest request)
    {
        if (_currentMode == PlayerGauntletAnimatorMode.Explore && request.AnimationPattern.IsForBattle())
        {
            return;
        }

        Animator?.PlayAnimationBy(request);
    }

    // The fingers reach the animator directly: the façade's locks are not consulted, the animator's own still hold.
    private void PlayFingerAnimationBy(ArmSide armSide, FingerPattern fingerPattern)
    {
        if (_currentMode == PlayerGauntletAnimatorMode.Battle)
        {
            return;
        }

        Animator?.PlayAnimationBy(new HandAnimationRequest(fingerPattern.ToGauntletAnimationPattern(), armSide));
    }

    private void PlayFingerPoseOf(ArmSide armSide)
    {
        var detector = _fingerPatternDetector;
        var pattern = armSide switch
        {
            ArmSide.Right => detector.RightFingerPattern.CurrentValue,
            ArmSide.Left => detector.LeftFingerPattern.CurrentValue,
            _ => throw new ArgumentOutOfRangeException(nameof(armSide), armSide, "Not an arm."),
        };
        PlayFingerAnimationBy(armSide, pattern);
    }

    private void OnChangeGauntlet()
    {
        lock (_processLock)
        {
            if (Animator is { } animator)
            {
                animator.AvatarHandAnimator = _avatarManager.Components.PlayerAvatarAnimator;
            }

            ResetAnimationByCurrentInfoFor(ArmSide.Right);
            ResetAnimationByCurrentInfoFor(ArmSide.Left);
        }
    }
}

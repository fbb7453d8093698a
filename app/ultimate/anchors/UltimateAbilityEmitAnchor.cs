using App.Players.Avatars.Hands;
using App.Systems.Inputs.Vibrations;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;

namespace App.UltimateAbilities.Anchors;

/// <summary>
/// Where an ultimate ability places its objects on one arm, and how it reacts there: both arms' animation, the
/// vibration of this anchor's controller and the muzzle sound of this hand.
/// </summary>
public sealed class UltimateAbilityEmitAnchor : Behaviour, IPrefabComponent<UltimateAbilityEmitAnchor>
{
    private PlayerHandReactionPlayer? _reactionPlayer;
    private VibrationTarget _vibrationTarget;
    private IControllerVibrator? _controllerVibrator;
    private IPlayerHandAnimatorFacade? _playerHandAnimatorFacade;
    private bool _canVibrate;
    private CancellationTokenSource? _chargeVibrationCts;

    public PlayerHandReactionPlayer? ReactionPlayer
    {
        get => _reactionPlayer;
        set => _reactionPlayer = value;
    }

    /// <summary>The controller that vibrates for this anchor; none never vibrates.</summary>
    public VibrationTarget VibrationTarget
    {
        get => _vibrationTarget;
        set
        {
            _vibrationTarget = value;
            _canVibrate = _controllerVibrator is not null && value != VibrationTarget.None;
        }
    }

    public bool CanVibrate => _canVibrate;

    public static void DescribePrefabFields(PrefabFields<UltimateAbilityEmitAnchor> fields) => fields
        .Reference<PlayerHandReactionPlayer>("reactionPlayer", static (c, v) => c._reactionPlayer = v)
        .Enum<VibrationTarget>("vibrationTarget", static (c, v) => c.VibrationTarget = v);

    public void SetControllerVibrator(IControllerVibrator? controllerVibrator)
    {
        _controllerVibrator = controllerVibrator;
        _canVibrate = controllerVibrator is not null && _vibrationTarget != VibrationTarget.None;
    }

    public void UpdateGauntletAnimator(IPlayerHandAnimatorFacade? playerHandAnimatorFacade) => _playerHandAnimatorFacade = playerHandAnimatorFacade;

    /// <summary>Both arms take the pattern and are locked in it; nothing without a hand animator.</summary>
    public void SetHandAnimation(HandAnimationPattern handAnimationPattern)
    {
        if (_playerHandAnimatorFacade is not { } facade)
        {
            return;
        }

        facade.RequestPlayAnimation(handAnimationPattern, ArmSide.Left, null, withLock: true);
        facade.RequestPlayAnimation(handAnimationPattern, ArmSide.Right, null, withLock: true);
    }

    /// <summary>
    /// Starts the reaction's vibration on this anchor's controller (one shot, then held), then locks both arms in its pose
    /// in its tint and plays its sound from this hand. Without a hand animator it only vibrates.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The animation type is none of the three (after the vibration started).</exception>
    public void PlayReaction(UltimateAbilityChargedReaction request)
    {
        if (_canVibrate)
        {
            _chargeVibrationCts?.Cancel();
            _chargeVibrationCts?.Dispose();
            _chargeVibrationCts = new CancellationTokenSource();
            PlayChargedVibration(request, _chargeVibrationCts.Token).Forget();
        }

        if (_playerHandAnimatorFacade is not { } facade)
        {
            return;
        }

        var pattern = request.UltimateAnimationType switch
        {
            RequestUltimateAnimationType.Charge => HandAnimationPattern.ChargeMagic,
            RequestUltimateAnimationType.Throw => HandAnimationPattern.ThrowMagic,
            RequestUltimateAnimationType.Point => HandAnimationPattern.PointMagic,
            _ => throw new ArgumentOutOfRangeException(nameof(request), request.UltimateAnimationType, "An ultimate reaction asks for the charge, throw or point pose."),
        };
        facade.RequestPlayAnimation(pattern, ArmSide.Left, request.ToColor, withLock: true);
        facade.RequestPlayAnimation(pattern, ArmSide.Right, request.ToColor, withLock: true);
        _reactionPlayer?.PlayMuzzleSound(request.CueInfo);
    }

    /// <summary>Releases both arms, ends the vibration and stops the muzzle sound.</summary>
    public void ResetReaction()
    {
        if (_playerHandAnimatorFacade is { } facade)
        {
            facade.ClearAnimation(ArmSide.Left);
            facade.ClearAnimation(ArmSide.Right);
            facade.UnLockArmAnimation(ArmSide.Left);
            facade.UnLockArmAnimation(ArmSide.Right);
        }

        _chargeVibrationCts?.Cancel();
        _chargeVibrationCts?.Dispose();
        _chargeVibrationCts = new CancellationTokenSource();
        _reactionPlayer?.StopMuzzleSound();
    }

    protected override void OnCloned(Component original)
    {
        _chargeVibrationCts = null;
    }

    protected override void OnDestroy()
    {
        _chargeVibrationCts?.Cancel();
        _chargeVibrationCts?.Dispose();
        _chargeVibrationCts = null;
    }

    private async ValueTask PlayChargedVibration(UltimateAbilityChargedReaction request, CancellationToken cancellationToken)
    {
        var vibrator = _controllerVibrator!;
        await vibrator.WaitCompleteVibration(request.OnCompleteShotVibrationProperty, cancellationToken, _vibrationTarget);
        if (!cancellationToken.IsCancellationRequested)
        {
            vibrator.InvokeSustainVibration(request.SustainVibrationProperty, cancellationToken, _vibrationTarget);
        }
    }
}

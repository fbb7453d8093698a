/*
 * Runs the headset's cycle of waiting for and releasing the ultimate ability on top of the base
 * emitter. The constructor takes four streams from the avatar's pose detector, and the event loop
 * returns at once when there is no detector. Each pass unblocks magic, waits for the pose together
 * with CanEmit, blocks magic, then races the button against the ways the chance can be lost; only
 * the button leads on to the release. The hand vibrations run beside this loop and stop with the
 * same cancellation token.
 */
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Systems.Inputs;
using App.Systems.Inputs.Vibrations;
using Platform.Tasks;
using R3;

namespace App.UltimateAbilities;

/// <summary>
/// The headset's emitter: with a full gauge, the two-hand pose withholds the player's magic; a press of the ultimate
/// button while it is held, and the button's release, set the ability off. Each hand that enters the pose area
/// vibrates its controller.
/// </summary>
public sealed class PlayerVRUltimateAbilityEmitter : BasePlayerUltimateAbilityEmitter
{
    public static readonly VibrationProperty EnterPoseAreaVibration = new(0.2f, 1f, 1f, ConflictVibrationResolveMethod.Overwrite);

    /// <summary>
    /// Differs from the enter vibration in its third argument alone, 0.3 against 1.
    /// </summary>
    public static readonly VibrationProperty ExitPoseAreaVibration = new(0.2f, 1f, 0.3f, ConflictVibrationResolveMethod.Overwrite);

    private readonly IControllerVibrator _controllerVibrator;
    private readonly Observable<bool>? _onChangeUltimatePoseObservable;
    private readonly Observable<bool>? _unMakeUltimatePoseObservable;
    private readonly ReadOnlyReactiveProperty<bool>? _onLeftHandUltimatePoseAreaEnter;
    private readonly ReadOnlyReactiveProperty<bool>? _onRightHandUltimatePoseAreaEnter;

    /// <param name="avatarManager">An avatar with pose detectors (<see cref="IPlayerPauseDetectable"/>); without them no pose is ever made.</param>
    public PlayerVRUltimateAbilityEmitter(PlayerUltimateAbilityEquipManager equipManager, DungeonGameInputEventProvider dungeonGameInputEventProvider,
        IPlayerAvatarManager avatarManager, IPlayerUltimateAbilityInputEventProxy ultimateAbilityInputEventProxy, PlayerAttackerManager attackerManager,
        IControllerVibrator controllerVibrator, PlayerEquipmentLevelManager levelManager, IPlayerHandAnimatorFacade? handAnimatorFacade = null)
        : base(equipManager, dungeonGameInputEventProvider, avatarManager, ultimateAbilityInputEventProxy, attackerManager, levelManager, handAnimatorFacade)
    {
        ArgumentNullException.ThrowIfNull(controllerVibrator);
        _controllerVibrator = controllerVibrator;
        // The four streams are set together or all stay null, so the loop can test two of them and
        // rely on the others. They are read once, so the detector must be in place before this
        // constructor runs.
        if (avatarManager is IPlayerPauseDetectable { UltimatePauseDetector: { } detector })
        {
            _onChangeUltimatePoseObservable = detector.IsPausing;
            _unMakeUltimatePoseObservable = detector.IsPausing.Where(static v => !v);
            _onLeftHandUltimatePoseAreaEnter = detector.IsStayingLeftHand;
            _onRightHandUltimatePoseAreaEnter = detector.IsStayingRightHand;
        }
    }

    protected override async ValueTask InvokeEmitEventLoop(CancellationToken cancellationToken)
    {
        if (_onChangeUltimatePoseObservable is not { } pose || _unMakeUltimatePoseObservable is not { } broken)
        {
            return;
        }

        RegisterVibrationOnUltPoseAreaEnter(cancellationToken).Forget();
        // CombineLatest reports again when either side changes: a pose made before CanEmit is true
        // gives false and is dropped, and CanEmit turning true later lets it pass without the pose
        // being made again.
        var poseWithFullGauge = pose.CombineLatest(CanEmit, static (posed, full) => posed && full).Where(static v => v);
        while (!cancellationToken.IsCancellationRequested)
        {
            // Every continue below comes back here, so this one call lifts the block after a
            // broken pose or a finished release.
            SetBlockEmitMagic(false);
            var posed = await Race(cancellationToken, poseWithFullGauge);
            if (posed == Ended)
            {
                return;
            }

            if (posed != 0)
            {
                continue;
            }

            SetBlockEmitMagic(true);
            // Index 0 is the button; the other sources send the loop back to the start. The broken
            // stream reports the flag's current value on subscription, so a pose dropped just
            // before this wait still ends it.
            var down = await Race(cancellationToken, UltimateButtonDownObservable, CanEmitDeActivateObservable, broken);
            if (down == Ended)
            {
                return;
            }

            if (down != 0)
            {
                continue;
            }

            if (await WaitReleaseAndEmit(cancellationToken) == Ended)
            {
                return;
            }
        }
    }

    // Once both hands are out of the area, each hand's every change of side vibrates its controller (leaving at once, as the flags report their value).
    private async ValueTask RegisterVibrationOnUltPoseAreaEnter(CancellationToken cancellationToken)
    {
        // The null-forgiving reads hold because the loop starts this method only after finding the
        // detector's streams set.
        var left = _onLeftHandUltimatePoseAreaEnter!;
        var right = _onRightHandUltimatePoseAreaEnter!;
        if (await Race(cancellationToken, left.CombineLatest(right, static (l, r) => !l && !r).Where(static v => v)) != 0)
        {
            return;
        }

        // Tying the subscription to the token keeps a later run of the loop from vibrating the
        // controller twice.
        left.Subscribe((this, cancellationToken), static (inside, state) => state.Item1.Vibrate(inside, VibrationTarget.ControllerLeft, state.cancellationToken))
            .RegisterTo(cancellationToken);
        right.Subscribe((this, cancellationToken), static (inside, state) => state.Item1.Vibrate(inside, VibrationTarget.ControllerRight, state.cancellationToken))
            .RegisterTo(cancellationToken);
    }

    private void Vibrate(bool inside, VibrationTarget target, CancellationToken cancellationToken)
        => _controllerVibrator.WaitCompleteVibration(inside ? EnterPoseAreaVibration : ExitPoseAreaVibration, cancellationToken, target).Forget();
}

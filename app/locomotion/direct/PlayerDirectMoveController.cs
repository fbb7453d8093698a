/*
 * Turns stick events into calls on two executors, one that walks the body and one that turns it.
 * The constructor wires the subscriptions once; Activate and DeActivate only flip flags, which the
 * filters read again for each event. Walking goes through WalkStep, turning goes straight to the
 * rotate executor or through QuickTurn, and wall pushes come in from outside through
 * OnCollideWall. The subscriptions end on Dispose or when the character controller is destroyed,
 * whichever comes first.
 */
using System.Numerics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.MoveSystems.Movers;
using App.Systems.Inputs;
using App.Systems.Options;
using Platform.XR;
using R3;

namespace App.Players.MoveSystems;

/// <summary>
/// The stick walk: the left stick walks where the head looks, the right stick turns in steps or smoothly, and a pull
/// of the right stick turns her around. Each stick event asks the move system whether it may act now.
/// </summary>
public sealed class PlayerDirectMoveController : IPlayerMoveController, IDisposable
{
    private readonly PlayerMoverParameterProvider _parameterProvider;
    private readonly PlayerMoveControllableChecker _moveControllableChecker;
    private readonly PlayerDirectMoveExecutor _moveExecutor;
    private readonly PlayerDirectRotateExecutor _rotateExecutor;
    private readonly SettingsManager _settingsManager;
    private readonly PlayerMoveVignetteUpdater _vignetteUpdater;
    private readonly CompositeDisposable _disposables = new();

    // The keyboard rig, which may suspend turning (a cinematic does); the headset's suspends its own mouse-look.
    private readonly IXRTrackingOrigin? _lookOrigin;
    private bool _isActive;
    private bool _canQuickTurn = true;

    public PlayerDirectMoveController(
        CommonPlayerGameInputEventProvider inputEventProvider,
        PlayerMoverParameterProvider parameterProvider,
        PlayerMoveControllableChecker moveControllableChecker,
        IPlayerAvatarManager avatarManager,
        IMainCameraRig mainCameraRig,
        SettingsManager settingsManager,
        PlayerRotateParameterManager rotateParameterManager,
        PlayerMoveVignetteUpdater vignetteUpdater)
    {
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        ArgumentNullException.ThrowIfNull(parameterProvider);
        ArgumentNullException.ThrowIfNull(moveControllableChecker);
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(vignetteUpdater);
        var characterController = avatarManager.Components.CharacterController
            ?? throw new InvalidOperationException("The avatar has no character controller to walk with.");
        _parameterProvider = parameterProvider;
        _moveControllableChecker = moveControllableChecker;
        _settingsManager = settingsManager;
        _vignetteUpdater = vignetteUpdater;
        // The clock is optional: without a slow-motion controller it is null and the executor
        // walks at time scale 1. The camera rig and rotate parameters are not checked above
        // because the executors' constructors throw on null.
        _moveExecutor = new PlayerDirectMoveExecutor(mainCameraRig, characterController, avatarManager.Components.SlowMotionController?.PlayerChronosClock, vignetteUpdater);
        _rotateExecutor = new PlayerDirectRotateExecutor(characterController, mainCameraRig, rotateParameterManager);

        inputEventProvider.MoveInput
            .Where(this, static (_, self) => self._isActive)
            .Subscribe(this, static (value, self) => self.WalkStep(value))
            .AddTo(_disposables);
        // A rig that is not a tracking origin leaves this null, and the filters below then treat
        // turning as not suspended.
        _lookOrigin = mainCameraRig as IXRTrackingOrigin;
        // Skip(1) stands before the filter, so the first value received is dropped even while
        // inactive. RotateSpeed scales only the smooth turn; a step turn ignores it.
        inputEventProvider.ViewPointInput.Skip(1)
            .Where(this, static (_, self) => self._isActive && self._moveControllableChecker.CanMoveViewPoint() && self._lookOrigin is not { IsLookSuspended: true })
            .Subscribe(this, static (value, self) => self._rotateExecutor.ExecuteBy(value, self._parameterProvider.RotateSpeed))
            .AddTo(_disposables);
        inputEventProvider.RightStickDown.Skip(1)
            .Where(this, static (down, self) => down && self._isActive && self._moveControllableChecker.CanMoveViewPoint() && self._lookOrigin is not { IsLookSuspended: true })
            .Subscribe(this, static (_, self) => self.QuickTurn())
            .AddTo(_disposables);
        // Stops stick events once the body is destroyed. Dispose may still follow, since disposing
        // the set twice does nothing.
        characterController.DestroyCancellationToken.Register(static state => ((PlayerDirectMoveController)state!)._disposables.Dispose(), this);
    }

    public bool IsActive => _isActive;

    public PlayerDirectRotateExecutor RotateExecutor => _rotateExecutor;

    /// <summary>
    /// Allows the quick turn again, so a ban set through UpdateCanQuickTurnStatus must come after
    /// this call to hold.
    /// </summary>
    public void Activate()
    {
        _isActive = true;
        _canQuickTurn = true;
    }

    public void DeActivate()
    {
        _isActive = false;
        _canQuickTurn = false;
    }

    /// <summary>
    /// The push is a world-space speed, so it is not turned by the head's heading: (2, 0, 0) over a
    /// 0.01 s frame at clock scale 1 moves her 0.02 along x. Height is dropped.
    /// </summary>
    public void OnCollideWall(Vector3 pushVector)
    {
        if (_isActive && _moveControllableChecker.CanMove() && pushVector.Length() >= 0.001f)
        {
            _moveExecutor.DirectMove(new Vector3(pushVector.X, 0f, pushVector.Z));
        }
    }

    /// <summary>The photo camera's holder forbids the quick turn while the camera is in hand.</summary>
    /// <summary>Whether the right stick's quick turn is allowed now (a held photo camera forbids it).</summary>
    public bool CanQuickTurn => _canQuickTurn;

    public void UpdateCanQuickTurnStatus(bool value) => _canQuickTurn = value;

    public void Dispose()
    {
        _disposables.Dispose();
        _rotateExecutor.Dispose();
    }

    private void WalkStep(Vector2 stick)
    {
        if (!_moveControllableChecker.CanMove())
        {
            // Only a walking step sets the vignette, so without this a refused step would leave
            // the last level standing.
            _vignetteUpdater.Hide();
            return;
        }

        // Stick (0, 1) at speed 2 means 2 m/s ahead; with the head's heading at 90 it becomes
        // world +X.
        _moveExecutor.ExecuteBy(stick, _parameterProvider.MoveSpeed);
    }

    private void QuickTurn()
    {
        // The option decides what the press does and _canQuickTurn can veto it; the subscription
        // has already checked _isActive and the view-point permission.
        if (_settingsManager.RightStickDownActionType == RightStickDownActionType.QuickTurn && _canQuickTurn)
        {
            _rotateExecutor.Rotate(180f);
        }
    }
}

/*
 * Runs on two paths that meet in shared flags. Stick events switch the arc on and off, turn the
 * body and, on release, teleport it; a frame loop, started by the first Activate, reads the arc's
 * hit, decides whether it is a landing spot, places the marker and applies gravity. The loop
 * writes _canLanding and the release reads it, so a landing rests on the verdict of the last
 * active frame. Without a usable holoport controller there is no teleport, but turning and gravity
 * still work. Dispose ends both paths.
 */
using System.Numerics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.MoveSystems.Movers;
using App.Systems.Inputs;
using App.Systems.Options;
using App.Utilities;
using Draskel;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Players.MoveSystems;

/// <summary>
/// The holoport teleport: pushing the left stick aims the input module's arc, releasing it teleports her to the marked
/// floor, turned as the stick pointed. Turning with the right stick and the quick turn work as in the stick walk.
/// </summary>
public sealed class PlayerHoloportMoveController : IPlayerMoveController, IDisposable
{
    /// <summary>
    /// Compared with the stick's length, not its axes: (0.2, 0.2) is about 0.28 long and does not
    /// aim. Exactly 0.3 counts as released.
    /// </summary>
    public const float AimStickThreshold = 0.3f;
    public const float HoloportRadius = 30f;
    public const float HoloportDescendLimit = 1.5f;
    public const float HoloportClimbLimit = 1.5f;
    public const string FloorTag = "Floor";

    private readonly CommonPlayerGameInputEventProvider _inputEventProvider;
    private readonly PlayerMoverParameterProvider _parameterProvider;
    private readonly PlayerHoloportExecutor _moveExecutor;
    private readonly PlayerDirectRotateExecutor _rotateExecutor;
    private readonly PlayerCharacterController _characterController;
    private readonly PlayerHoloportVisualizer? _visualizer;
    private readonly PlayerMoveControllableChecker _moveControllableChecker;
    private readonly SettingsManager _settingsManager;
    private readonly Transform _leftHandTransform;
    private readonly IDraskelHoloportController? _availableController;
    private readonly CompositeDisposable _disposables = new();
    private readonly CancellationTokenSource _updateEffectVisualCts = new();
    private readonly Subject<TinyUnit> _moveSubject = new();
    /// <summary>
    /// Set from _availableController in Initialize, and only if its input is available at the first
    /// activation; otherwise it stays null.
    /// </summary>
    private IDraskelHoloportController? _draskelHoloportController;
    private bool _isInitialized;
    private bool _isHoloportActive;
    /// <summary>
    /// Refreshed only by UpdateFrame, so it can be stale while inactive; a landing therefore also
    /// requires _isHoloportActive.
    /// </summary>
    private bool _canLanding;
    private bool _isActive;

    public PlayerHoloportMoveController(
        CommonPlayerGameInputEventProvider inputEventProvider,
        PlayerMoverParameterProvider parameterProvider,
        PlayerMoveControllableChecker moveControllableChecker,
        IPlayerAvatarManager avatarManager,
        IMainCameraRig mainCameraRig,
        SettingsManager settingsManager,
        PlayerRotateParameterManager rotateParameterManager,
        IDraskelHoloportController? holoportController)
    {
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        ArgumentNullException.ThrowIfNull(parameterProvider);
        ArgumentNullException.ThrowIfNull(moveControllableChecker);
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        ArgumentNullException.ThrowIfNull(settingsManager);
        _characterController = avatarManager.Components.CharacterController
            ?? throw new InvalidOperationException("The avatar has no character controller to teleport.");
        _inputEventProvider = inputEventProvider;
        _parameterProvider = parameterProvider;
        _moveControllableChecker = moveControllableChecker;
        _settingsManager = settingsManager;
        _visualizer = avatarManager.Components.PlayerHoloportVisualizer;
        _leftHandTransform = mainCameraRig.LeftHandObject.Transform;
        _availableController = holoportController;
        _moveExecutor = new PlayerHoloportExecutor(mainCameraRig, _characterController);
        _rotateExecutor = new PlayerDirectRotateExecutor(_characterController, mainCameraRig, rotateParameterManager);

        // DistinctUntilChanged passes only crossings of the threshold, so OnMoveInput runs once
        // per push and once per release, however much the stick moves in between.
        inputEventProvider.MoveInput
            .Where(this, static (_, self) => self._isActive)
            .Select(static stick => stick.Length() > AimStickThreshold)
            .DistinctUntilChanged()
            .Subscribe(this, static (down, self) => self.OnMoveInput(down))
            .AddTo(_disposables);
        inputEventProvider.ViewPointInput.Skip(1)
            .Where(this, static (_, self) => self._isActive && self._moveControllableChecker.CanMoveViewPoint())
            .Subscribe(this, static (value, self) => self.OnRotate(value))
            .AddTo(_disposables);
        inputEventProvider.RightStickDown.Skip(1)
            .Where(this, static (down, self) => down && self._isActive && self._moveControllableChecker.CanMoveViewPoint())
            .Subscribe(this, static (_, self) => self.QuickTurn())
            .AddTo(_disposables);
    }

    /// <summary>One item after every teleport.</summary>
    public Observable<TinyUnit> OnMove => _moveSubject;

    public bool IsActive => _isActive;

    /// <summary>Whether the arc is out.</summary>
    public bool IsHoloportActive => _isHoloportActive;

    /// <summary>Whether the arc's target is a floor she may land on.</summary>
    public bool CanLanding => _canLanding;

    public void Activate()
    {
        _isActive = true;
        // The loop must start only once, as a second one would apply gravity twice per frame.
        // Later activations resume it through _isActive.
        if (!_isInitialized)
        {
            _isInitialized = true;
            Initialize();
        }
    }

    /// <summary>Stops, and takes the arc and the marker away: a scheme switched off mid-aim must not leave them standing.</summary>
    public void DeActivate()
    {
        _isActive = false;
        if (_isHoloportActive)
        {
            ToggleHoloportActive(false);
        }

        // UpdateFrame no longer runs once inactive, so nothing else would hide the marker.
        _visualizer?.HideEffect();
    }

    /// <summary>
    /// Unlike the stick walk, this push is scaled by frame time alone, not by the player clock.
    /// </summary>
    public void OnCollideWall(Vector3 pushVector)
    {
        if (_isActive && _moveControllableChecker.CanMove() && pushVector.Length() >= 0.001f)
        {
            _moveExecutor.DirectMove(new Vector3(pushVector.X, 0f, pushVector.Z));
        }
    }

    public void ToggleHoloportActive(bool value)
    {
        if (_draskelHoloportController is { } controller)
        {
            controller.HoloportEnabled = value;
        }

        // Set even without a controller; the loop then sees no hit, so landing stays refused and
        // the marker hidden.
        _isHoloportActive = value;
    }

    public void QuickTurn()
    {
        // Leaves before touching the arc, so a press with another action assigned does not cancel
        // the aim.
        if (_settingsManager.RightStickDownActionType != RightStickDownActionType.QuickTurn)
        {
            return;
        }

        ToggleHoloportActive(false);
        _rotateExecutor.ExecuteQuickTurn();
    }

    public void OnRotate(float v)
    {
        // Turning cancels the aim. The left stick must come back under the threshold and be pushed
        // again before the arc returns, because OnMoveInput sees only changes.
        ToggleHoloportActive(false);
        _rotateExecutor.ExecuteBy(v, _parameterProvider.CurrentParameter.RotateSpeed);
    }

    /// <summary>Degrees from straight ahead (0, 1) to <paramref name="v"/>, clockwise positive: right +90, left −90, back 180.</summary>
    public static float Vec2ToAngle(Vector2 v)
    {
        var up = new Vector2(0f, 1f);
        var lengths = v.Length() * up.Length();
        // A centred stick has no direction; this also avoids dividing by zero.
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        // Rounding can carry the quotient just past 1, where Acos gives NaN, hence the clamp. Acos
        // alone cannot tell left from right: (-0.5, 0) gives 90, and the sign of X makes it -90.
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(v, up) / lengths, -1f, 1f)) * 57.29578f;
        return v.X < 0f ? -angle : angle;
    }

    /// <summary>
    /// For a unit normal, 0.3 admits slopes up to about 72 degrees: a 45-degree slope (Y about
    /// 0.71) passes, a wall (Y 0) does not.
    /// </summary>
    public static bool IsUpFaceBy(Vector3 normal) => normal.Y > 0.3f;

    public void Dispose()
    {
        _disposables.Dispose();
        // Cancelling must come before disposing, since disposing the source alone would not wake
        // the loop to end it.
        _updateEffectVisualCts.Cancel();
        _updateEffectVisualCts.Dispose();
        _rotateExecutor.Dispose();
        _moveSubject.Dispose();
    }

    private void Initialize()
    {
        if (_availableController is { HoloportInputAvailable: true } controller)
        {
            _draskelHoloportController = controller;
            controller.HoloportRadius = HoloportRadius;
            controller.HoloportDescendLimit = HoloportDescendLimit;
            controller.HoloportClimbLimit = HoloportClimbLimit;
            // Copied once, so a later change to the visualizer's mask does not reach the
            // controller. Without a visualizer, all layers count.
            controller.HoloportLayerMask = _visualizer?.RaycastLayerMask ?? ~0;
        }

        UpdateLoop(_updateEffectVisualCts.Token).Forget();
    }

    private void OnMoveInput(bool inputDown)
    {
        if (inputDown)
        {
            // Permission is asked at the moment of the push; if refused, the arc stays away until
            // the stick is released and pushed again.
            ToggleHoloportActive(_moveControllableChecker.CanMove());
            return;
        }

        if (_canLanding && _isHoloportActive && _moveControllableChecker.CanMove() && _draskelHoloportController is { } controller)
        {
            var destination = controller.HoloportDestination.CurrentValue;
            var stick = _inputEventProvider.MoveInput.CurrentValue;
            // The turn must come before the move. It swings the body about the head, so with the
            // head 0.3 ahead of the body's origin a half turn shifts that origin by 0.6; Move then
            // measures from the new position and still heads for the marked point.
            _moveExecutor.Rotate(Vec2ToAngle(stick));
            _moveExecutor.Move(destination);
            // Sent after the move, even if an obstacle stopped her short of the mark.
            _moveSubject.OnNext(TinyUnit.Default);
        }

        ToggleHoloportActive(false);
    }

    private async ValueTask UpdateLoop(CancellationToken cancellationToken)
    {
        var engine = EngineContext.Current;
        while (true)
        {
            // The await yields true on cancellation instead of throwing, so Dispose ends the loop
            // quietly.
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            if (_isActive)
            {
                UpdateFrame(engine);
            }
        }
    }

    private void UpdateFrame(Engine engine)
    {
        var controller = _draskelHoloportController;
        var isHit = controller?.IsHoloportHit ?? false;
        var hit = default(RaycastHit);
        if (controller is not null)
        {
            // Handed over each frame because the body moves between frames.
            controller.HoloportLimitOrigin = _characterController.Transform.Position;
            hit = controller.HoloportHit;
        }

        // Landing needs both a collider tagged as floor and a surface facing up, so the side of a
        // floor object is refused. With no controller the hit is empty and this is false.
        var onFloor = hit.Collider is { } collider && collider.GameObject.CompareTag(FloorTag);
        var faceUp = _isHoloportActive && isHit && IsUpFaceBy(hit.Normal);
        _canLanding = onFloor && faceUp;
        UpdateMarker(isHit, hit);
        // No stick walk runs in this scheme to add gravity, so the loop does it, aiming or not, as
        // long as moving is allowed.
        if (_moveControllableChecker.CanMove())
        {
            var gravity = engine.GetPhysics().Gravity;
            _characterController.Move(_characterController.IsGrounded ? gravity : gravity * PlayerGravityCalculator.AirGravityMultiplier);
        }
    }

    private void UpdateMarker(bool isHit, RaycastHit hit)
    {
        if (_visualizer is not { } visualizer)
        {
            return;
        }

        if (_isHoloportActive && isHit && _moveControllableChecker.CanMove())
        {
            // Contents, place and arrow are set before ShowEffect, so the marker does not appear
            // with its previous state. It is also shown where she may not land, with the negative
            // contents.
            visualizer.ToggleVisualBy(_canLanding);
            visualizer.UpdateVisualOrigin(hit.Point, hit.Normal);
            // The stick's angle is added to the left hand's heading: stick right (90) with the
            // hand at 30 points the arrow to 120.
            visualizer.UpdateArrowRotate(Vec2ToAngle(_inputEventProvider.MoveInput.CurrentValue) + PlayerYaw.Of(_leftHandTransform));
            visualizer.ShowEffect();
        }
        else
        {
            visualizer.HideEffect();
        }
    }
}

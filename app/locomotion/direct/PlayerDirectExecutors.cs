using System.Numerics;
using App.Players.Cameras;
using Platform.Clocks;
using Platform.Engine;
using R3;

namespace App.Players.MoveSystems;

/// <summary>One walking step, relative to where the head looks and at the player clock's pace, with the vignette.</summary>
public sealed class PlayerDirectMoveExecutor
{
    private readonly IMainCameraRig _mainCameraRig;
    private readonly PlayerCharacterController _characterController;
    private readonly LocalClock? _playerClock;
    private readonly PlayerGravityCalculator _gravityCalculator;
    private readonly PlayerMoveVignetteUpdater _vignetteUpdater;

    public PlayerDirectMoveExecutor(IMainCameraRig mainCameraRig, PlayerCharacterController characterController, LocalClock? playerClock, PlayerMoveVignetteUpdater vignetteUpdater)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        ArgumentNullException.ThrowIfNull(characterController);
        ArgumentNullException.ThrowIfNull(vignetteUpdater);
        _mainCameraRig = mainCameraRig;
        _characterController = characterController;
        _playerClock = playerClock;
        _gravityCalculator = new PlayerGravityCalculator(characterController);
        _vignetteUpdater = vignetteUpdater;
    }

    private float TimeScale => _playerClock is { } clock && clock.IsAlive() ? clock.TimeScale : 1f;

    /// <summary>Walks with the stick (x right, y ahead) at <paramref name="moveSpeed"/> m/s, gravity included.</summary>
    public void ExecuteBy(Vector2 moveDirectionInput, float moveSpeed)
    {
        var (x, y) = (moveDirectionInput.X, moveDirectionInput.Y);
        var w = _gravityCalculator.EffectFor(new Vector3(x * moveSpeed, 0f, y * moveSpeed));
        _vignetteUpdater.UpdateBy(new Vector3(x * 5f, 0f, y * 5f));
        var rotated = PlayerYaw.Rotate(w, PlayerYaw.Of(_mainCameraRig.MainCameraTransform));
        _characterController.Move(rotated * (EngineContext.Current.Time.DeltaTime * TimeScale));
    }

    /// <summary>Moves by the vector (player terms) in the head's heading over this frame.</summary>
    public void Move(Vector3 moveDirection)
        => DirectMove(PlayerYaw.Rotate(moveDirection, PlayerYaw.Of(_mainCameraRig.MainCameraTransform)));

    /// <summary>Moves by the world vector over this frame, at the player clock's pace.</summary>
    public void DirectMove(Vector3 moveDirection)
        => _characterController.Move(moveDirection * (EngineContext.Current.Time.DeltaTime * TimeScale));

    public void OnStop() => _vignetteUpdater.Hide();
}

/// <summary>Turns the body about the head: in steps at once, or smoothly through its own smoother.</summary>
public sealed class PlayerDirectRotateExecutor : IDisposable
{
    private readonly Transform _characterControllerTransform;
    private readonly IMainCameraRig _mainCameraRig;
    private readonly PlayerRotateParameterManager _rotateParameterManager;
    private readonly PlayerRotateCalculator _rotateCalculator;
    private readonly RotateSmoother _smoother;
    private readonly IDisposable _disposable;

    public PlayerDirectRotateExecutor(PlayerCharacterController characterController, IMainCameraRig mainCameraRig, PlayerRotateParameterManager rotateParameterManager)
    {
        ArgumentNullException.ThrowIfNull(characterController);
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        ArgumentNullException.ThrowIfNull(rotateParameterManager);
        _characterControllerTransform = characterController.Transform;
        _mainCameraRig = mainCameraRig;
        _rotateParameterManager = rotateParameterManager;
        _rotateCalculator = new PlayerRotateCalculator(rotateParameterManager);
        _smoother = new RotateSmoother(mainCameraRig.Camera.DestroyCancellationToken);
        _disposable = _smoother.SmoothedValue
            .Where(this, static (_, self) => self._rotateParameterManager.CurrentRotateMode == PlayerRotateMode.Smooth)
            .Subscribe(this, static (value, self) => self.Rotate(value));
    }

    public RotateSmoother Smoother => _smoother;

    /// <summary>One right-stick value: a step now, or the smooth turn's new goal (× <paramref name="rotateSpeed"/>).</summary>
    public void ExecuteBy(float viewPointInput, float rotateSpeed)
    {
        var a = _rotateParameterManager.CurrentRotateMode switch
        {
            PlayerRotateMode.SplitTurn => _rotateCalculator.SplitTurnAngleBy(viewPointInput),
            PlayerRotateMode.Smooth => _rotateCalculator.SmoothTurnAngle(viewPointInput),
            var mode => throw new ArgumentOutOfRangeException(nameof(PlayerRotateParameterManager.CurrentRotateMode), mode, "Not a turning mode."),
        };
        if (_rotateParameterManager.CurrentRotateMode != PlayerRotateMode.Smooth)
        {
            Rotate(a);
            return;
        }

        _smoother.GoalValue = a * rotateSpeed;
    }

    /// <summary>Turns the body about the vertical through the head; positive turns right.</summary>
    public void Rotate(float rotateAngle) => PlayerYaw.TurnAround(_characterControllerTransform, _mainCameraRig.MainCameraTransform.Position, rotateAngle);

    public void ExecuteQuickTurn() => Rotate(180f);

    public void Dispose()
    {
        _disposable.Dispose();
        _smoother.Dispose();
    }
}

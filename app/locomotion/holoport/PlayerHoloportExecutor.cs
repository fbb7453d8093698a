using System.Numerics;
using App.Players.Cameras;
using Platform.Engine;

namespace App.Players.MoveSystems;

/// <summary>Moves and turns the body for the holoport: collide-and-slide to the marked point, turned about the head.</summary>
public sealed class PlayerHoloportExecutor
{
    private readonly IMainCameraRig _mainCameraRig;
    private readonly PlayerCharacterController _characterController;
    private readonly Transform _characterControllerTransform;

    public PlayerHoloportExecutor(IMainCameraRig mainCameraRig, PlayerCharacterController characterController)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        ArgumentNullException.ThrowIfNull(characterController);
        _mainCameraRig = mainCameraRig;
        _characterController = characterController;
        _characterControllerTransform = characterController.Transform;
    }

    public void Rotate(float angle) => PlayerYaw.TurnAround(_characterControllerTransform, _mainCameraRig.MainCameraTransform.Position, angle);

    /// <summary>Toward <paramref name="worldPosition"/>; what stands on the straight line may stop her short.</summary>
    public void Move(Vector3 worldPosition) => _characterController.Move(worldPosition - _characterControllerTransform.Position);

    public void ExecuteTo(Vector3 worldPosition, float inputRotation)
    {
        Rotate(inputRotation);
        Move(worldPosition);
    }

    public void ExecuteRelativeMove(Vector3 offset) => _characterController.Move(offset);

    /// <summary>By the world vector over this frame (the player clock does not apply).</summary>
    public void DirectMove(Vector3 direction) => _characterController.Move(direction * EngineContext.Current.Time.DeltaTime);
}

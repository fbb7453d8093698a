using System.Numerics;
using App.Players;
using App.Players.Cameras;

namespace App.Stories;

/// <summary>What a story scene does to the player: her state, her view, where she stands, and the blinder over her eyes.</summary>
public interface ISequencePlayerRig
{
    void ChangeStateTo(PlayerState state);

    /// <summary>Whether the player may turn her view (mouse-look on the desktop).</summary>
    void SetCanMoveViewPoint(bool canMove);

    void HideAvatar();

    void ResetCameraTransformToInitial();

    /// <summary>Places the avatar at <paramref name="position"/>, turned by Euler angles in degrees.</summary>
    void Place(Vector3 position, Vector3 eulerDegrees);

    ValueTask FadeIn(float durationSecond, CancellationToken cancellationToken);

    ValueTask FadeToBlack(float durationSecond, CancellationToken cancellationToken);
}

/// <summary>The story scenes' rig over the game's player core, state machine and global blinder; a part the scene did not bind is passed over.</summary>
public sealed class PlayerCoreSequenceRig(PlayerCore playerCore, PlayerStateManager playerStateManager) : ISequencePlayerRig
{
    public void ChangeStateTo(PlayerState state) => playerStateManager.ChangeStateTo(state);

    public void SetCanMoveViewPoint(bool canMove) => playerCore.MoveSystemOrNone?.CurrentMover?.UpdateCanMoveViewPointStatus(canMove);

    public void HideAvatar() => playerCore.AvatarManagerOrNone?.HideAvatar();

    public void ResetCameraTransformToInitial() => playerCore.AvatarManagerOrNone?.MainCameraRig.ResetCameraTransformToInitial();

    public void Place(Vector3 position, Vector3 eulerDegrees)
        => playerCore.AvatarManagerOrNone?.SetPositionAndTransform(position, Platform.Engine.MathUtil.FromEulerDegrees(eulerDegrees));

    public ValueTask FadeIn(float durationSecond, CancellationToken cancellationToken) => PlayerGlobalBlinder.HideBy(durationSecond, cancellationToken);

    public ValueTask FadeToBlack(float durationSecond, CancellationToken cancellationToken)
        => PlayerGlobalBlinder.ShowBy(durationSecond, PlayerGlobalBlinderPattern.Black, cancellationToken);
}

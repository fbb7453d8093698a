using System.Numerics;

namespace App.Players.MoveSystems;

/// <summary>One move scheme of the player (stick walk or holoport teleport).</summary>
public interface IPlayerMoveController
{
    void Activate();

    void DeActivate();

    /// <summary>Takes the push out of a wall for this frame; vectors shorter than 0.001 are ignored.</summary>
    void OnCollideWall(Vector3 pushVector);
}

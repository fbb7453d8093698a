using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace App.Players.MoveSystems;

/// <summary>One move scheme of the player (stick walk or holoport teleport).</summary>
public interface IPlayerMoveController
{
    void Activate();

    void DeActivate();

    /// <summary>Takes the push out of a wall for this frame; vectors shorter than 0.001 are ignored.</summary>
    void OnCollideWall(Vector3 pushVector);
}

/// <summary>The body's mover: every locomotion feature moves the player through the engine character controller it wraps.</summary>
public sealed class PlayerCharacterController : Behaviour
{
    public CharacterController? OriginalCharacterController { get; set; }
}

/// <summary>The avatar's just-avoid detection area.</summary>
public sealed class PlayerAvoidAttackDetector : Behaviour
{
}

/// <summary>The avatar's teleport preview.</summary>
public sealed class PlayerHoloportVisualizer : Behaviour
{
}

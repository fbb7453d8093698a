using Platform.Engine;

namespace App.Players.Items;

/// <summary>The avatar's holder of the photo-camera item.</summary>
public sealed class PlayerCameraHolder : Behaviour
{
    /// <summary>The stick walk, whose quick turn the held photo camera forbids; the player core hands it over.</summary>
    public App.Players.MoveSystems.PlayerDirectMoveController? DirectMoveController { get; set; }
}

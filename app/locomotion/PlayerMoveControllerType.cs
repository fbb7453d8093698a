namespace App.Players.MoveSystems;

/// <summary>The player's movement style.</summary>
public enum PlayerMoveControllerType
{
    Direct = 0,
    Holoport = 1,
}

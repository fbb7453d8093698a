using Platform.Physics;

namespace App.Systems;

/// <summary>Which of the game's layers pass through each other; every other pair collides.</summary>
public static class GameLayerCollisions
{
    /// <summary>
    /// The player's body and the items: what she takes from the pocket at her hip, holds or brings to her mouth sits
    /// inside her own capsule, which would be pushed away from it (metres across the floor, or through a wall).
    /// </summary>
    public static void Apply(LayerCollisionMatrix matrix)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        matrix.IgnoreLayerCollision(LayerNumber.Player, LayerNumber.Item);
    }
}

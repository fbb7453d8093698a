using Platform.Physics;

namespace App.Systems;

/// <summary>Which of the game's layers pass through each other; every other pair collides.</summary>
public static class GameLayerCollisions
{
    /// <summary>
    /// The layer of the spent cartridge shells. It stands for Default with the player's body taken out: every base
    /// mask leaves it out as it leaves Default out (no aim, reach, magic or item hit sees a shell), and the masks that
    /// name Default by hand name this layer too.
    /// </summary>
    public const int SpentShellLayer = LayerNumber.LightingForMovable;

    /// <summary>
    /// The player's body and the items: what she takes from the pocket at her hip, holds or brings to her mouth sits
    /// inside her own capsule, which would be pushed away from it (metres across the floor, or through a wall). The
    /// player's body and the spent shells: a reload drops them at her feet, and her capsule would be shoved off them
    /// for as long as they roll there.
    /// </summary>
    public static void Apply(LayerCollisionMatrix matrix)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        matrix.IgnoreLayerCollision(LayerNumber.Player, LayerNumber.Item);
        matrix.IgnoreLayerCollision(LayerNumber.Player, SpentShellLayer);
    }
}

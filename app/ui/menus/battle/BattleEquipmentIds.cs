namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>
/// The equipment ids of the gauntlets the change and enhancement pages offer, as the equipment database authors them
/// (its ids 1 to 3 are cloaks). The shields' ids come from their kinds' id pairs.
/// </summary>
public static class BattleEquipmentIds
{
    public const int BaseGauntlet = 5;

    public const int OveredManipulator = 6;

    public const int VortexDriver = 7;

    /// <summary>The alternatives to the base gauntlet, in the order their skin icons show.</summary>
    public static readonly int[] AlternativeGauntlets = [VortexDriver, OveredManipulator];
}

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>What the story locks in the battle-equipment hub, as the player core tells it.</summary>
public interface IBattleEquipmentMenuLocks
{
    /// <summary>True while the battle restrictions forbid the ultimate ability.</summary>
    bool IsRestrictUltimateAbility { get; }

    /// <summary>Whether equipment enhancement is offered now.</summary>
    bool CanEnhancement { get; }
}

/// <summary>The locks read from the player core: its battle restrictions and its equipment's enhancement flag.</summary>
public sealed class PlayerCoreBattleEquipmentMenuLocks(PlayerCore playerCore) : IBattleEquipmentMenuLocks
{
    public bool IsRestrictUltimateAbility => playerCore.RestrictInfo.IsRestrictUltimateAbility;

    public bool CanEnhancement => playerCore.CanEnhancement;
}

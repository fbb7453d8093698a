namespace App.UltimateAbilities;

/// <summary>The player's ultimate abilities, as the save service reads them.</summary>
public interface IPlayerUltimateAbilityManager
{
    IPlayerUltimateAbilityInventory Inventory { get; }

    IPlayerUltimateAbilityEquipManager EquipManager { get; }
}

public interface IPlayerUltimateAbilityInventory
{
    /// <summary>A new list of the owned abilities' ids, in inventory order.</summary>
    List<int> BuildAllAbilityIds();
}

public interface IPlayerUltimateAbilityEquipManager
{
    /// <summary>The equipped ability's id, 0 when none.</summary>
    int CurrentEquippedAbilityId { get; }
}

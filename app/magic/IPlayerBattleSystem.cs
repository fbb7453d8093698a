using App.UltimateAbilities;

namespace App.Magics;

/// <summary>The player's battle system, as the save service reads it.</summary>
public interface IPlayerBattleSystem
{
    IPlayerMagicManager MagicManager { get; }

    IPlayerUltimateAbilityManager UltimateAbilityManager { get; }
}

public interface IPlayerMagicManager
{
    IPlayerMagicInventory Inventory { get; }

    IPlayerMagicEquipManager MagicEquipManager { get; }
}

public interface IPlayerMagicInventory
{
    /// <summary>A new list of the owned magics' ids, in inventory order.</summary>
    List<int> BuildAllMagicIds();
}

public interface IPlayerMagicEquipManager
{
    /// <summary>A new record of the equipped magics, with a new skill id array.</summary>
    PlayerEquipmentMagicInfo BuildEquipmentMagicInfo();
}

using App.Players.BattleSystems;
using App.UltimateAbilities;

namespace App.Magics;

/// <summary>The player's battle system, as the save service and the game master use it.</summary>
public interface IPlayerBattleSystem
{
    IPlayerMagicManager MagicManager { get; }

    IPlayerUltimateAbilityManager UltimateAbilityManager { get; }

    /// <summary>Applies the flags that differ from the stored record (all of them when forced) and stores it.</summary>
    void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo, bool forceUpdate);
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

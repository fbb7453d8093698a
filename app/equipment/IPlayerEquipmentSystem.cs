namespace App.Players.Equipments;

/// <summary>The player's equipment, as the save service and the game master use it.</summary>
public interface IPlayerEquipmentSystem
{
    IPlayerEquipmentInventory Inventory { get; }

    IPlayerEquipmentLevelManager LevelManager { get; }

    IPlayerCurrentEquipmentManager CurrentEquipmentManager { get; }

    /// <summary>Sets whether equipment may be levelled up now.</summary>
    void UpdateCanEnhancementStatus(bool value);
}

public interface IPlayerEquipmentInventory
{
    /// <summary>The owned equipment lines.</summary>
    IReadOnlyList<IPlayerEquipmentInventoryColumn> Columns { get; }
}

public interface IPlayerEquipmentLevelManager
{
    PlayerEquipmentLevelInfo BuildEquipmentLevelInfo();
}

public interface IPlayerCurrentEquipmentManager
{
    PlayerCurrentEquipmentIdInfo BuildCurrentEquipmentIdInfo();
}

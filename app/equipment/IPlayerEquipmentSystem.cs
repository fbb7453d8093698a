using App.Players.Equipments.Shields;
using App.Utilities;
using R3;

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

    /// <summary>The worn shield, or none.</summary>
    IShield? Shield => throw new NotSupportedException("The worn shield arrives with the equipment manager.");

    /// <summary>One item after every change of the worn shield.</summary>
    Observable<TinyUnit> OnChangeShield => throw new NotSupportedException("The worn shield arrives with the equipment manager.");
}

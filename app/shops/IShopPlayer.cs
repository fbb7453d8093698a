using App.Items.MasterData;
using App.Items.Vevevads;
using App.Players.Equipments;
using R3;

namespace App.Shops;

/// <summary>What the shops read of the player and change in her: the odo stones, the items, the equipment and the drink buff.</summary>
public interface IShopPlayer
{
    ReadOnlyReactiveProperty<int> OdoStoneCount { get; }

    void DecreaseOdoStoneCount(int value);

    /// <summary>The count of the first inventory line of <paramref name="item"/>; 0 without one.</summary>
    int GetItemCount(BaseItemMasterData item);

    void AddItem(BaseItemMasterData item, int count);

    bool HasEquipment(BaseEquipmentMasterData equipment);

    /// <summary>Adds the equipment once; owned already, nothing changes.</summary>
    void AddEquipment(BaseEquipmentMasterData equipment);

    /// <summary>True while a drink's buff is in effect.</summary>
    bool HasDrink { get; }

    /// <summary>Gives the cup's buff, unless one is in effect.</summary>
    void ApplyVevevad(IVevevad vevevad);
}

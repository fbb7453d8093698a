using App.Items.MasterData;

namespace App.Players.Items.Inventories.Columns;

/// <summary>One line of the item inventory: an item and how many of it the player owns.</summary>
public interface IPlayerItemInventoryColumn
{
    ItemCategory Category { get; }

    BaseItemMasterData BaseMasterDataRef { get; }

    int Count { get; }

    /// <summary>Adds to the count, unchecked.</summary>
    void IncreaseCount(int count);

    /// <summary>Takes from the count, unchecked; ask <see cref="CanDecreaseCount"/> first.</summary>
    void DecreaseCount(int count);

    /// <summary>True when the count would stay at 0 or more.</summary>
    bool CanDecreaseCount(int count);

    /// <summary>A new line of the same item and count, with a lock of its own.</summary>
    IPlayerItemInventoryColumn Clone();
}

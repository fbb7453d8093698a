using App.Items.ConsumableItems.MasterData;
using App.Items.ImportantItems.MasterData;
using App.Items.MasterData;

namespace App.Players.Items.Inventories.Columns;

/// <summary>The count of one line, changed under the line's own lock; the two kinds of line differ only in their item's kind.</summary>
public abstract class ItemInventoryColumn<TMasterData> : IPlayerItemInventoryColumn
    where TMasterData : BaseItemMasterData
{
    private readonly Lock _updateCountLock = new();

    /// <summary>The count is stored as given, unchecked.</summary>
    protected ItemInventoryColumn(TMasterData masterDataRef, int count)
    {
        ArgumentNullException.ThrowIfNull(masterDataRef);
        MasterDataRef = masterDataRef;
        Count = count;
    }

    public TMasterData MasterDataRef { get; }

    public BaseItemMasterData BaseMasterDataRef => MasterDataRef;

    public abstract ItemCategory Category { get; }

    public int Count { get; set; }

    public void IncreaseCount(int count)
    {
        lock (_updateCountLock)
        {
            Count += count;
        }
    }

    public void DecreaseCount(int count)
    {
        lock (_updateCountLock)
        {
            Count -= count;
        }
    }

    public bool CanDecreaseCount(int count)
    {
        lock (_updateCountLock)
        {
            return Count - count >= 0;
        }
    }

    public abstract IPlayerItemInventoryColumn Clone();
}

/// <summary>A line of a consumable item, the kind the pocket shows and the player uses up.</summary>
public sealed class ConsumableItemInventoryColumn(ConsumableItemMasterData masterDataRef, int count)
    : ItemInventoryColumn<ConsumableItemMasterData>(masterDataRef, count)
{
    public override ItemCategory Category => ItemCategory.Consumable;

    public override IPlayerItemInventoryColumn Clone() => new ConsumableItemInventoryColumn(MasterDataRef, Count);
}

/// <summary>A line of a key item (the camera, a pass): listed, never taken out of the pocket.</summary>
public sealed class ImportantItemInventoryColumn(ImportantItemMasterData masterDataRef, int count)
    : ItemInventoryColumn<ImportantItemMasterData>(masterDataRef, count)
{
    public override ItemCategory Category => ItemCategory.Important;

    public override IPlayerItemInventoryColumn Clone() => new ImportantItemInventoryColumn(MasterDataRef, Count);
}

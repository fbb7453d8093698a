using App.Items.Repositories;
using App.Localizations;
using App.Utilities;
using R3;

namespace App.Players.Items;

/// <summary>The player's items, as the save service and the shield's display read them.</summary>
public interface IPlayerItemManager
{
    IPlayerItemInventory Inventory { get; }

    /// <summary>The item pockets on the avatar.</summary>
    IPlayerItemInventoryPocketManager InventoryPocketManager { get; }
}

public interface IPlayerItemInventory
{
    /// <summary>The lines of the standard store; the temporary store is never saved.</summary>
    IReadOnlyList<IPlayerItemInventoryColumn> StandardStoreColumns { get; }

    /// <summary>The lines of the active store, in order.</summary>
    IReadOnlyList<IPlayerItemInventoryColumn> Columns { get; }

    /// <summary>Adds saved lines to the active store, each to the line of its item when there is one.</summary>
    void AddItems(IEnumerable<ItemRepositoryColumn> itemRepositoryColumns) => throw new NotSupportedException("Adding items arrives with the item subsystem.");

    /// <summary>A copy of the active store's lines, for a quest to put back when it fails.</summary>
    IReadOnlyList<ItemRepositoryColumn> CloneColumn() => [.. Columns.Select(static c => new ItemRepositoryColumn(c.MasterDataId, c.Count))];

    /// <summary>Replaces the active store's lines with <paramref name="columns"/>.</summary>
    void OverwriteColumn(IReadOnlyList<ItemRepositoryColumn> columns) => throw new NotSupportedException("Replacing the items arrives with the item subsystem.");
}

/// <summary>One inventory line.</summary>
public interface IPlayerItemInventoryColumn
{
    int MasterDataId { get; }

    /// <summary>Consumable unless the line says otherwise: the pockets and the shield list only consumables.</summary>
    ItemCategory Category => ItemCategory.Consumable;

    int Count { get; }

    /// <summary>The item's record, whose HUD icon the display shows.</summary>
    BaseItemMasterData? BaseMasterDataRef { get; }
}

public interface IPlayerItemInventoryPocketManager
{
    IPlayerItemInventoryPocketSelector InventoryPocketSelector { get; }
}

/// <summary>Which item line the pockets have selected.</summary>
public interface IPlayerItemInventoryPocketSelector
{
    /// <summary>The index of the selected line; a new subscriber gets it at once.</summary>
    ReadOnlyReactiveProperty<int> SelectingItemIndex { get; }

    /// <summary>One item each time the selected object changes.</summary>
    Observable<TinyUnit> OnUpdateSelectingObject { get; }

    /// <summary>The selected line, or none.</summary>
    IPlayerItemInventoryColumn? SelectingColumn => throw new NotSupportedException("The item pockets arrive with the item subsystem.");
}

/// <summary>An item's record, as far as the HUD and the item list read it.</summary>
public abstract class BaseItemMasterData
{
    protected BaseItemMasterData(int id, string? hudIconSprite, int maxInventoryCount = 0, LocalizeStringTable? itemName = null, LocalizeLargeStringTable? itemCaption = null)
    {
        Id = id;
        HUDIconSprite = hudIconSprite;
        MaxInventoryCount = maxInventoryCount;
        ItemName = itemName;
        ItemCaption = itemCaption;
    }

    public int Id { get; }

    public LocalizeStringTable? ItemName { get; }

    public LocalizeLargeStringTable? ItemCaption { get; }

    /// <summary>The item's name in the current language; empty for a record without texts.</summary>
    public virtual string Name => ItemName?.GetCurrentLocaleString() ?? string.Empty;

    /// <summary>The item's caption in the current language; empty for a record without texts.</summary>
    public virtual string Caption => ItemCaption?.GetCurrentLocaleString() ?? string.Empty;

    /// <summary>The most of it the player can carry.</summary>
    public int MaxInventoryCount { get; }

    /// <summary>The content address of the item's HUD icon.</summary>
    public string? HUDIconSprite { get; }
}

/// <summary>A line of the item store: one item and how many of it.</summary>
public abstract class BaseItemInventoryColumn : IPlayerItemInventoryColumn
{
    protected BaseItemInventoryColumn(BaseItemMasterData masterData, int count)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        BaseMasterDataRef = masterData;
        Count = count;
    }

    public int MasterDataId => BaseMasterDataRef.Id;

    public int Count { get; set; }

    public abstract ItemCategory Category { get; }

    public BaseItemMasterData BaseMasterDataRef { get; }

    BaseItemMasterData? IPlayerItemInventoryColumn.BaseMasterDataRef => BaseMasterDataRef;
}

/// <summary>A line of a consumable item: the kind of line the shield's item carousel lists after the selected one.</summary>
public sealed class ConsumableItemInventoryColumn(BaseItemMasterData masterData, int count) : BaseItemInventoryColumn(masterData, count)
{
    public override ItemCategory Category => ItemCategory.Consumable;
}

/// <summary>A line of an important item (keys, letters): listed, never used from the pockets.</summary>
public sealed class ImportantItemInventoryColumn(BaseItemMasterData masterData, int count) : BaseItemInventoryColumn(masterData, count)
{
    public override ItemCategory Category => ItemCategory.Important;
}

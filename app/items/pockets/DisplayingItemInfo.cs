/*
 * Lets the pocket manager's grab handler reserve from the line the object was made for, whatever
 * the selector holds by then.
 */
using App.Items.ConsumableItems;
using App.Players.Items.Inventories.Columns;
using Platform.Engine;

namespace App.Players.Items.Inventories.Pockets;

/// <summary>The item object in the pocket and the line it was made for.</summary>
public sealed class DisplayingItemInfo
{
    public DisplayingItemInfo(BaseConsumableItem item, ConsumableItemInventoryColumn itemInventoryColumn)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(itemInventoryColumn);
        Item = item;
        ItemTransform = item.Transform;
        ItemInventoryColumn = itemInventoryColumn;
    }

    public BaseConsumableItem Item { get; }

    public Transform ItemTransform { get; }

    /// <summary>
    /// UpdateAvatarPocket compares this line's item id with the selected line's and keeps a live,
    /// unconsumed object when they match.
    /// </summary>
    public ConsumableItemInventoryColumn ItemInventoryColumn { get; }
}

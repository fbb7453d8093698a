using App.NorivaSkins;
using App.Players;
using App.Shops.ShopItems;

namespace App.Shops.BuyRequests;

/// <summary>Takes a purchase's price from the player and hands over what was bought; a purchase is always the one, then the other.</summary>
public sealed class BuyRequestProcessor
{
    private readonly IShopPlayer _playerCore;
    private readonly NorivaSkinPicker _norivaSkinPicker;

    public BuyRequestProcessor(PlayerCore playerCore, NorivaSkinPicker norivaSkinPicker)
        : this(new PlayerCoreShopPlayer(playerCore), norivaSkinPicker)
    {
    }

    public BuyRequestProcessor(IShopPlayer playerCore, NorivaSkinPicker norivaSkinPicker)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(norivaSkinPicker);
        _playerCore = playerCore;
        _norivaSkinPicker = norivaSkinPicker;
    }

    /// <summary>Takes count × price odo stones; the balance is the caller's to check (<see cref="ShopItemToPlayerInquirer.CanBuy"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A count below 1, or a total no balance holds: that would give stones, not take them.</exception>
    public void PayPlayerOddStoneBy(BuyRequest buyRequest)
    {
        if (!ShopItemToPlayerInquirer.TryGetTotalPrice(buyRequest.ShopItem, buyRequest.Count, out var total))
        {
            throw new ArgumentOutOfRangeException(nameof(buyRequest), buyRequest, "A purchase is of 1 or more, for at most int.MaxValue odo stones.");
        }

        _playerCore.DecreaseOdoStoneCount(total);
    }

    /// <summary>
    /// Hands over the purchase: the items into the inventory, the equipment once whatever the count, a skin's outfit and
    /// then its hair style unlocked.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A drink line (the drink stand pours those), or a kind the shops do not know.</exception>
    public void ProcessWithAddToInventory(BuyRequest buyRequest)
    {
        var line = buyRequest.ShopItem;
        switch (line.ItemType)
        {
            case ShopItemType.Item:
                _playerCore.AddItem(line.Item, buyRequest.Count);
                break;
            case ShopItemType.Equipment:
                _playerCore.AddEquipment(line.Equipment);
                break;
            case ShopItemType.Skin:
                _norivaSkinPicker.Unlock(line.Skin.WearType);
                _norivaSkinPicker.Unlock(line.Skin.HairType);
                break;
            default:
                throw ShopItem.UnknownKind(line.ItemType);
        }
    }
}

using App.NorivaSkins;
using App.Players;

namespace App.Shops.ShopItems;

/// <summary>Tells how many of a line the player owns and whether she can pay for a count of it.</summary>
public sealed class ShopItemToPlayerInquirer
{
    private readonly IShopPlayer _playerCore;
    private readonly NorivaSkinPicker _norivaSkinPicker;

    public ShopItemToPlayerInquirer(PlayerCore playerCore, NorivaSkinPicker norivaSkinPicker)
        : this(new PlayerCoreShopPlayer(playerCore), norivaSkinPicker)
    {
    }

    public ShopItemToPlayerInquirer(IShopPlayer playerCore, NorivaSkinPicker norivaSkinPicker)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(norivaSkinPicker);
        _playerCore = playerCore;
        _norivaSkinPicker = norivaSkinPicker;
    }

    /// <summary>
    /// The owned count: an item's inventory count, 1 for owned equipment, 1 for a skin whose outfit and hair style are
    /// both unlocked. Drinks are never owned here; the drink stand answers for them.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A drink line, or a kind the shops do not know.</exception>
    public int GetPlayerHavingCount(ShopItem shopItem) => shopItem.ItemType switch
    {
        ShopItemType.Item => _playerCore.GetItemCount(shopItem.Item),
        ShopItemType.Equipment => _playerCore.HasEquipment(shopItem.Equipment) ? 1 : 0,
        ShopItemType.Skin => _norivaSkinPicker.IsUnlocked(shopItem.Skin.WearType) && _norivaSkinPicker.IsUnlocked(shopItem.Skin.HairType) ? 1 : 0,
        _ => throw ShopItem.UnknownKind(shopItem.ItemType),
    };

    /// <summary>
    /// Whether the player's odo stones cover <paramref name="count"/> × the unit price. A count below 1 buys nothing,
    /// and a total past what a balance can hold is never affordable, so the product is taken in 64 bits.
    /// </summary>
    public bool CanBuy(ShopItem shopItem, int count)
        => TryGetTotalPrice(shopItem, count, out var total) && _playerCore.OdoStoneCount.CurrentValue >= total;

    /// <summary>The price of <paramref name="count"/> of the line; false for a count below 1 or a total above <see cref="int.MaxValue"/>.</summary>
    public static bool TryGetTotalPrice(ShopItem shopItem, int count, out int total)
    {
        var product = (long)shopItem.OdoStoneCountPrice * count;
        if (count < 1 || product > int.MaxValue || product < 0)
        {
            total = 0;
            return false;
        }

        total = (int)product;
        return true;
    }
}

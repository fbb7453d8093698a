using App.Shops.ShopItems;

namespace App.Shops.BuyRequests;

/// <summary>A shop line and how many of it to buy, as the buy dialogue hands it to the shop.</summary>
public readonly struct BuyRequest
{
    public BuyRequest(ShopItem shopItem, int count)
    {
        ShopItem = shopItem;
        Count = count;
    }

    public ShopItem ShopItem { get; }

    public int Count { get; }

    public override string ToString() => $"{Count} × {ShopItem}";
}

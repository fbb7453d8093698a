namespace App.Shops.ShopItems;

/// <summary>A shop's lines in the order the shop shows them (designer data).</summary>
public sealed class ShopItemsContainer
{
    private readonly ShopItem[] _items;

    public ShopItemsContainer(IEnumerable<ShopItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _items = [.. items];
    }

    public IReadOnlyList<ShopItem> Items => _items;
}

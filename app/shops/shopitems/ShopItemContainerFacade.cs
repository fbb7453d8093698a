using App.NorivaSkins;
using App.Players;
using App.Systems;

namespace App.Shops.ShopItems;

/// <summary>Picks the lines of a shop's container that are offered now: inside their chapter window, and not hidden by what she owns.</summary>
public sealed class ShopItemContainerFacade
{
    private readonly ShopItemsContainer _itemsContainer;
    private readonly IShopPlayer _playerCore;
    private readonly NorivaSkinPicker _norivaSkinPicker;
    private readonly ShopItemToPlayerInquirer _shopItemToPlayerInquirer;
    private readonly Func<int> _currentChapterIndex;

    public ShopItemContainerFacade(ShopItemsContainer shopItemsContainer, PlayerCore playerCore, NorivaSkinPicker norivaSkinPicker)
        : this(shopItemsContainer, new PlayerCoreShopPlayer(playerCore), norivaSkinPicker, static () => GameMaster.Instance.CurrentChapterIndex)
    {
    }

    /// <param name="currentChapterIndex">Read at each test: the chapter may change while the shop stands.</param>
    public ShopItemContainerFacade(ShopItemsContainer shopItemsContainer, IShopPlayer playerCore, NorivaSkinPicker norivaSkinPicker, Func<int> currentChapterIndex)
    {
        ArgumentNullException.ThrowIfNull(shopItemsContainer);
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(norivaSkinPicker);
        ArgumentNullException.ThrowIfNull(currentChapterIndex);
        _itemsContainer = shopItemsContainer;
        _playerCore = playerCore;
        _norivaSkinPicker = norivaSkinPicker;
        _currentChapterIndex = currentChapterIndex;
        _shopItemToPlayerInquirer = new ShopItemToPlayerInquirer(playerCore, norivaSkinPicker);
    }

    /// <summary>A new list of the active lines, in container order.</summary>
    public List<ShopItem> GetActiveShopItems()
    {
        var active = new List<ShopItem>();
        foreach (var line in _itemsContainer.Items)
        {
            if (IsActiveShopItem(line))
            {
                active.Add(line);
            }
        }

        return active;
    }

    /// <exception cref="ArgumentOutOfRangeException">A drink line hidden once owned (drinks have the stand's own rules), or a kind the shops do not know.</exception>
    private bool IsActiveShopItem(ShopItem line)
    {
        if (!line.IsActive(_currentChapterIndex()))
        {
            return false;
        }

        if (!line.CanNotBuyIfAlreadyBought)
        {
            return true;
        }

        return line.ItemType switch
        {
            ShopItemType.Skin => _shopItemToPlayerInquirer.GetPlayerHavingCount(line) < 1,
            ShopItemType.Equipment => !_playerCore.HasEquipment(line.Equipment),
            ShopItemType.Item => _playerCore.GetItemCount(line.Item) == 0,
            _ => throw ShopItem.UnknownKind(line.ItemType),
        };
    }
}

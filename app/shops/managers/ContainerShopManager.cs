using App.NorivaSkins;
using App.Players;
using App.Shops.BuyRequests;
using App.Shops.ShopItems;
using App.Systems;
using Platform.Assets;
using Platform.Injection;

namespace App.Shops;

/// <summary>
/// A shop that sells the active lines of its container, paid and handed over at once: the general store and the
/// collaboration shop, which work alike.
/// </summary>
public abstract class ContainerShopManager : BaseShopManager
{
    private BuyRequestProcessor? _buyRequestProcessor;
    private ShopItemToPlayerInquirer? _shopItemToPlayerInquirer;
    private ShopItemContainerFacade? _shopItemContainerFacade;

    /// <summary>The address of the shop's container of lines.</summary>
    public string? ItemsContainer { get; set; }

    protected static void DescribeContainerFields<T>(PrefabFields<T> fields)
        where T : ContainerShopManager
        => fields.String("itemsContainer", static (c, v) => c.ItemsContainer = v);

    [Inject]
    public void Contract(PlayerCore playerCore, NorivaSkinPicker norivaSkinPicker, ShopItemsContainerLibrary containers)
    {
        ArgumentNullException.ThrowIfNull(containers);
        var address = ItemsContainer ?? throw new InvalidOperationException($"The shop '{Name}' names no itemsContainer.");
        Initialize(new PlayerCoreShopPlayer(playerCore), norivaSkinPicker, containers.Load(address, drinksOnly: false), static () => GameMaster.Instance.CurrentChapterIndex);
    }

    /// <summary>Sets the shop up over <paramref name="container"/>; the chapter index is read at each look.</summary>
    public void Initialize(IShopPlayer playerCore, NorivaSkinPicker norivaSkinPicker, ShopItemsContainer container, Func<int> currentChapterIndex)
    {
        _buyRequestProcessor = new BuyRequestProcessor(playerCore, norivaSkinPicker);
        _shopItemToPlayerInquirer = new ShopItemToPlayerInquirer(playerCore, norivaSkinPicker);
        _shopItemContainerFacade = new ShopItemContainerFacade(container, playerCore, norivaSkinPicker, currentChapterIndex);
    }

    public override List<ShopItem> GetActiveShopItems() => Facade.GetActiveShopItems();

    public override int GetPlayerHavingCount(ShopItem shopItem) => Inquirer.GetPlayerHavingCount(shopItem);

    public override bool CanBuy(ShopItem shopItem, int count) => Inquirer.CanBuy(shopItem, count);

    public override void Buy(BuyRequest buyRequest)
    {
        Processor.PayPlayerOddStoneBy(buyRequest);
        Processor.ProcessWithAddToInventory(buyRequest);
    }

    private ShopItemContainerFacade Facade => _shopItemContainerFacade ?? throw NotReady();

    private ShopItemToPlayerInquirer Inquirer => _shopItemToPlayerInquirer ?? throw NotReady();

    private BuyRequestProcessor Processor => _buyRequestProcessor ?? throw NotReady();

    private InvalidOperationException NotReady() => new($"The shop '{Name}' is used before it was set up.");
}

/// <summary>The general store of the Zevivariv district.</summary>
public sealed class ZevivarivManager : ContainerShopManager, IPrefabComponent<ZevivarivManager>
{
    public static void DescribePrefabFields(PrefabFields<ZevivarivManager> fields) => DescribeContainerFields(fields);
}

/// <summary>The collaboration shop; it sells as the general store does.</summary>
public sealed class HarvonneManager : ContainerShopManager, IPrefabComponent<HarvonneManager>
{
    public static void DescribePrefabFields(PrefabFields<HarvonneManager> fields) => DescribeContainerFields(fields);
}

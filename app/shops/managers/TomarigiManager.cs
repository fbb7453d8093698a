using App.Items.Vevevads;
using App.NorivaSkins;
using App.Players;
using App.Shops.BuyRequests;
using App.Shops.ShopItems;
using App.Systems;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Shops;

/// <summary>
/// The drink stand: one drink per loading of its scene, none while a drink's buff is in effect. A bought drink is
/// poured into a cup on the counter; the buff comes when it is drunk, and a paid cup that goes undrunk (destroyed, or
/// left behind with the stand) gives it then.
/// </summary>
public sealed class TomarigiManager : BaseShopManager, IPrefabComponent<TomarigiManager>
{
    private BuyRequestProcessor? _buyRequestProcessor;
    private ShopItemToPlayerInquirer? _shopItemToPlayerInquirer;
    private IShopPlayer? _playerCore;
    private ShopItemsContainer? _container;
    private IInstantiator? _instantiator;
    private Func<int> _currentChapterIndex = static () => GameMaster.Instance.CurrentChapterIndex;
    private bool _isAlreadyBuyVevevad;

    /// <summary>The address of the stand's container of drink lines.</summary>
    public string? ItemsContainer { get; set; }

    /// <summary>Where on the counter a bought cup is stood.</summary>
    public Transform? VevevadGenerateToTransform { get; set; }

    /// <summary>The cup of the last drink sold, none before.</summary>
    public Vevevad? ServedCup { get; private set; }

    public static void DescribePrefabFields(PrefabFields<TomarigiManager> fields) => fields
        .String("itemsContainer", static (c, v) => c.ItemsContainer = v)
        .Reference<Transform>("vevevadGenerateToTransform", static (c, v) => c.VevevadGenerateToTransform = v);

    [Inject]
    public void Contract(PlayerCore playerCore, NorivaSkinPicker norivaSkinPicker, ShopItemsContainerLibrary containers, IInstantiator instantiator)
    {
        ArgumentNullException.ThrowIfNull(containers);
        var address = ItemsContainer ?? throw new InvalidOperationException($"The drink stand '{Name}' names no itemsContainer.");
        Initialize(new PlayerCoreShopPlayer(playerCore), norivaSkinPicker, containers.Load(address, drinksOnly: true), instantiator);
    }

    public void Initialize(IShopPlayer playerCore, NorivaSkinPicker norivaSkinPicker, ShopItemsContainer container, IInstantiator? instantiator, Func<int>? currentChapterIndex = null)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(container);
        _playerCore = playerCore;
        _container = container;
        _instantiator = instantiator;
        _currentChapterIndex = currentChapterIndex ?? _currentChapterIndex;
        _buyRequestProcessor = new BuyRequestProcessor(playerCore, norivaSkinPicker);
        _shopItemToPlayerInquirer = new ShopItemToPlayerInquirer(playerCore, norivaSkinPicker);
    }

    /// <summary>Every line inside its chapter window; what she owns plays no part.</summary>
    public override List<ShopItem> GetActiveShopItems()
    {
        var chapter = _currentChapterIndex();
        return [.. (_container ?? throw NotReady()).Items.Where(line => line.IsActive(chapter))];
    }

    /// <summary>A drink is never owned: the count reads 0 and the buy count stops at 1.</summary>
    public override int GetPlayerHavingCount(ShopItem shopItem) => 0;

    public override bool CanBuy(ShopItem shopItem, int count)
        => !_isAlreadyBuyVevevad && !(_playerCore ?? throw NotReady()).HasDrink && _shopItemToPlayerInquirer!.CanBuy(shopItem, count);

    public override void Buy(BuyRequest buyRequest)
    {
        (_buyRequestProcessor ?? throw NotReady()).PayPlayerOddStoneBy(buyRequest);
        if (buyRequest.ShopItem.ItemType != ShopItemType.Vevevad)
        {
            return;
        }

        _isAlreadyBuyVevevad = true;
        var cup = PourCup(buyRequest.ShopItem.Vevevad);
        ServedCup = cup;
        cup.MoveTo(VevevadGenerateToTransform ?? Transform);
        InvokeVevevadDestroyEvent(cup).Forget();
    }

    private Vevevad PourCup(Items.Vevevads.Data.BaseVevevadMasterData drink)
    {
        var address = drink.VevevadTemplate ?? throw new InvalidOperationException($"The drink {drink.Id} has no cup template.");
        GameObject copy;
        using (var prefab = Engine.Assets.Load<Prefab>(address))
        {
            var parent = Transform.Parent;
            copy = _instantiator?.Instantiate(prefab.Asset, parent) ?? EngineObject.Instantiate(prefab.Asset, parent);
        }

        if (copy.GetComponent<Vevevad>() is { } cup)
        {
            return cup;
        }

        Destroy(copy);
        throw new InvalidOperationException($"The cup template \"{address}\" has no cup at its root.");
    }

    // The paid cup gives its buff once, whichever comes first: drunk, destroyed, or the stand gone with its scene.
    private async ValueTask InvokeVevevadDestroyEvent(Vevevad cup)
    {
        var player = _playerCore!;
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cup.DestroyCancellationToken, DestroyCancellationToken);
        bool drunk;
        try
        {
            await cup.OnConsumeAsync.FirstAsync(either.Token);
            drunk = true;
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException or ObjectDisposedException)
        {
            // Cancelled, or the cup's signal ended with the cup.
            drunk = false;
        }

        if (drunk || !cup.IsConsumed)
        {
            player.ApplyVevevad(cup);
        }
    }

    private InvalidOperationException NotReady() => new($"The drink stand '{Name}' is used before it was set up.");
}

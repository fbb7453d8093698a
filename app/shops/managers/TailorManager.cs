using App.CommonGameEvents;
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Players;
using App.Quests;
using App.Shops.BuyRequests;
using App.Shops.ShopItems;
using App.Systems;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.Shops;

/// <summary>
/// The tailor's shop: the skin lines she does not own yet, each sold once its unlock rule holds for the saved S ranks
/// and the tailor's boss. A hair style keeps the shop open; an outfit closes it and its counter and plays its sequence.
/// </summary>
public sealed class TailorManager : BaseShopManager, IPrefabComponent<TailorManager>
{
    private BuyRequestProcessor? _buyRequestProcessor;
    private ShopItemToPlayerInquirer? _shopItemToPlayerInquirer;
    private NorivaSkinDatabase? _norivaSkinDatabase;
    private IQuestRankStore? _saveManager;
    private Func<ITailorGameEventManager> _tailorEvent = static () => GameMaster.Instance.CommonGameEventMaster.TailorGameEventManager;
    private Func<CancellationToken> _gameEndToken = static () => GameMaster.Instance.OnGameEndCts.Token;

    /// <summary>The tailor's shop counter, switched off by an outfit's purchase.</summary>
    public GameObject? Counter { get; set; }

    public static void DescribePrefabFields(PrefabFields<TailorManager> fields)
        => fields.Reference<GameObject>("counter", static (c, v) => c.Counter = v);

    /// <param name="saveManager">The saved ranks: their S count is what the lines wait for.</param>
    [Inject]
    public void Contract(PlayerCore playerCore, NorivaSkinPicker norivaSkinPicker, NorivaSkinDatabase norivaSkinDatabase, IQuestRankStore saveManager)
        => Initialize(new PlayerCoreShopPlayer(playerCore), norivaSkinPicker, norivaSkinDatabase, saveManager);

    public void Initialize(IShopPlayer playerCore, NorivaSkinPicker norivaSkinPicker, NorivaSkinDatabase norivaSkinDatabase, IQuestRankStore saveManager,
        Func<ITailorGameEventManager>? tailorEvent = null, Func<CancellationToken>? gameEndToken = null)
    {
        ArgumentNullException.ThrowIfNull(norivaSkinDatabase);
        ArgumentNullException.ThrowIfNull(saveManager);
        _buyRequestProcessor = new BuyRequestProcessor(playerCore, norivaSkinPicker);
        _shopItemToPlayerInquirer = new ShopItemToPlayerInquirer(playerCore, norivaSkinPicker);
        _norivaSkinDatabase = norivaSkinDatabase;
        _saveManager = saveManager;
        _tailorEvent = tailorEvent ?? _tailorEvent;
        _gameEndToken = gameEndToken ?? _gameEndToken;
    }

    /// <summary>The database's lines she does not own yet, in its order; no chapter window applies.</summary>
    public override List<ShopItem> GetActiveShopItems()
        => [.. (_norivaSkinDatabase ?? throw NotReady()).ShopItems.Where(line => GetPlayerHavingCount(line) < 1)];

    public override int GetPlayerHavingCount(ShopItem shopItem) => (_shopItemToPlayerInquirer ?? throw NotReady()).GetPlayerHavingCount(shopItem);

    /// <summary>Locked lines stay listed but cannot be bought.</summary>
    public override bool CanBuy(ShopItem shopItem, int count)
    {
        var sRankCount = (_saveManager ?? throw NotReady()).GetRankData().SRankCount;
        var bossDefeated = _tailorEvent().CurrentProgress.IsBossDefeated;
        return shopItem.IsUnlocked(sRankCount, bossDefeated) && _shopItemToPlayerInquirer!.CanBuy(shopItem, count);
    }

    public override void Buy(BuyRequest buyRequest)
    {
        var processor = _buyRequestProcessor ?? throw NotReady();
        processor.PayPlayerOddStoneBy(buyRequest);
        processor.ProcessWithAddToInventory(buyRequest);
        var wearType = buyRequest.ShopItem.Skin.WearType;
        if (wearType == NorivaWearType.Normal)
        {
            return;
        }

        Counter?.SetActive(false);
        ShouldCloseShopModal = true;
        _tailorEvent().BuySequence(wearType, _gameEndToken()).Forget();
    }

    private InvalidOperationException NotReady() => new($"The tailor '{Name}' is used before it was set up.");
}

using App.Shops;
using App.Shops.ModalViews;
using App.UI.Attentions;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.Town.Stages;

/// <summary>
/// Where the player opens a shop: asked while gazed at, it runs one visit of its shop manager through the scene's
/// shop modal. Asking it first ends a visit still open at one of the scene's other shop counters.
/// </summary>
public sealed class ShopCounter : BaseTownCounter, IPrefabComponent<ShopCounter>
{
    private ShopModalController? _shopModalController;

    public BaseShopManager? ShopManager { get; set; }

    /// <summary>Whether a visit ends after its first purchase.</summary>
    public bool ShouldCloseModalOnBuyItem { get; set; }

    public ShopCounter?[] OtherShopCounters { get; set; } = [];

    public static void DescribePrefabFields(PrefabFields<ShopCounter> fields) => fields
        .Reference<ITownPlayerInitializedSignal>("townPlayerManager", static (c, v) => c.TownPlayerManager = v)
        .Reference<AttentionViewer>("attentionViewer", static (c, v) => c.AttentionViewer = v)
        .Reference<BaseShopManager>("shopManager", static (c, v) => c.ShopManager = v)
        .Reference<Transform>("shoppingModalAnchor", static (c, v) => c.ShoppingModalAnchor = v)
        .Bool("shouldCloseModalOnBuyItem", static (c, v) => c.ShouldCloseModalOnBuyItem = v)
        .References<ShopCounter>("otherShopCounters", static (c, v) => c.OtherShopCounters = v);

    [Inject]
    public void Contract(ShopModalController shopModalController, PlayerModal playerModal, [InjectOptional] App.Players.PlayerCore? playerCore = null)
    {
        Player = playerCore;
        ArgumentNullException.ThrowIfNull(shopModalController);
        ArgumentNullException.ThrowIfNull(playerModal);
        _shopModalController = shopModalController;
        PlayerModal = playerModal;
        RegisterEvents();
    }

    protected override void OnBeforeAsk()
    {
        foreach (var other in OtherShopCounters ?? [])
        {
            other?.ForceFinishShopTask();
        }
    }

    protected override async ValueTask RunModal(CancellationToken ct)
    {
        var shop = ShopManager ?? throw new InvalidOperationException($"The shop counter '{Name}' has no shop manager.");
        await _shopModalController!.ShopModalTask(shop, ct, ShoppingModalAnchor, ShopModalState.Shopping, ShouldCloseModalOnBuyItem);
    }
}

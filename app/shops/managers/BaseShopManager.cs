using App.Shops.BuyRequests;
using App.Shops.ShopItems;
using Platform.Engine;

namespace App.Shops;

/// <summary>
/// The shop behind a counter: which lines it offers now, how many of a line the player owns, whether a count can be
/// bought, and the purchase itself. The shop modal asks it; a purchase that wants the modal closed says so here.
/// </summary>
public abstract class BaseShopManager : Behaviour
{
    /// <summary>Set by a purchase that closes the shop; nothing clears it (the scene is loaded anew after such a purchase).</summary>
    public bool ShouldCloseShopModal { get; set; }

    public abstract void Buy(BuyRequest buyRequest);

    public abstract bool CanBuy(ShopItem shopItem, int count);

    public abstract List<ShopItem> GetActiveShopItems();

    public abstract int GetPlayerHavingCount(ShopItem shopItem);
}

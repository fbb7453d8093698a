using App.EndlessDungeon.Standbys.Loadouts;

namespace App.EndlessDungeon.Standbys.Items;

/// <summary>
/// The item shop of a standby: one price for the whole shop and one offer of each set, drawn at the standby's start;
/// buying a set pays the price and puts its items into the run's inventory. An offer is not used up by a purchase.
/// </summary>
public sealed class EndlessDungeonItemShop
{
    private readonly EndlessDungeonPlayerItemManager _playerItemManager;
    private readonly EndlessDungeonShopCounter _shopCounter;
    private Cost[] _costs = [];
    private EndlessDungeonItemSetColumn[] _pickedHealItemCollection = [];
    private EndlessDungeonItemSetColumn[] _pickedAttackItemCollection = [];
    private EndlessDungeonItemSetColumn[] _pickedSupportItemCollection = [];

    public EndlessDungeonItemShop(EndlessDungeonItemList itemList, EndlessDungeonPlayerItemManager playerItemManager, EndlessDungeonShopCounter shopCounter)
    {
        ArgumentNullException.ThrowIfNull(itemList);
        ArgumentNullException.ThrowIfNull(playerItemManager);
        ArgumentNullException.ThrowIfNull(shopCounter);
        ItemList = itemList;
        _playerItemManager = playerItemManager;
        _shopCounter = shopCounter;
    }

    public EndlessDungeonItemList ItemList { get; }

    /// <summary>This standby's price and offers.</summary>
    public void UpdateShopItems()
    {
        _costs = _shopCounter.GetCosts(ProductCategory.ItemRequest);
        _pickedHealItemCollection = ItemList.HealItemSet.PickRandomFromColumns();
        _pickedAttackItemCollection = ItemList.AttackItemSet.PickRandomFromColumns();
        _pickedSupportItemCollection = ItemList.SupportItemSet.PickRandomFromColumns();
    }

    public bool IsPayableRequestCost() => _shopCounter.IsPayableActionPoint(_costs);

    public string[] GetRequireCostMessage() => _shopCounter.RequireCostMessageBy(_costs);

    public string[] GetPayedCostMessage() => _shopCounter.PayedCostMessageBy(_costs);

    /// <exception cref="ArgumentOutOfRangeException">Not one of the three sets.</exception>
    public EndlessDungeonItemSetColumn[] GetItemCollectionBy(EndlessDungeonItemSetType itemSetType) => itemSetType switch
    {
        EndlessDungeonItemSetType.Heal => _pickedHealItemCollection,
        EndlessDungeonItemSetType.Attack => _pickedAttackItemCollection,
        EndlessDungeonItemSetType.Support => _pickedSupportItemCollection,
        _ => throw new ArgumentOutOfRangeException(nameof(itemSetType), itemSetType, "Not an item set."),
    };

    /// <summary>Pays the price and adds the set's offer to the run's inventory; it does not ask whether the price can be paid.</summary>
    public void Buy(EndlessDungeonItemSetType itemSetType)
    {
        var collection = GetItemCollectionBy(itemSetType);
        _shopCounter.PayCost(_costs);
        foreach (var column in collection)
        {
            _playerItemManager.AddItem(column);
        }
    }
}

using App.Interactions.Drinks;
using App.Items.MasterData;
using App.Players;
using App.Players.Avatars.Items;
using App.Players.Items;
using App.Players.Items.Inventories;
using App.Players.Items.Inventories.Pockets;
using R3;

namespace App.Items.Tutorials;

/// <summary>The tutorial's two consumables as the steps hand them out, take them back and wait for a drink.</summary>
public interface ITutorialItemManager
{
    void AddFirstItem(int count);

    void AddSecondItem(int count);

    /// <summary>Empties the whole active inventory, not only the tutorial's items, and clears the pocket's selection.</summary>
    void ClearCurrentItems();

    /// <summary>Ends the next time anything is drunk at the avatar's mouth.</summary>
    ValueTask WaitUseSecondItem(CancellationToken cancellationToken);
}

/// <summary>Gives the player the tutorial's two items, clears them again and waits until she drinks one.</summary>
public sealed class TutorialItemManager : ITutorialItemManager
{
    private readonly PlayerCore _playerCore;
    private readonly BaseItemMasterData _firstItemMasterData;
    private readonly BaseItemMasterData _secondItemMasterData;

    public TutorialItemManager(PlayerCore playerCore, BaseItemMasterData firstItemMasterData, BaseItemMasterData secondItemMasterData)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(firstItemMasterData);
        ArgumentNullException.ThrowIfNull(secondItemMasterData);
        _playerCore = playerCore;
        _firstItemMasterData = firstItemMasterData;
        _secondItemMasterData = secondItemMasterData;
    }

    private PlayerItemManager ItemManager => (PlayerItemManager)_playerCore.ItemManager;

    private PlayerItemInventory Inventory => ItemManager.Inventory;

    public void AddFirstItem(int count) => Inventory.AddItem(_firstItemMasterData, count);

    public void AddSecondItem(int count) => Inventory.AddItem(_secondItemMasterData, count);

    public void ClearCurrentItems()
    {
        Inventory.RemoveAll();
        if (ItemManager.InventoryPocketManager.InventoryPocketSelector is PlayerItemInventoryPocketSelector selector)
        {
            selector.ForceClear();
        }
    }

    /// <exception cref="InvalidOperationException">The avatar has no drinkable target.</exception>
    public async ValueTask WaitUseSecondItem(CancellationToken cancellationToken)
    {
        var target = FindPortionApplyTarget() ?? throw new InvalidOperationException("The avatar has no place to drink at.");
        await target.OnApply.FirstAsync(cancellationToken);
    }

    /// <summary>The first of the avatar's item targets that can be drunk at, in their order.</summary>
    public BasePlayerItemApplyTarget? FindPortionApplyTarget()
        => Array.Find(_playerCore.AvatarManager.Components.ItemApplyTargets, static t => t is IDrinkable && t is { IsDestroyed: false });
}

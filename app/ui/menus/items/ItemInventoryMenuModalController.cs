/*
 * Runs the item list as a small state machine inside one modal session. Each round turns the
 * current state into a category, fills and shows the page, then waits for a tab or the back
 * button, whose choice becomes the next state. Paging and slot clicks are handled by the view and
 * do not end a round.
 */
using App.Items.MasterData;
using App.Players.Items;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using R3;

namespace App.Players.UI.ModalViews.ItemInventoryMenu;

/// <summary>The item list: one category at a time, switched by its tabs, until the back button.</summary>
public sealed class ItemInventoryMenuModalController
{
    private readonly ModalViewTemplate<ItemCountListModalView> _itemCountListModalView;
    private readonly IPlayerItemInventory _playerItemInventory;
    private ItemInventoryListModalState _modalState;

    public ItemInventoryMenuModalController(ModalViewTemplate<ItemCountListModalView> itemCountListModalView, IPlayerItemInventory playerItemInventory)
    {
        ArgumentNullException.ThrowIfNull(itemCountListModalView);
        ArgumentNullException.ThrowIfNull(playerItemInventory);
        _itemCountListModalView = itemCountListModalView;
        _playerItemInventory = playerItemInventory;
    }

    public ItemInventoryListModalState ModalState => _modalState;

    /// <summary>
    /// Runs the list in one session on <paramref name="viewController"/> from <paramref name="initialState"/> until the
    /// back button.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="ct"/> was cancelled while the list waited.</exception>
    public async Task ItemInventoryMenuModalTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride, ItemInventoryListModalState initialState)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        // Replaces the ShouldExit left by an earlier run, without which the loop would not start.
        // Passing ShouldExit here opens and closes the session without showing a page.
        _modalState = initialState;
        using var session = viewController.BeginSession(positionOverride, skipInteract: false)
            .AddUI<ItemCountListModalView>(_itemCountListModalView.Template, out var handle)
            .Build();
        while (_modalState != ItemInventoryListModalState.ShouldExit)
        {
            // For example, a click on the important tab returns ImportantItem, and the next round
            // fetches ItemCategory.Important and starts at its first page.
            _modalState = await ItemCountListTask(handle, _modalState.ToItemCategory(), ct);
        }
    }

    /// <summary>Shows one category, fetched anew, and gives the next state.</summary>
    public async Task<ItemInventoryListModalState> ItemCountListTask(PlayerModalUIHandle<ItemCountListModalView> uiHandle, ItemCategory category, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(uiHandle);
        // The same handle comes back in the next round, so disposing it must leave it able to be
        // shown again.
        using (uiHandle)
        {
            var view = uiHandle.ModalView;
            // Filled before Show, so the page does not appear with the previous category's
            // entries.
            view.UpdateView(_playerItemInventory.FetchItemInventoryColumnsBy(category), category);
            uiHandle.Show();
            var back = Require(view.BackButton, view);
            var consumable = Require(view.ConsumableItemButton, view);
            var important = Require(view.ImportantItemButton, view);
            // The first event of the three decides the round. Back reacts as soon as the pointer
            // goes down, the tabs to a click.
            var choice = Observable.Merge(
                PointerDownTrigger.On(back.GameObject).OnPointerDownAsObservable.Select(static _ => ItemInventoryListModalState.ShouldExit),
                consumable.OnClick.Select(static _ => ItemInventoryListModalState.ConsumableItem),
                important.OnClick.Select(static _ => ItemInventoryListModalState.ImportantItem));
            return await choice.FirstAsync(view, ct);
        }
    }

    /// <summary>
    /// The message names the part's type, not its property: a missing BackButton is reported as a
    /// missing Button.
    /// </summary>
    private static T Require<T>(T? part, Component view)
        where T : class
        => part ?? throw new InvalidOperationException($"The item list on '{view.Name}' is missing a {typeof(T).Name}.");
}

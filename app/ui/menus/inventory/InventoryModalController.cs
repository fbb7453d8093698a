using App.Players.UI.ModalViews.BattleEquipments;
using App.Players.UI.ModalViews.ItemInventoryMenu;
using App.UI.Modals;
using App.UI.Menus;

namespace App.Players.UI.ModalViews.Inventories;

/// <summary>
/// The inventory page of the pause menu: a hub that leads to the battle equipment and to the item list, and shows
/// itself again when either ends.
/// </summary>
public sealed class InventoryModalController
{
    private readonly ChangeBattleEquipmentsModalController _changeBattleEquipmentsModalController;
    private readonly ItemInventoryMenuModalController _itemInventoryMenuModalController;
    private readonly ModalViewTemplate<InventoryModalView> _modalView;
    private InventoryModalState _modalState;

    public InventoryModalController(
        ChangeBattleEquipmentsModalController changeBattleEquipmentsModalController,
        ItemInventoryMenuModalController itemInventoryMenuModalController,
        ModalViewTemplate<InventoryModalView> modalView)
    {
        ArgumentNullException.ThrowIfNull(changeBattleEquipmentsModalController);
        ArgumentNullException.ThrowIfNull(itemInventoryMenuModalController);
        ArgumentNullException.ThrowIfNull(modalView);
        _changeBattleEquipmentsModalController = changeBattleEquipmentsModalController;
        _itemInventoryMenuModalController = itemInventoryMenuModalController;
        _modalView = modalView;
    }

    /// <summary>The state of the last run; it keeps the last state after the run.</summary>
    public InventoryModalState ModalState => _modalState;

    /// <summary>
    /// Runs the menu on <paramref name="viewController"/> until the player exits or <paramref name="ct"/> is cancelled.
    /// A cancellation while the hub waits is no error; an error of a sub-menu (the item list's cancellation included)
    /// leaves as an error.
    /// </summary>
    public async Task StartModalTask(PlayerModalViewController viewController, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        var state = InventoryModalState.Menu;
        while (true)
        {
            _modalState = state;
            if (ct.IsCancellationRequested)
            {
                return;
            }

            state = state switch
            {
                InventoryModalState.Menu => await MainMenuTask(viewController, ct),
                InventoryModalState.BattleEquipment => await ShowBattleChangeEquipmentTask(viewController, ct),
                InventoryModalState.Item => await ShowItemTask(viewController, ct),
                InventoryModalState.ShouldExit => state,
                _ => throw new ArgumentOutOfRangeException(nameof(_modalState), state, "Not a state of the inventory menu."),
            };
            if (state == InventoryModalState.ShouldExit)
            {
                _modalState = state;
                return;
            }
        }
    }

    /// <summary>Shows the hub once and gives the state the player chose; a cancellation gives <see cref="InventoryModalState.ShouldExit"/>.</summary>
    public async Task<InventoryModalState> MainMenuTask(PlayerModalViewController viewController, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        using var session = viewController.BeginSession(null, skipInteract: false)
            .AddUI<InventoryModalView>(_modalView.Template, out var handle)
            .Build();
        using (handle)
        {
            handle.Show();
            var view = handle.ModalView;
            var (index, cancelled) = await MenuButtons.FirstPressAsync(ct, view.BattleEquipmentButton, view.ItemButton, view.ExitButton);
            return cancelled ? InventoryModalState.ShouldExit : index switch
            {
                0 => InventoryModalState.BattleEquipment,
                1 => InventoryModalState.Item,
                _ => InventoryModalState.ShouldExit,
            };
        }
    }

    public async Task<InventoryModalState> ShowBattleChangeEquipmentTask(PlayerModalViewController viewController, CancellationToken ct)
    {
        await _changeBattleEquipmentsModalController.ChangeBattleEquipmentsTask(viewController, ct, BattleEquipmentModalState.Menu);
        return InventoryModalState.Menu;
    }

    public async Task<InventoryModalState> ShowItemTask(PlayerModalViewController viewController, CancellationToken ct)
    {
        await _itemInventoryMenuModalController.ItemInventoryMenuModalTask(viewController, ct, null, ItemInventoryListModalState.ConsumableItem);
        return InventoryModalState.Menu;
    }
}

/*
 * Drives the battle-equipment hub as a small state machine. ChangeBattleEquipmentsTask holds the
 * current state and awaits one step per pass; the step's result is the next state. The hub step
 * turns a button press into a state, and the four sub-menu steps await their own controller and
 * then lead back to the hub. The state lives in a local variable, so nothing about a run is kept
 * in the controller between calls.
 */
using App.UI.Menus;
using App.UI.Modals;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>
/// The battle-equipment menu: a hub whose choices open the change and enhancement menus in sessions of their own;
/// each sub-menu ends back at the hub, and exit ends the menu.
/// </summary>
public sealed class ChangeBattleEquipmentsModalController
{
    private readonly ModalViewTemplate<ChangeBattleEquipmentsModalView> _modalView;
    private readonly EnhanceEquipmentsModalController _enhanceEquipmentsModalController;
    private readonly EquipmentModalController _equipmentModalController;
    private readonly ChangeMagicModalController _changeMagicModalController;
    private readonly ChangeUltimateAbilitiesModalController _changeUltimateAbilitiesModalController;
    /// <summary>
    /// Handed to each new hub view, which reads from it which buttons to show.
    /// </summary>
    private readonly IBattleEquipmentMenuLocks _playerCore;

    /// <summary>
    /// The guards make a missing dependency fail when the controller is built, not when the player
    /// first opens the menu that needs it.
    /// </summary>
    public ChangeBattleEquipmentsModalController(
        ModalViewTemplate<ChangeBattleEquipmentsModalView> modalView,
        EquipmentModalController equipmentModalController,
        EnhanceEquipmentsModalController enhanceEquipmentsModalController,
        ChangeMagicModalController changeMagicModalController,
        ChangeUltimateAbilitiesModalController changeUltimateAbilitiesModalController,
        IBattleEquipmentMenuLocks playerCore)
    {
        ArgumentNullException.ThrowIfNull(modalView);
        ArgumentNullException.ThrowIfNull(equipmentModalController);
        ArgumentNullException.ThrowIfNull(enhanceEquipmentsModalController);
        ArgumentNullException.ThrowIfNull(changeMagicModalController);
        ArgumentNullException.ThrowIfNull(changeUltimateAbilitiesModalController);
        ArgumentNullException.ThrowIfNull(playerCore);
        _modalView = modalView;
        _equipmentModalController = equipmentModalController;
        _enhanceEquipmentsModalController = enhanceEquipmentsModalController;
        _changeMagicModalController = changeMagicModalController;
        _changeUltimateAbilitiesModalController = changeUltimateAbilitiesModalController;
        _playerCore = playerCore;
    }

    /// <summary>
    /// Runs the menu from <paramref name="modalState"/> until exit, or until <paramref name="ct"/> is found cancelled
    /// (no error). The enhancement menu's cancellation error and any sub-menu's error leave as errors.
    /// </summary>
    public async Task ChangeBattleEquipmentsTask(PlayerModalViewController viewController, CancellationToken ct, BattleEquipmentModalState modalState)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        var state = modalState;
        // The token is tested only between steps. A token cancelled beforehand opens nothing, and
        // one cancelled inside a sub-menu that returns quietly ends the loop here, although that
        // step gave Menu.
        while (!ct.IsCancellationRequested)
        {
            // A press on the enhance button, for example, runs Menu, EnhanceEquipment, Menu. The
            // steps return named states only, so the throwing arm can be reached only through an
            // undefined value passed in as modalState.
            state = state switch
            {
                BattleEquipmentModalState.Menu => await WaitSelectBattleEquipmentModalTask(viewController, ct),
                BattleEquipmentModalState.ChangeEquipment => await ShowChangeEquipmentTask(viewController, ct),
                BattleEquipmentModalState.EnhanceEquipment => await ShowEnhanceEquipmentsTask(viewController, ct),
                BattleEquipmentModalState.ChangeMagic => await ShowChangeMagicTask(viewController, ct),
                BattleEquipmentModalState.ChangeUltimateAbilities => await ShowChangeAbilitiesTask(viewController, ct),
                BattleEquipmentModalState.Exit => state,
                _ => throw new ArgumentOutOfRangeException(nameof(modalState), state, "Not a state of the battle-equipment menu."),
            };
            // Tested after the step, so a call that starts with Exit passes through its arm
            // unchanged and returns without showing the hub.
            if (state == BattleEquipmentModalState.Exit)
            {
                return;
            }
        }
    }

    /// <summary>Shows the hub once and gives the state the player chose; a cancellation gives <see cref="BattleEquipmentModalState.Exit"/>.</summary>
    public async Task<BattleEquipmentModalState> WaitSelectBattleEquipmentModalTask(PlayerModalViewController viewController, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        // Every visit to the hub builds a new session. The handle is disposed first and the
        // session after it, both before this method's result reaches the loop, so the hub is
        // closed by the time a sub-menu opens.
        using var session = viewController.BeginSession(null, skipInteract: false)
            .AddUI<ChangeBattleEquipmentsModalView>(_modalView.Template, out var handle)
            .Build();
        using (handle)
        {
            var view = handle.ModalView;
            // Runs before Show so that locked buttons are already hidden when the page appears. As
            // it runs on every visit, a lock that changed while a sub-menu was open counts on the
            // return to the hub.
            view.Initialize(_playerCore);
            handle.Show();
            // The index is the position of the pressed button in this argument list, so the order
            // here and the arms of the switch below have to change together.
            var (index, cancelled) = await MenuButtons.FirstPressAsync(
                ct, view.ChangeEquipmentButton, view.EnhanceEquipmentButton, view.ChangeMagicButton, view.ChangeAbilityButton, view.ExitButton);
            // Cancellation is decided first, and the index is then not looked at. The index is not
            // the enum's number and cannot be cast: the ability button is index 3 but its state is
            // 5, and the exit button is index 4.
            return cancelled ? BattleEquipmentModalState.Exit : index switch
            {
                0 => BattleEquipmentModalState.ChangeEquipment,
                1 => BattleEquipmentModalState.EnhanceEquipment,
                2 => BattleEquipmentModalState.ChangeMagic,
                3 => BattleEquipmentModalState.ChangeUltimateAbilities,
                4 => BattleEquipmentModalState.Exit,
                _ => throw new NotImplementedException("Unknown BattleEquipmentModalButton"),
            };
        }
    }

    /// <summary>
    /// The sub-menu's result carries no choice, so the next state is fixed. Null means that no
    /// position override is given.
    /// </summary>
    public async Task<BattleEquipmentModalState> ShowChangeEquipmentTask(PlayerModalViewController viewController, CancellationToken ct)
    {
        await _equipmentModalController.EquipmentModalTask(viewController, ct, null);
        return BattleEquipmentModalState.Menu;
    }

    /// <summary>
    /// An error thrown by the sub-menu skips the return, so it leaves the whole menu instead of
    /// leading back to the hub.
    /// </summary>
    public async Task<BattleEquipmentModalState> ShowEnhanceEquipmentsTask(PlayerModalViewController viewController, CancellationToken ct)
    {
        await _enhanceEquipmentsModalController.EnhanceEquipmentsModalTask(viewController, ct, null);
        return BattleEquipmentModalState.Menu;
    }

    /// <summary>
    /// The loadout is already changed when this returns, since the magic page applies each press
    /// itself; nothing has to be passed on.
    /// </summary>
    public async Task<BattleEquipmentModalState> ShowChangeMagicTask(PlayerModalViewController viewController, CancellationToken ct)
    {
        await _changeMagicModalController.ChangeMagicModalTask(viewController, ct, null);
        return BattleEquipmentModalState.Menu;
    }

    /// <summary>
    /// Completes only when the ability menu has ended, which keeps the hub from being built while
    /// that menu is still running.
    /// </summary>
    public async Task<BattleEquipmentModalState> ShowChangeAbilitiesTask(PlayerModalViewController viewController, CancellationToken ct)
    {
        await _changeUltimateAbilitiesModalController.ChangeUltimateAbilitiesModalTask(viewController, ct, null);
        return BattleEquipmentModalState.Menu;
    }
}

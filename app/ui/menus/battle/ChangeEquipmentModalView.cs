/*
 * Runs the page on which the player changes gauntlet and shield. StartViewTask fills the two info
 * panels, then hands each assigned button with its id to TryRegisterButtonEvent, which looks the
 * piece up in the inventory and either hides the button or subscribes to its presses. A press goes
 * straight to the PlayerCurrentEquipmentManager, so leaving the page has nothing to save or undo.
 * The subscriptions live in a bag owned by StartViewTask and end with it.
 */
using App.Players.Equipments;
using App.UI.Menus;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>
/// The change-equipment page: one button per gauntlet and shield the game knows, shown only when owned; a press wears
/// the piece at once and describes it.
/// </summary>
public sealed class ChangeEquipmentModalView : Behaviour
{
    /// <summary>
    /// Held for the whole of a press, so that marks, worn equipment and info panel change together
    /// and two presses cannot interleave.
    /// </summary>
    private Lock _updateLock = new();

    public Button? ExitButton { get; set; }

    public EquipmentInfoView? GauntletInfoView { get; set; }

    public EquipmentInfoView? ShieldInfoView { get; set; }

    public BattleEquipmentItemButton? GauntletButton { get; set; }

    public BattleEquipmentItemButton? OveredButton { get; set; }

    public BattleEquipmentItemButton? VortexButton { get; set; }

    public BattleEquipmentItemButton? ShieldButton { get; set; }

    public BattleEquipmentItemButton? EnergyShieldButton { get; set; }

    public BattleEquipmentItemButton? BigShieldButton { get; set; }

    public BattleEquipmentItemButton? OldShieldButton { get; set; }

    public BattleEquipmentItemButton? HarvonneEnergyShieldButton { get; set; }

    public BattleEquipmentItemButton? HarvonneLargeShieldButton { get; set; }

    /// <summary>The item buttons with their equipment ids, in the order they are wired.</summary>
    public IEnumerable<(BattleEquipmentItemButton? Button, int Id)> ItemButtons =>
    [
        (GauntletButton, BattleEquipmentIds.BaseGauntlet), (VortexButton, BattleEquipmentIds.VortexDriver), (OveredButton, BattleEquipmentIds.OveredManipulator), (ShieldButton, 10), (EnergyShieldButton, 11),
        (BigShieldButton, 12), (HarvonneEnergyShieldButton, 13), (HarvonneLargeShieldButton, 14), (OldShieldButton, 15),
    ];

    /// <summary>Fills the page from the worn equipment, wires the owned pieces and waits for exit (a cancellation ends it quietly).</summary>
    public async Task StartViewTask(PlayerEquipmentInventory inventory, PlayerCurrentEquipmentManager currentEquipmentManager, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(currentEquipmentManager);
        // Checked before anything is drawn or subscribed: without this button only a cancellation
        // could end the page.
        var exit = ExitButton ?? throw new InvalidOperationException($"The change-equipment page on '{Name}' has no exit button.");
        // With no gauntlet worn the panel is still rendered, from null, so it does not keep what
        // it showed before.
        GauntletInfoView?.RenderBy(currentEquipmentManager.Gauntlet?.DataReference);
        ShieldInfoView?.RenderBy(currentEquipmentManager.Shield?.DataReference);
        // Disposed when the method ends, by exit, cancellation or error, so no press handler
        // outlives the page.
        using var disposables = new CompositeDisposable();
        // The wiring below only adds marks, so old ones have to go first.
        ClearFocusAllButton();
        foreach (var (button, id) in ItemButtons)
        {
            if (button is not null)
            {
                TryRegisterButtonEvent(inventory, currentEquipmentManager, button, id, disposables);
            }
        }

        // This wait is what keeps the page alive; returning earlier would dispose the
        // subscriptions at once.
        await exit.OnPointerDownAsSuppressTask(ct);
    }

    /// <summary>Shows and wires the button of an owned piece, marked when worn; hides the button of a piece not owned.</summary>
    public void TryRegisterButtonEvent(PlayerEquipmentInventory inventory, PlayerCurrentEquipmentManager currentEquipmentManager, BattleEquipmentItemButton button, int id, CompositeDisposable disposables)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(currentEquipmentManager);
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(disposables);
        // Ownership is read once, while the page is being wired. A piece gained later gets its
        // button the next time the page starts.
        if (inventory.SearchItemBy(id) is not { } column)
        {
            button.Hide();
            return;
        }

        button.ChangeIconTo(column.MasterDataRef.HUDIconSprite);
        // Gauntlets and shields share one range of ids, so one test serves both. With shield 12
        // worn, only the call for id 12 matches on the shield side; an empty place gives null,
        // which equals no id.
        if (id == currentEquipmentManager.Gauntlet?.DataReference.Id || id == currentEquipmentManager.Shield?.DataReference.Id)
        {
            button.Focus();
        }

        button.Show();
        // A button view without an inner button stays visible with its icon but cannot be pressed.
        if (button.Button is not { } pressable)
        {
            return;
        }

        PointerDownTrigger.On(pressable.GameObject).OnPointerDownAsObservable
            .Subscribe(_ =>
            {
                lock (_updateLock)
                {
                    ClearFocusAllButton();
                    button.Focus();
                    currentEquipmentManager.ChangeEquipmentBy(column);
                    // The category picks the panel to refresh. A piece of another category would
                    // still be passed to the manager, but no panel would describe it.
                    var info = column.Category == EquipmentCategory.Gauntlet ? GauntletInfoView : column.Category == EquipmentCategory.Shield ? ShieldInfoView : null;
                    info?.RenderBy(column.MasterDataRef);
                }
            })
            .AddTo(disposables);
    }

    /// <summary>
    /// Reads ItemButtons afresh on each call, so it works on the buttons assigned at that moment
    /// and skips those left unset.
    /// </summary>
    public void ClearFocusAllButton()
    {
        foreach (var (button, _) in ItemButtons)
        {
            button?.ClearFocus();
        }
    }

    /// <summary>
    /// Gives the copy a lock of its own, so presses on one copy never wait for those on another.
    /// </summary>
    protected override void OnCloned(Component original) => _updateLock = new Lock();
}

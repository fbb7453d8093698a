/*
 * Opens the page on which the player picks an ultimate ability. The constructor only stores the
 * ability database, the owned abilities, the equip manager and the page's template. The task
 * method passes them to the view's StartViewTask through a callback given to ModalPages.RunAsync;
 * the view itself draws the panels and equips the pressed ability, so nothing about a run is kept
 * here.
 */
using App.UI.Modals;
using App.UltimateAbilities;
using Platform.Engine;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The change-ultimate-ability menu: which ability the two-hand pose unleashes.</summary>
public sealed class ChangeUltimateAbilitiesModalController
{
    private readonly UltimateAbilityDatabase _database;
    private readonly PlayerUltimateAbilityInventory _inventory;
    private readonly PlayerUltimateAbilityEquipManager _equipManager;
    private readonly ModalViewTemplate<ChangeUltimateAbilitiesModalView> _modalView;

    public ChangeUltimateAbilitiesModalController(
        UltimateAbilityDatabase database,
        PlayerUltimateAbilityInventory inventory,
        PlayerUltimateAbilityEquipManager equipManager,
        ModalViewTemplate<ChangeUltimateAbilitiesModalView> modalView)
    {
        // All four are checked before a field is set, so a missing dependency fails at
        // construction, not when the menu is opened.
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(equipManager);
        ArgumentNullException.ThrowIfNull(modalView);
        _database = database;
        _inventory = inventory;
        _equipManager = equipManager;
        _modalView = modalView;
    }

    /// <summary>Runs the menu in its own session until back or until <paramref name="ct"/> is cancelled (no error).</summary>
    public Task ChangeUltimateAbilitiesModalTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride)
        => ModalPages.RunAsync(viewController, _modalView, positionOverride, view => view.StartViewTask(_inventory, _equipManager, _database, ct));
}

using App.Magics.Players;
using App.UI.Modals;
using Platform.Engine;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>
/// The change-magic menu: the primary magic and the two skill magics. Each press changes the loadout at once; the
/// emitters are rebuilt from it when the player next enters battle.
/// </summary>
public sealed class ChangeMagicModalController
{
    private readonly ModalViewTemplate<ChangeMagicModalView> _modalView;
    private readonly PlayerMagicInventory _inventory;
    private readonly PlayerMagicEquipManager _equipManager;

    public ChangeMagicModalController(ModalViewTemplate<ChangeMagicModalView> modalView, PlayerMagicInventory inventory, PlayerMagicEquipManager equipManager)
    {
        ArgumentNullException.ThrowIfNull(modalView);
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(equipManager);
        _modalView = modalView;
        _inventory = inventory;
        _equipManager = equipManager;
    }

    /// <summary>Runs the menu in its own session until back or until <paramref name="ct"/> is cancelled (no error).</summary>
    public Task ChangeMagicModalTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride)
        => ModalPages.RunAsync(viewController, _modalView, positionOverride, view => view.StartViewTask(_inventory, _equipManager, ct));
}

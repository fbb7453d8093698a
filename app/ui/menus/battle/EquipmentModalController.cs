using App.Players.Equipments;
using App.UI.Modals;
using Platform.Engine;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The change-equipment menu: which gauntlet and which shield the player wears.</summary>
public sealed class EquipmentModalController
{
    private readonly ModalViewTemplate<ChangeEquipmentModalView> _modalView;
    private readonly PlayerEquipmentInventory _inventory;
    private readonly PlayerCurrentEquipmentManager _currentEquipmentManager;

    public EquipmentModalController(PlayerEquipmentInventory inventory, PlayerCurrentEquipmentManager currentEquipmentManager, ModalViewTemplate<ChangeEquipmentModalView> modalView)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(currentEquipmentManager);
        ArgumentNullException.ThrowIfNull(modalView);
        _inventory = inventory;
        _currentEquipmentManager = currentEquipmentManager;
        _modalView = modalView;
    }

    /// <summary>Runs the menu in its own session until exit or until <paramref name="ct"/> is cancelled (no error).</summary>
    public Task EquipmentModalTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride)
        => ModalPages.RunAsync(viewController, _modalView, positionOverride, view => view.StartViewTask(_inventory, _currentEquipmentManager, ct));
}

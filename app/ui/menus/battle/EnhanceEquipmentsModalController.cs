using App.Players.Equipments;
using App.UI.Equipments;
using App.UI.Modals;
using Platform.Engine;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The enhancement menu: raises the gauntlet's and the shield kinds' levels for enhancement odo stones.</summary>
public sealed class EnhanceEquipmentsModalController
{
    private readonly EnhanceEquipmentParts _equipmentSystem;
    private readonly PlayerEquipmentEnhanceManager _playerEquipmentEnhanceManager;
    private readonly PlayerInfoManager _infoManager;
    private readonly ModalViewTemplate<EnhanceEquipmentsModalView> _enhanceEquipmentsModalView;

    public EnhanceEquipmentsModalController(
        PlayerEquipmentInventory inventory,
        PlayerEquipmentLevelManager levelManager,
        PlayerEquipmentEnhanceManager playerEquipmentEnhanceManager,
        PlayerInfoManager infoManager,
        ModalViewTemplate<EnhanceEquipmentsModalView> enhanceEquipmentsModalView)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(levelManager);
        ArgumentNullException.ThrowIfNull(playerEquipmentEnhanceManager);
        ArgumentNullException.ThrowIfNull(infoManager);
        ArgumentNullException.ThrowIfNull(enhanceEquipmentsModalView);
        _equipmentSystem = new EnhanceEquipmentParts(inventory, levelManager);
        _playerEquipmentEnhanceManager = playerEquipmentEnhanceManager;
        _infoManager = infoManager;
        _enhanceEquipmentsModalView = enhanceEquipmentsModalView;
    }

    /// <summary>Runs the menu in its own session until back; the session closes on every path.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="ct"/> was cancelled while the menu waited for a press.</exception>
    public Task EnhanceEquipmentsModalTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride)
        => ModalPages.RunAsync(viewController, _enhanceEquipmentsModalView, positionOverride, view => view.StartViewTask(_infoManager, _equipmentSystem, _playerEquipmentEnhanceManager, ct));
}

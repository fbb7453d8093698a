using App.Players.Avatars;
using App.Players.Equipments.Shields;
using App.Utilities;

namespace App.Players.Equipments;

// The three equip procedures, each one step under the equip lock.
public sealed partial class PlayerCurrentEquipmentManager
{
    /// <summary>Wears the column's cloak at level 1, or none; a cloak has no view, and no change is published.</summary>
    public void UpdateCloakTo(CloakPlayerEquipmentInventoryColumn? column)
    {
        lock (_updateBattleModeLock)
        {
            var store = ActiveEquipmentStore;
            store.Cloak?.RemoveViewObject(ViewRemover);
            store.Cloak = column?.GenerateInstance();
            _avatarManager.GenerateEquipmentViewObject(store.Cloak, EquipmentCategory.Cloak, _isBattleMode);
        }
    }

    /// <summary>Wears the column's gauntlet at the gauntlet level, or none, with its view on the arm; publishes the change.</summary>
    public void UpdateGauntletTo(GauntletPlayerEquipmentInventoryColumn? column)
    {
        lock (_updateBattleModeLock)
        {
            var store = ActiveEquipmentStore;
            store.Gauntlet?.RemoveViewObject(ViewRemover);
            store.Gauntlet = column?.GenerateInstance(_equipmentLevelManager.GauntletLevel);
            _avatarManager.GenerateEquipmentViewObject(store.Gauntlet, EquipmentCategory.Gauntlet, _isBattleMode);
            if (store.Gauntlet?.ViewManager is { } view)
            {
                var components = _avatarManager.Components;
                view.Initialize(components.RightGrabPos, components.LeftGrabPos);
            }

            _changeGauntletSubject.OnNext(TinyUnit.Default);
        }
    }

    /// <summary>
    /// Wears a new shield of the column at its kind's level, or none: the old one's view goes and it is unequipped
    /// (not disposed), the new one is equipped and shown; publishes the change.
    /// </summary>
    public void UpdateShieldTo(ShieldPlayerEquipmentInventoryColumn? column)
    {
        lock (_updateBattleModeLock)
        {
            var store = ActiveEquipmentStore;
            if (store.Shield is { } old)
            {
                old.RemoveViewObject(ViewRemover);
                old.OnUnEquip();
            }

            store.Shield = column?.GenerateInstance(_shieldBuildData, _equipmentLevelManager.GetShieldLevelBy(column.ShieldType));
            store.Shield?.OnEquip();
            _avatarManager.GenerateEquipmentViewObject(store.Shield, EquipmentCategory.Shield, _isBattleMode);
            _changeShieldSubject.OnNext(TinyUnit.Default);
        }
    }

    private IEquipmentViewRemovable ViewRemover
        => _avatarManager as IEquipmentViewRemovable
           ?? throw new InvalidOperationException($"The avatar manager {_avatarManager.GetType().Name} cannot remove equipment views.");
}

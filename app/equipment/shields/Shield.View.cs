using Platform.Engine;

namespace App.Players.Equipments.Shields;

// The shield's view on the avatar.
public sealed partial class Shield
{
    /// <summary>The record's view under <paramref name="parentTransform"/>, its body given this shield, the owner and the battle mode.</summary>
    public void GenerateViewObject(IEquipmentViewGeneratable equipmentViewGenerator, bool isBattleMode, Transform? parentTransform)
    {
        ArgumentNullException.ThrowIfNull(equipmentViewGenerator);
        var template = DataReference.ViewTemplate ?? throw new InvalidOperationException($"The shield {DataReference.Id} has no view template.");
        ViewManager = equipmentViewGenerator.GenerateTo<ShieldViewManager>(template, parentTransform);
        ViewManager.BodyView?.Initialize(this, OwnerInfo.Attacker, isBattleMode);
    }

    public void RemoveViewObject(IEquipmentViewRemovable equipmentViewRemover)
    {
        ArgumentNullException.ThrowIfNull(equipmentViewRemover);
        if (ViewManager is { } view)
        {
            equipmentViewRemover.Remove(view.GameObject);
            ViewManager = null;
        }
    }
}

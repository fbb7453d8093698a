using Platform.Engine;
using Platform.UI;

namespace App.Players.UI.ModalViews.Inventories;

/// <summary>The inventory hub: battle equipment, items and exit.</summary>
public sealed class InventoryModalView : Behaviour
{
    public Button? BattleEquipmentButton { get; set; }

    public Button? ItemButton { get; set; }

    public Button? ExitButton { get; set; }
}

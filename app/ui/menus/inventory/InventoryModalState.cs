/*
 * Lists the states of the inventory hub, with its exit value.
 */
namespace App.Players.UI.ModalViews.Inventories;

public enum InventoryModalState
{
    Menu = 0,
    BattleEquipment = 1,
    Item = 2,
    ShouldExit = 3,
}

/*
 * Builds the inventory hub's template: a page panel with three buttons, each stored in the
 * InventoryModalView whose presses InventoryModalController waits for.
 */
using System.Numerics;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;

namespace App.Players.UI.ModalViews.Inventories;

/// <summary>The template of the inventory hub.</summary>
public static class InventoryLayout
{
    public static GameObjectTemplate InventoryModalView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(InventoryModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = MenuLayoutParts.Page(root, strings, "inventory", new Vector2(620f, 420f));
        var view = root.AddComponent<InventoryModalView>();
        var size = new Vector2(460f, 70f);
        // The two menu buttons share one size; their centres are 84 apart (80 to -4) at a height
        // of 70, which leaves a gap of 14.
        view.BattleEquipmentButton = ModalUi.Button(panel, "BattleEquipmentButton", strings.Of("battleEquipment"), new Vector2(0f, 80f), size);
        view.ItemButton = ModalUi.Button(panel, "ItemButton", strings.Of("items"), new Vector2(0f, -4f), size);
        view.ExitButton = ModalUi.Button(panel, "ExitButton", strings.Of("exit"), new Vector2(0f, -130f), new Vector2(300f, 62f));
    });
}

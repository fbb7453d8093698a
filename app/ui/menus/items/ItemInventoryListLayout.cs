/*
 * Builds the template that the item list's session is opened with: one page holding two category
 * tabs, a column of slots, paging buttons, a detail panel and a back button. The parts are handed
 * to ItemCountListModalView through its properties, and that view wires the paging and slot clicks
 * and fills the slots at run time. Only layout, labels and the empty look of the detail panel are
 * decided here.
 */
using System.Numerics;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.Scenes.Title;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Players.UI.ModalViews.ItemInventoryMenu;

/// <summary>The template of the item list: the tabs, a page of slots with its paging buttons, the detail panel and back.</summary>
public static class ItemInventoryListLayout
{
    /// <summary>
    /// Also sets the page size, since the view counts its slots instead of reading this constant.
    /// With 6 slots, 13 entries make 3 pages, the last one holding a single entry.
    /// </summary>
    public const int SlotsPerPage = 6;

    /// <summary>The icon the detail panel shows while nothing is selected.</summary>
    public const string ClearSprite = "graphics/icons/display/resurrection";

    public static GameObjectTemplate ItemCountListModalView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ItemCountListModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = MenuLayoutParts.Page(root, strings, "items", new Vector2(1220f, 680f));
        var view = root.AddComponent<ItemCountListModalView>();
        view.ConsumableItemButton = ModalUi.Button(panel, "ConsumableItemButton", strings.Of("consumableItems"), new Vector2(-420f, 244f), new Vector2(260f, 54f), 22f);
        view.ImportantItemButton = ModalUi.Button(panel, "ImportantItemButton", strings.Of("importantItems"), new Vector2(-150f, 244f), new Vector2(260f, 54f), 22f);
        for (var i = 0; i < SlotsPerPage; i++)
        {
            // Order matters: slot i shows entry i + 6 * page, so on the second page slot 2 shows
            // entry 8. Centres step down by 72 from 170 to -190, leaving a gap of 8 between slots
            // 64 high.
            view.ListItemViews.Add(Slot(panel, i, new Vector2(-280f, 170f - (i * 72f))));
        }

        view.PrevButton = ModalUi.Button(panel, "PrevButton", static () => "<", new Vector2(-400f, -290f), new Vector2(90f, 54f), 30f);
        view.NextButton = ModalUi.Button(panel, "NextButton", static () => ">", new Vector2(-160f, -290f), new Vector2(90f, 54f), 30f);

        var detailBox = MenuLayoutParts.Box(panel, "DetailView", new Vector2(300f, -10f), new Vector2(540f, 500f));
        var detail = detailBox.AddComponent<ItemDetailView>();
        detail.IconImage = MenuLayoutParts.Icon(detailBox, "IconImage", new Vector2(0f, 150f), 150f);
        detail.Title = MenuLayoutParts.Wrapped(detailBox, "Title", 28f, new Vector2(0f, 20f), new Vector2(500f, 80f), TextAlignment.MiddleCenter);
        detail.Title.Color = ModalUi.AccentColor;
        detail.Description = MenuLayoutParts.Wrapped(detailBox, "Description", 22f, new Vector2(0f, -150f), new Vector2(500f, 230f));
        detail.ClearSprite = ClearSprite;
        // Opening the list fills the slots but leaves the detail panel alone, so the template
        // itself must carry the empty title and icon until a slot is clicked.
        detail.Title.Content = ItemDetailView.EmptyTitle;
        detail.IconImage.Texture = ClearSprite;
        view.DetailView = detail;

        view.BackButton = ModalUi.Button(panel, "BackButton", strings.Of("back"), new Vector2(300f, -296f), new Vector2(260f, 56f));
    });

    private static ItemInventoryColumnView Slot(GameObject panel, int index, Vector2 position)
    {
        var button = ModalUi.TextButton(panel, $"ItemSlot{index}", position, new Vector2(560f, 64f), 18f);
        var slot = button.GameObject.AddComponent<ItemInventoryColumnView>();
        slot.Button = button;
        // Sits on the button's own object, so that one alpha hides the button together with its
        // icon and texts when the slot has no entry.
        slot.CanvasGroup = button.GameObject.AddComponent<CanvasGroup>();
        slot.IconImage = MenuLayoutParts.Icon(button.GameObject, "IconImage", new Vector2(-244f, 0f), 52f);
        slot.NameViewText = ModalUi.Text(button.GameObject, "NameViewText", 24f, new Vector2(-20f, 0f), new Vector2(380f, 56f), TextAlignment.MiddleLeft);
        slot.CountViewText = ModalUi.Text(button.GameObject, "CountViewText", 24f, new Vector2(226f, 0f), new Vector2(90f, 56f), TextAlignment.MiddleRight);

        // The slot's texts turn dark on its light highlight, as a button's label does.
        if (button.GetComponent<TitleSelectableLook>() is { } look)
        {
            look.Labels = [slot.NameViewText, slot.CountViewText];
        }
        return slot;
    }
}

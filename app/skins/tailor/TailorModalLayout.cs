/*
 * Builds the widget trees of the fitting view and its confirmation, and assigns each widget to the
 * view property that uses it. Both methods wrap a builder that makes a panel, adds the view
 * component to the root and places the parts by fixed offsets. The views treat most widgets as
 * optional, so a forgotten assignment tends to show as a blank or dead control, not as an error.
 */
using System.Numerics;
using App.Players.UI.ModalViews;
using App.Shops.ModalViews;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Tailor.ModalViews;

/// <summary>The templates of the fitting view and its confirmation, their texts from the shops' text file.</summary>
public static class TailorModalLayout
{
    /// <summary>
    /// Shared by the bottom buttons of both templates, which stand at x -150 and 150: 300 apart
    /// less 240 wide leaves a gap of 60.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(240f, 56f);
    private static readonly Color TabMarkColor = new(0.96f, 0.77f, 0.36f, 0.9f);

    public static GameObjectTemplate TailorModalView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(TailorModalView), root =>
    {
        // Checked inside the builder, so a null is reported when the builder runs.
        ArgumentNullException.ThrowIfNull(strings);
        var panel = MenuLayoutParts.Page(root, strings, "fitting", new Vector2(760f, 620f));
        var view = root.AddComponent<TailorModalView>();
        // The view turns this group on while browsing and off afterwards. It sits on the panel
        // that holds all the buttons, so one flag covers them.
        view.OwnCanvasGroup = panel.AddComponent<CanvasGroup>();
        view.SelectHeirTabButton = ModalUi.Button(panel, "SelectHeirTabButton", strings.Of("hairTab"), new Vector2(-170f, 210f), new Vector2(300f, 54f), 24f);
        view.SelectWearTabButton = ModalUi.Button(panel, "SelectWearTabButton", strings.Of("wearTab"), new Vector2(170f, 210f), new Vector2(300f, 54f), 24f);
        // Shares its tab's x and width of 300 and lies 30 lower, so moving a tab means moving its
        // mark too. The view shows one mark at a time.
        view.SelectingHairTabIcon = TabMark(panel, "SelectingHairTabIcon", new Vector2(-170f, 180f));
        view.SelectingWearTabIcon = TabMark(panel, "SelectingWearTabIcon", new Vector2(170f, 180f));

        // Each tab's small picture of its choice stands beside the tab, at the panel's edge.
        view.HairPrevImage = MenuLayoutParts.Icon(panel, "HairPrevImage", new Vector2(-348f, 210f), 44f);
        view.WearPrevImage = MenuLayoutParts.Icon(panel, "WearPrevImage", new Vector2(348f, 210f), 44f);
        var box = MenuLayoutParts.Box(panel, "Item", new Vector2(0f, -10f), new Vector2(700f, 300f));
        view.CurrentItemImage = MenuLayoutParts.Icon(box, "CurrentItemImage", new Vector2(-215f, 20f), 170f);
        // The step buttons stand 111 to either side of the picture: -215 - 111 = -326 and -215 +
        // 111 = -104. With the picture 170 wide and the buttons 44, that leaves 4 between them, so
        // a larger picture needs the buttons moved.
        view.PrevItemButton = ModalUi.Button(box, "PrevItemButton", static () => "<", new Vector2(-326f, 20f), new Vector2(44f, 110f), 30f);
        view.NextItemButton = ModalUi.Button(box, "NextItemButton", static () => ">", new Vector2(-104f, 20f), new Vector2(44f, 110f), 30f);
        view.ItemNameText = MenuLayoutParts.Wrapped(box, "ItemNameText", 28f, new Vector2(130f, 100f), new Vector2(400f, 70f), TextAlignment.MiddleLeft);
        view.ItemNameText.Color = ModalUi.AccentColor;
        view.ItemCaptionText = MenuLayoutParts.Wrapped(box, "ItemCaptionText", 21f, new Vector2(130f, -40f), new Vector2(400f, 200f));

        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("back"), new Vector2(-150f, -244f), ButtonSize);
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("wearThis"), new Vector2(150f, -244f), ButtonSize);
    });

    public static GameObjectTemplate ConfirmKisekaeDialogueView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ConfirmKisekaeDialogueView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(700f, 420f));
        ModalUi.Message(panel, "Question", strings.Of("kisekaeQuestion"), 28f, new Vector2(0f, 160f), new Vector2(640f, 60f));
        var view = root.AddComponent<ConfirmKisekaeDialogueView>();
        view.HairImage = MenuLayoutParts.Icon(panel, "HairImage", new Vector2(-150f, 40f), 140f);
        view.WearImage = MenuLayoutParts.Icon(panel, "WearImage", new Vector2(150f, 40f), 140f);
        // Holds the hair's name. The two name fields are 300 wide and 300 apart, so they meet
        // without overlapping; wider ones would run into each other.
        view.HatText = ModalUi.Text(panel, "HatText", 22f, new Vector2(-150f, -55f), new Vector2(300f, 40f));
        view.WearText = ModalUi.Text(panel, "WearText", 22f, new Vector2(150f, -55f), new Vector2(300f, 40f));
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("no"), new Vector2(-150f, -150f), ButtonSize);
        // The one widget the confirmation insists on: it throws without an accept button, while a
        // missing image or text is passed on as null.
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("yes"), new Vector2(150f, -150f), ButtonSize);
    });

    private static Image TabMark(GameObject parent, string name, Vector2 position)
    {
        var image = UILayout.Child(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(300f, 6f)).AddComponent<Image>();
        image.Color = TabMarkColor;
        // Keeps the bar from catching presses meant for the tab button next to it.
        image.RaycastTarget = false;
        return image;
    }
}

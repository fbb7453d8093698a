/*
 * Builds the object trees of the shop's three modal views in code and hands each view component
 * the texts, buttons and images it will drive. Each method returns a template whose builder makes
 * a panel, adds the view to the root and fills the view's properties with the children it creates.
 * The builders settle layout, fixed labels and starting visibility; which line, count or price
 * appears is left to the views. Positions and sizes are plain numbers that fit each other, so
 * moving one box means checking its neighbours.
 */
using System.Numerics;
using App.Players.UI.ModalViews;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Shops.ModalViews;

/// <summary>The templates of the shop's three views: the browser, the buy dialogue and the complete dialogue.</summary>
public static class ShopModalLayout
{
    public const string TextsAddress = "localization/shops/ShopViewTexts";

    /// <summary>
    /// Used for the buy dialogue's back button and the complete dialogue's OK button. The buy
    /// dialogue's accept button has its own width of 360, as its label carries the total price.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(260f, 56f);

    // The browser's two buttons share the width of the detail box above them, a gap between.
    private static readonly Vector2 BrowserButtonSize = new(250f, 56f);

    /// <summary>
    /// The view sits on the root but its canvas group sits on the panel, so dimming and locking
    /// through OwnCanvasGroup act on the panel. The null check belongs to the builder, so a null
    /// argument is caught where the builder runs, not at the head of this method.
    /// </summary>
    public static GameObjectTemplate ShoppingModalView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ShoppingModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = MenuLayoutParts.Page(root, strings, "shop", new Vector2(1040f, 600f));
        var view = root.AddComponent<ShoppingModalView>();
        view.OwnCanvasGroup = panel.AddComponent<CanvasGroup>();

        // The box spans x from -470 to -130 (centre -300, width 340). The previous button ends at
        // -473 and the next button starts at -127, so only 3 units are free on either side.
        var iconBox = MenuLayoutParts.Box(panel, "ItemView", new Vector2(-300f, 20f), new Vector2(340f, 340f));
        // The single and the pair view fill the same square, so just one of them may be active at
        // a time; RenderSelectingItem switches between them.
        var single = UILayout.Child(iconBox, "SingleItemView", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(340f, 340f));
        view.SingleItemView = single;
        view.ItemViewRenderer = MenuLayoutParts.Icon(single, "ItemViewRenderer", Vector2.Zero, 240f);
        var pair = UILayout.Child(iconBox, "PairItemView", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(340f, 340f));
        view.PairItemView = pair;
        // Two 180-unit icons shifted by 62 along the diagonal: each axis runs from -152 to 28 for
        // one and -28 to 152 for the other, so they overlap by 56 and stay inside the 340 box.
        view.Pair1ItemViewRenderer = MenuLayoutParts.Icon(pair, "Pair1ItemViewRenderer", new Vector2(-62f, 62f), 180f);
        view.Pair2ItemViewRenderer = MenuLayoutParts.Icon(pair, "Pair2ItemViewRenderer", new Vector2(62f, -62f), 180f);
        // Starts with the single view alone, so the two do not overlie each other before the first
        // line is drawn.
        pair.SetActive(false);
        view.SelectPrevItemButton = ModalUi.Button(panel, "SelectPrevItemButton", static () => "<", new Vector2(-495f, 20f), new Vector2(44f, 120f), 34f);
        view.SelectNextItemButton = ModalUi.Button(panel, "SelectNextItemButton", static () => ">", new Vector2(-105f, 20f), new Vector2(44f, 120f), 34f);

        var detail = MenuLayoutParts.Box(panel, "Detail", new Vector2(220f, 20f), new Vector2(540f, 400f));
        view.SelectingItemNameText = MenuLayoutParts.Wrapped(detail, "SelectingItemNameText", 30f, new Vector2(0f, 150f), new Vector2(500f, 80f), TextAlignment.MiddleLeft);
        view.SelectingItemNameText.Color = ModalUi.AccentColor;
        ModalUi.Label(detail, "PriceLabel", strings.Of("price"), 22f, new Vector2(-160f, 80f), new Vector2(180f, 40f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        view.SelectingItemPriceText = ModalUi.Text(detail, "SelectingItemPriceText", 26f, new Vector2(120f, 80f), new Vector2(240f, 40f), TextAlignment.MiddleRight);
        ModalUi.Label(detail, "OwnedLabel", strings.Of("owned"), 22f, new Vector2(-160f, 38f), new Vector2(180f, 40f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        view.SelectingItemPlayerHasCountText = ModalUi.Text(detail, "SelectingItemPlayerHasCountText", 26f, new Vector2(120f, 38f), new Vector2(240f, 40f), TextAlignment.MiddleRight);
        view.SelectingItemCaptionText = MenuLayoutParts.Wrapped(detail, "SelectingItemCaptionText", 22f, new Vector2(0f, -90f), new Vector2(500f, 190f));

        ModalUi.Label(panel, "BalanceLabel", strings.Of("balance"), 22f, new Vector2(-400f, -244f), new Vector2(180f, 44f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        view.PlayerTotalOdoStoneCountText = ModalUi.Text(panel, "PlayerTotalOdoStoneCountText", 26f, new Vector2(-210f, -244f), new Vector2(220f, 44f), TextAlignment.MiddleRight);
        // With a width of 250 this button spans -50 to 200 and the accept button 240 to 490,
        // matching the detail box's edges at -50 and 490 with a gap of 40.
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("leave"), new Vector2(75f, -244f), BrowserButtonSize);
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("choose"), new Vector2(365f, -244f), BrowserButtonSize);

        var soldOut = ModalUi.Label(panel, "SoldOutText", strings.Of("soldOut"), 60f, new Vector2(0f, 20f), new Vector2(900f, 120f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        // Hidden until ToggleSale finds the shop empty.
        soldOut.GameObject.SetActive(false);
        view.SoldOutText = soldOut;
    });

    public static GameObjectTemplate ConfirmBuyDialogueView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ConfirmBuyDialogueView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(760f, 420f));
        var view = root.AddComponent<ConfirmBuyDialogueView>();
        view.TitleText = ModalUi.Text(panel, "TitleText", 32f, new Vector2(0f, 160f), new Vector2(700f, 50f));
        view.TitleText.Color = ModalUi.AccentColor;
        view.BodyText = MenuLayoutParts.Wrapped(panel, "BodyText", 24f, new Vector2(0f, 100f), new Vector2(700f, 44f), TextAlignment.MiddleCenter);
        ModalUi.Label(panel, "HowMany", strings.Of("howMany"), 24f, new Vector2(0f, 52f), new Vector2(700f, 40f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        view.DecrementBuyCountButton = ModalUi.Button(panel, "DecrementBuyCountButton", static () => "-", new Vector2(-130f, -10f), new Vector2(72f, 64f), 36f);
        view.CurrentBuyCountText = ModalUi.Text(panel, "CurrentBuyCountText", 40f, new Vector2(0f, -10f), new Vector2(150f, 64f));
        view.IncrementBuyCountButton = ModalUi.Button(panel, "IncrementBuyCountButton", static () => "+", new Vector2(130f, -10f), new Vector2(72f, 64f), 36f);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("back"), new Vector2(-180f, -140f), ButtonSize);
        // Spans -40 to 320, just 10 units right of the back button, which ends at -50.
        view.AcceptButton = ModalUi.TextButton(panel, "AcceptButton", new Vector2(140f, -140f), new Vector2(360f, 56f), 24f);
        // The total price has no text of its own: it is the accept button's label, so writing
        // CurrentTotalPriceText rewrites the button's caption. Inactive children are searched too,
        // so the label is found even while it is switched off.
        view.CurrentTotalPriceText = view.AcceptButton.GameObject.GetComponentInChildren<Text>(includeInactive: true);
    });

    public static GameObjectTemplate CompleteBuyDialogueView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(CompleteBuyDialogueView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(620f, 260f));
        ModalUi.Message(panel, "Message", strings.Of("thankYou"), 28f, new Vector2(0f, 40f), new Vector2(560f, 90f));
        root.AddComponent<CompleteBuyDialogueView>().OkButton = ModalUi.Button(panel, "OkButton", strings.Of("ok"), new Vector2(0f, -70f), ButtonSize);
    });
}

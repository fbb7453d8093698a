/*
 * Builds the template of the enhancement page: a gauntlet box and a shield box side by side, a
 * stone counter above each, and a confirmation panel that starts hidden. The builder lays out the
 * panel, adds the page's view to the root and stores the created parts in its properties.
 * TargetCommon fills what both boxes share, while KindButton makes the shield selectors. One
 * EnhanceTexts serves the page and both targets.
 */
using System.Numerics;
using App.Scenes.Title.UI;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Players.UI.ModalViews.BattleEquipments;

public static partial class BattleEquipmentLayout
{
    /// <summary>
    /// The method and the component added to the root share this name, and nameof takes the
    /// method's. strings.Of looks up its key while the page is being built, so a missing text
    /// throws KeyNotFoundException here and not when the label is shown.
    /// </summary>
    public static GameObjectTemplate EnhanceEquipmentsModalView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(EnhanceEquipmentsModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = MenuLayoutParts.Page(root, strings, "enhanceEquipment", PageSize);
        var view = root.AddComponent<EnhanceEquipmentsModalView>();
        var texts = new EnhanceTexts(strings);
        view.Texts = texts;
        view.GauntletOdoCount = StoneCounter(panel, strings, "lowOdoStone", new Vector2(-300f, 240f));
        view.ShieldOdoCount = StoneCounter(panel, strings, "highOdoStone", new Vector2(300f, 240f));

        // Both boxes are 560 wide and centred 300 from the middle: this one spans -580 to -20, the
        // shield's 20 to 580. That leaves 40 between them and 30 to the edge of the 1220-wide
        // panel.
        var gauntletBox = MenuLayoutParts.Box(panel, "GauntletView", new Vector2(-300f, -30f), new Vector2(560f, 440f));
        var gauntlet = gauntletBox.AddComponent<GauntletEnhanceTargetView>();
        ModalUi.Label(gauntletBox, "Title", strings.Of("gauntlet"), 28f, new Vector2(0f, 180f), new Vector2(520f, 40f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        // This icon gets a fixed sprite and the view receives no reference to it; the shield's
        // Icon is handed to its view without a sprite.
        MenuLayoutParts.Icon(gauntletBox, "Icon", new Vector2(-150f, 80f), 120f).Texture = "graphics/icons/equipment/gauntlet_default";
        gauntlet.SkinIcon1 = MenuLayoutParts.Icon(gauntletBox, "SkinIcon1", new Vector2(-30f, 110f), 56f);
        gauntlet.SkinIcon2 = MenuLayoutParts.Icon(gauntletBox, "SkinIcon2", new Vector2(-30f, 46f), 56f);
        TargetCommon(gauntlet, gauntletBox, texts);
        view.GauntletView = gauntlet;

        var shieldBox = MenuLayoutParts.Box(panel, "ShieldView", new Vector2(300f, -30f), new Vector2(560f, 440f));
        var shield = shieldBox.AddComponent<ShieldEnhanceTargetView>();
        // The selectors sit inside the shield box but are stored on the page's view, not on the
        // shield target. At 170 wide and 180 apart they have gaps of 10.
        view.StandardShieldButton = KindButton(shieldBox, strings, "StandardShieldButton", "standardShield", -180f);
        view.EnergyShieldButton = KindButton(shieldBox, strings, "EnergyShieldButton", "energyShield", 0f);
        view.BigShieldButton = KindButton(shieldBox, strings, "BigShieldButton", "largeShield", 180f);
        shield.Icon = MenuLayoutParts.Icon(shieldBox, "Icon", new Vector2(-200f, 70f), 100f);
        shield.SkinIcon = MenuLayoutParts.Icon(shieldBox, "SkinIcon", new Vector2(-110f, 50f), 56f);
        shield.NameText = MenuLayoutParts.Wrapped(shieldBox, "NameText", 24f, new Vector2(120f, 70f), new Vector2(290f, 70f), TextAlignment.MiddleLeft);
        TargetCommon(shield, shieldBox, texts);
        view.ShieldView = shield;

        view.BackButton = ModalUi.Button(panel, "BackButton", strings.Of("back"), new Vector2(0f, -296f), new Vector2(260f, 56f));

        // The confirmation covers the page while it is asked.
        var container = ModalUi.Panel(panel, "ConfirmModalContainer", new Vector2(720f, 300f));
        var confirm = container.AddComponent<EnhanceConfirmModalView>();
        confirm.BodyText = MenuLayoutParts.Wrapped(container, "BodyText", 28f, new Vector2(0f, 50f), new Vector2(640f, 130f), TextAlignment.MiddleCenter);
        confirm.ExecuteButton = ModalUi.Button(container, "ConfirmExecuteButton", strings.Of("execute"), new Vector2(-150f, -90f), new Vector2(250f, 60f));
        confirm.BackButton = ModalUi.Button(container, "ConfirmBackButton", strings.Of("back"), new Vector2(150f, -90f), new Vector2(250f, 60f));
        // Hidden so that the page opens without the question; activating the container brings up
        // its text and both buttons together.
        container.SetActive(false);
        view.ConfirmModalView = confirm;
        view.ConfirmModalContainer = container;
    });

    private static Text StoneCounter(GameObject panel, MenuDialogStrings strings, string caption, Vector2 position)
    {
        // The caption is both text key and name prefix: lowOdoStone gives a box named
        // lowOdoStoneCounter. Inside it the caption spans -270 to 130 and the count 130 to 270, so
        // they meet without overlapping.
        var box = MenuLayoutParts.Box(panel, caption + "Counter", position, new Vector2(560f, 50f));
        ModalUi.Label(box, "Caption", strings.Of(caption), 20f, new Vector2(-70f, 0f), new Vector2(400f, 44f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        return ModalUi.Text(box, "Count", 28f, new Vector2(200f, 0f), new Vector2(140f, 44f), TextAlignment.MiddleRight);
    }

    /// <summary>The level, its step, the upgrade marks and the enhance button with its cost, shared by both targets.</summary>
    private static void TargetCommon(EnhanceTargetView target, GameObject box, EnhanceTexts texts)
    {
        target.Texts = texts;
        target.LvText = ModalUi.Text(box, "LvText", 40f, new Vector2(0f, -30f), new Vector2(300f, 56f));
        target.LvText.Color = ModalUi.AccentColor;
        var step = ModalUi.Text(box, "UpgradeLvText", 24f, new Vector2(0f, -84f), new Vector2(400f, 36f));
        var arrow = ModalUi.Text(box, "UpgradeIcon", 22f, new Vector2(190f, -84f), new Vector2(60f, 36f));
        arrow.Content = "UP";
        arrow.Color = new Color(0.45f, 0.85f, 0.5f);
        target.UpgradeLvTexts = [step];
        target.UpgradeIcons = [arrow.GameObject];
        target.EnhanceButton = ModalUi.TextButton(box, "EnhanceButton", new Vector2(0f, -160f), new Vector2(320f, 64f), 26f);
        target.ButtonText = target.EnhanceButton.GetComponentInChildren<Text>(includeInactive: true);
    }

    private static EnhanceShieldSelectButton KindButton(GameObject box, MenuDialogStrings strings, string name, string label, float x)
    {
        var button = ModalUi.TextButton(box, name, new Vector2(x, 176f), new Vector2(170f, 64f), 20f);
        var kind = button.GameObject.AddComponent<EnhanceShieldSelectButton>();
        kind.Button = button;
        // Looked up before LvText is added below, so the level's text cannot be the one found.
        var labelText = button.GetComponentInChildren<Text>(includeInactive: true)!;
        // Moves the label up to make room for the level: it covers -3 to 27 around the button's
        // middle, the level -27 to -1.
        labelText.RectTransform.AnchoredPosition = new Vector2(0f, 12f);
        labelText.RectTransform.SizeDelta = new Vector2(160f, 30f);
        var localized = labelText.GameObject.AddComponent<LocalizedLabel>();
        localized.Target = labelText;
        // Source takes the function and not its result, so the language is the one current when
        // the label reads it.
        localized.Source = strings.Of(label);
        kind.LvText = ModalUi.Text(button.GameObject, "LvText", 18f, new Vector2(0f, -14f), new Vector2(160f, 26f));
        // Anchored along the button's bottom edge and stretched across it, so the width is
        // relative: -12 gives 170 - 12 = 158, with a height of 5.
        var focus = UILayout.Child(button.GameObject, "Focus", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 3f), new Vector2(-12f, 5f));
        var focusImage = focus.AddComponent<Image>();
        focusImage.Color = ModalUi.AccentColor;
        focusImage.RaycastTarget = false;
        focus.SetActive(false);
        kind.FocusView = focus;
        return kind;
    }
}

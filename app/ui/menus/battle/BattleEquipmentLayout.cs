/*
 * Builds the templates of the battle-equipment hub and the equipment-change page. Each builder
 * creates a titled panel, adds the page's view to the root and stores the buttons, tiles and
 * panels in its properties, which are how code reaches them afterwards. Icons, names and
 * descriptions are left blank for the view to fill. PageSize and InfoPanel are also used by the
 * magic page, and PageSize by the enhancement and ultimate pages.
 */
using System.Numerics;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The templates of the battle-equipment hub and of its change and enhancement pages.</summary>
public static partial class BattleEquipmentLayout
{
    /// <summary>
    /// The heading's place is worked out from this size, 680 / 2 - 40 = 300, but the other
    /// positions are fixed numbers. Changing it moves the heading and the panel's edges while the
    /// content stays where it is.
    /// </summary>
    private static readonly Vector2 PageSize = new(1220f, 680f);

    public static GameObjectTemplate ChangeBattleEquipmentsModalView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ChangeBattleEquipmentsModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = MenuLayoutParts.Page(root, strings, "battleEquipment", new Vector2(620f, 560f));
        var view = root.AddComponent<ChangeBattleEquipmentsModalView>();
        // The four choices are 76 apart and 64 high, which leaves gaps of 12; the exit button
        // stands further below, apart from them.
        var size = new Vector2(480f, 64f);
        view.ChangeEquipmentButton = ModalUi.Button(panel, "ChangeEquipmentButton", strings.Of("changeEquipment"), new Vector2(0f, 160f), size, 26f);
        view.EnhanceEquipmentButton = ModalUi.Button(panel, "EnhanceEquipmentButton", strings.Of("enhanceEquipment"), new Vector2(0f, 84f), size, 26f);
        view.ChangeMagicButton = ModalUi.Button(panel, "ChangeMagicButton", strings.Of("changeMagic"), new Vector2(0f, 8f), size, 26f);
        view.ChangeAbilityButton = ModalUi.Button(panel, "ChangeAbilityButton", strings.Of("changeUltimate"), new Vector2(0f, -68f), size, 26f);
        view.ExitButton = ModalUi.Button(panel, "ExitButton", strings.Of("back"), new Vector2(0f, -200f), new Vector2(300f, 60f));
    });

    public static GameObjectTemplate ChangeEquipmentModalView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ChangeEquipmentModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = MenuLayoutParts.Page(root, strings, "changeEquipment", PageSize);
        var view = root.AddComponent<ChangeEquipmentModalView>();
        const float tile = 92f;
        ModalUi.Label(panel, "GauntletLabel", strings.Of("gauntlet"), 26f, new Vector2(-300f, 240f), new Vector2(560f, 36f));
        view.GauntletButton = MenuLayoutParts.Tile(panel, "GauntletButton", new Vector2(-410f, 160f), tile);
        // Vortex comes before Overed, the same order as BattleEquipmentIds.AlternativeGauntlets.
        view.VortexButton = MenuLayoutParts.Tile(panel, "VortexButton", new Vector2(-300f, 160f), tile);
        view.OveredButton = MenuLayoutParts.Tile(panel, "OveredButton", new Vector2(-190f, 160f), tile);
        ModalUi.Label(panel, "ShieldLabel", strings.Of("shield"), 26f, new Vector2(300f, 240f), new Vector2(560f, 36f));
        // Six shields in two rows of three. The columns at 190, 300 and 410 are shared, so the
        // energy shields stand one above the other, as do the big and large ones.
        view.ShieldButton = MenuLayoutParts.Tile(panel, "ShieldButton", new Vector2(190f, 160f), tile);
        view.EnergyShieldButton = MenuLayoutParts.Tile(panel, "EnergyShieldButton", new Vector2(300f, 160f), tile);
        view.BigShieldButton = MenuLayoutParts.Tile(panel, "BigShieldButton", new Vector2(410f, 160f), tile);
        view.OldShieldButton = MenuLayoutParts.Tile(panel, "OldShieldButton", new Vector2(190f, 56f), tile);
        view.HarvonneEnergyShieldButton = MenuLayoutParts.Tile(panel, "HarvonneEnergyShieldButton", new Vector2(300f, 56f), tile);
        view.HarvonneLargeShieldButton = MenuLayoutParts.Tile(panel, "HarvonneLargeShieldButton", new Vector2(410f, 56f), tile);
        view.GauntletInfoView = InfoPanel<EquipmentInfoView>(panel, "GauntletInfoView", new Vector2(-300f, -140f), out var gauntletTexts);
        (view.GauntletInfoView.NameText, view.GauntletInfoView.BodyText, view.GauntletInfoView.IconImage) = gauntletTexts;
        view.ShieldInfoView = InfoPanel<EquipmentInfoView>(panel, "ShieldInfoView", new Vector2(300f, -140f), out var shieldTexts);
        (view.ShieldInfoView.NameText, view.ShieldInfoView.BodyText, view.ShieldInfoView.IconImage) = shieldTexts;
        view.ExitButton = ModalUi.Button(panel, "ExitButton", strings.Of("back"), new Vector2(0f, -296f), new Vector2(260f, 56f));
    });

    /// <summary>A description panel: icon at the left, name beside it, the wrapped text under both.</summary>
    private static T InfoPanel<T>(GameObject panel, string name, Vector2 position, out (Platform.UI.Text Name, Platform.UI.Text Body, Platform.UI.Image Icon) parts)
        where T : InfoPanelView, new()
    {
        // The icon ends at -170 and the name starts at -154, and the body's top, at 2, stays under
        // the icon's bottom, at 18. A larger icon or a taller body soon makes them overlap.
        var box = MenuLayoutParts.Box(panel, name, position, new Vector2(560f, 250f));
        var view = box.AddComponent<T>();
        var icon = MenuLayoutParts.Icon(box, "IconImage", new Vector2(-218f, 66f), 96f);
        var nameText = MenuLayoutParts.Wrapped(box, "NameText", 26f, new Vector2(56f, 66f), new Vector2(420f, 90f), TextAlignment.MiddleLeft);
        nameText.Color = ModalUi.AccentColor;
        var body = MenuLayoutParts.Wrapped(box, "BodyText", 20f, new Vector2(0f, -58f), new Vector2(520f, 120f));
        // Callers must assign these to the view themselves, in the order name, body, icon. The
        // first two are both Text, so swapping them still compiles and puts the description in the
        // name's place.
        parts = (nameText, body, icon);
        return view;
    }
}

/*
 * Builds the object tree of each standby page and returns the page's view with its properties
 * pointing at the parts built. Each public method follows the same path: it creates the page under
 * the frame, adds the view component, then lays out heading, tiles, texts and buttons, grouped
 * into steps where the page has them. The views drive the result afterwards, as
 * RequestItemView.StartProcess does when it switches steps and fills tiles. Texts come through t,
 * which turns a key into a function giving the text. Positions are centres measured from the
 * middle of the page, with y growing upwards.
 */
using System.Numerics;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.EndlessDungeon.UI.Standbys;

// The seven pages, each inside the page frame (790 × 700, its centre the origin).
internal static partial class StandbyLayout
{
    /// <summary>
    /// Column centres for tiles of SlotSize: 150 apart with tiles 138 wide leaves gaps of 12, and
    /// the outer edges fall at 369, inside the half width of 395. A wider slot or an extra column
    /// has to be checked against both.
    /// </summary>
    private static readonly float[] FiveColumns = [-300f, -150f, 0f, 150f, 300f];
    /// <summary>
    /// Column centres for the larger tiles: at 240 apart, tiles 200 wide leave gaps of 40 and the
    /// partner tiles, 210 wide, leave 30.
    /// </summary>
    private static readonly float[] ThreeColumns = [-240f, 0f, 240f];
    private static readonly Vector2 SlotSize = new(138f, 176f);

    public static StandbyMenuView Menu(GameObject frame, Func<string, Func<string?>> t)
    {
        var page = Page(frame, "StandbyMenuView");
        var view = page.AddComponent<StandbyMenuView>();
        Heading(page, t("menuHeading"));
        Hint(page, "Hint", t("menuHint"), 250f);
        // Builds one shop tile with its caption as a separate label, since the tile itself is made
        // without one. The tile's lower edge is at 70 - 100 = -30 and the caption's upper edge at
        // -58 + 20 = -38, so they don't touch.
        IconWithTextButton Shop(string name, string caption, float x)
        {
            var tile = Tile(page, name, new Vector2(x, 70f), new Vector2(200f, 200f), 150f, withLabel: false);
            ModalUi.Label(page, name + "Caption", t(caption), 24f, new Vector2(x, -58f), new Vector2(230f, 40f), TextAlignment.MiddleCenter, ModalUi.TextColor);
            return tile;
        }

        view.EnhanceButton = Shop("EnhanceButton", "enhanceShop", ThreeColumns[0]);
        view.RequestItemButton = Shop("RequestItemButton", "itemShop", ThreeColumns[1]);
        view.RequestPartnerButton = Shop("RequestPartnerButton", "partnerShop", ThreeColumns[2]);
        // The view receives both sprites of each shop, active and disabled, because the tiles are
        // built here without knowing which state applies.
        view.RequestEnhanceActiveSprite = EnhanceActiveSprite;
        view.RequestEnhanceDisableSprite = EnhanceDisableSprite;
        view.RequestItemActiveSprite = ItemActiveSprite;
        view.RequestItemDisableSprite = ItemDisableSprite;
        view.RequestPartnerActiveSprite = PartnerActiveSprite;
        view.RequestPartnerDisableSprite = PartnerDisableSprite;
        // Two buttons 300 wide at -170 and 170 leave a gap of 40 in the middle.
        view.OpenInventoryButton = Button(page, "OpenInventoryButton", t("inventory"), new Vector2(-170f, -250f), 300f);
        view.FinishButton = Button(page, "FinishButton", t("finish"), new Vector2(170f, -250f), 300f);
        return view;
    }

    public static SelectCarryEquipmentView SelectCarry(GameObject frame, Func<string, Func<string?>> t)
    {
        var page = Page(frame, "SelectCarryEquipmentView");
        var view = page.AddComponent<SelectCarryEquipmentView>();
        Heading(page, t("carryHeading"));
        Hint(page, "Hint", t("carryHint"), 250f);
        var select = view.SelectPage = Step(page, "SelectPage");
        // The tiles are children of the selection step, not of the page, so they disappear with it
        // when the confirmation is shown. The assignment below relies on the order LoadoutTiles
        // returns, which is also that of LoadoutSlots.Types; changing one order alone would put a
        // piece on the wrong button.
        var slots = LoadoutTiles(select, t, 40f);
        (view.ChargeMagicButton, view.SkillMagic1Button, view.SkillMagic2Button, view.UltimateAbilityButton, view.EquipmentButton) = (slots[0], slots[1], slots[2], slots[3], slots[4]);

        var confirm = view.ConfirmPage = Step(page, "ConfirmPage");
        view.SelectedEquipmentVisual = Tile(confirm, "SelectedEquipmentVisual", new Vector2(0f, 70f), new Vector2(200f, 230f), 130f);
        ModalUi.Label(confirm, "Question", t("carryConfirm"), 26f, new Vector2(0f, -110f), new Vector2(700f, 44f));
        view.ConfirmButton = Button(confirm, "ConfirmButton", t("confirm"), new Vector2(-150f, -250f));
        view.ReselectButton = Button(confirm, "ReselectButton", t("reselect"), new Vector2(150f, -250f));
        // Leaves the confirmation inactive so that it doesn't lie over the selection, as both
        // steps occupy the same page area.
        confirm.SetActive(false);
        return view;
    }

    public static CheckNextEquipmentView CheckNext(GameObject frame, Func<string, Func<string?>> t)
    {
        var page = Page(frame, "CheckNextEquipmentView");
        var view = page.AddComponent<CheckNextEquipmentView>();
        Heading(page, t("nextHeading"));
        Hint(page, "Hint", t("nextHint"), 250f);
        // This page has no steps, so the tiles hang directly on the page. Their order must match
        // the assignment below, as on the carry page.
        var slots = LoadoutTiles(page, t, 40f);
        (view.ChargeMagicButton, view.SkillMagic1Button, view.SkillMagic2Button, view.UltimateAbilityButton, view.EquipmentButton) = (slots[0], slots[1], slots[2], slots[3], slots[4]);
        view.AcceptButton = Button(page, "AcceptButton", t("ok"), new Vector2(0f, -250f));
        return view;
    }

    public static EnhanceEquipmentView Enhance(GameObject frame, Func<string, Func<string?>> t)
    {
        var page = Page(frame, "EnhanceEquipmentView");
        var view = page.AddComponent<EnhanceEquipmentView>();
        Heading(page, t("enhanceHeading"));

        var select = view.SelectPage = Step(page, "SelectPage");
        // The order here sets the column of each target and its index in tiles, and the assignment
        // after the loop reads those indexes. A target added or moved here must be changed there
        // too, and a sixth would need another entry in FiveColumns.
        var targets = new (string Name, string Caption)[] { ("GauntletButton", "gauntlet"), ("CloakButton", "cloak"), ("RoundShieldButton", "standardShield"), ("LargeShieldButton", "largeShield"), ("EnergyShieldButton", "energyShield") };
        var tiles = new IconWithTextButton[targets.Length];
        for (var i = 0; i < targets.Length; i++)
        {
            // The caption is 146 wide, 8 more than the tile, which still fits the column spacing
            // of 150. The tile's upper edge is at 40 + 88 = 128, below the caption's centre at
            // 150.
            Caption(select, targets[i].Name + "Caption", t(targets[i].Caption), new Vector2(FiveColumns[i], 150f), SlotSize.X + 8f);
            tiles[i] = Tile(select, targets[i].Name, new Vector2(FiveColumns[i], 40f), SlotSize, 86f);
        }

        (view.GauntletButton, view.CloakButton, view.RoundShieldButton, view.LargeShieldButton, view.EnergyShieldButton) = (tiles[0], tiles[1], tiles[2], tiles[3], tiles[4]);
        view.BackButton = Button(select, "BackButton", t("back"), new Vector2(0f, -250f));

        var confirm = view.ConfirmPage = Step(page, "ConfirmPage");
        view.PreEnhanceVisual = Tile(confirm, "PreEnhanceVisual", new Vector2(-160f, 140f), new Vector2(190f, 190f), 110f);
        // The arrow is fixed text, set directly instead of through t. It is 80 wide and stands in
        // the gap of 130 between the two tiles, whose inner edges are at -65 and 65.
        ModalUi.Text(confirm, "Arrow", 44f, new Vector2(0f, 140f), new Vector2(80f, 60f)).Content = "→";
        view.PostEnhanceVisual = Tile(confirm, "PostEnhanceVisual", new Vector2(160f, 140f), new Vector2(190f, 190f), 110f);
        // Placed at the upper right corner of the PostEnhanceVisual tile, which lies at (160 + 95,
        // 140 + 95) = (255, 235). Moving or resizing that tile means moving this image as well.
        view.LevelMaxImage = LevelMax(confirm, t("levelMax"), new Vector2(255f, 232f));
        view.ConfirmEnhanceText = ModalUi.Text(confirm, "ConfirmEnhanceText", 25f, new Vector2(0f, 10f), new Vector2(720f, 44f));
        view.PreRequireMessageViews = Alerts(confirm, "PreRequireMessageViews", new Vector2(0f, -52f), 2);
        view.NotEnoughPointText = NotEnough(confirm, t("notEnough"), -150f);
        view.ConfirmButton = Button(confirm, "ConfirmButton", t("confirm"), new Vector2(-150f, -250f));
        view.ReselectButton = Button(confirm, "ReselectButton", t("reselect"), new Vector2(150f, -250f));

        var complete = view.CompletePage = Step(page, "CompletePage");
        view.CompleteEnhanceVisualButton = Tile(complete, "CompleteEnhanceVisualButton", new Vector2(0f, 140f), new Vector2(190f, 190f), 110f);
        ModalUi.Label(complete, "Done", t("enhanceDone"), 28f, new Vector2(0f, 10f), new Vector2(720f, 44f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        view.PostRequireMessageViews = Alerts(complete, "PostRequireMessageViews", new Vector2(0f, -52f), 2);
        view.CompleteButton = Button(complete, "CompleteButton", t("done"), new Vector2(0f, -250f));
        // Both later steps start inactive, leaving the selection as the one step of this page not
        // switched off here.
        confirm.SetActive(false);
        complete.SetActive(false);
        return view;
    }

    /// <summary>
    /// The caller chooses itemButtons, and both item rows get that many. It should cover the
    /// largest offer, since RequestItemView.Fill hides spare buttons but can only warn about items
    /// without one.
    /// </summary>
    public static RequestItemView RequestItem(GameObject frame, Func<string, Func<string?>> t, int itemButtons)
    {
        var page = Page(frame, "RequestItemView");
        var view = page.AddComponent<RequestItemView>();
        Heading(page, t("itemHeading"));

        var select = view.SelectPage = Step(page, "SelectPage");
        // Builds one set tile with its final icon and label. RequestItemView doesn't initialize
        // these three buttons, unlike the item rows, so what is set here is what the player sees.
        IconWithTextButton Set(string name, string label, string sprite, float x)
        {
            var tile = Tile(select, name, new Vector2(x, 60f), new Vector2(200f, 220f), 130f, labelSize: 24f);
            // The tile must come back with its icon and its text present; a missing one would
            // throw here or on the next line while the page is being built.
            tile.Icon!.Texture = sprite;
            Localize(tile.Text!, t(label));
            return tile;
        }

        view.HealItemSetButton = Set("HealItemSetButton", "healSet", HealSetSprite, ThreeColumns[0]);
        view.AttackItemSetButton = Set("AttackItemSetButton", "attackSet", AttackSetSprite, ThreeColumns[1]);
        view.SupportItemSetButton = Set("SupportItemSetButton", "supportSet", SupportSetSprite, ThreeColumns[2]);
        view.BackButton = Button(select, "BackButton", t("back"), new Vector2(0f, -250f));

        var confirm = view.ConfirmPage = Step(page, "ConfirmPage");
        // Stays empty until StartProcess writes the request text for the chosen set. It takes the
        // height that the label "Done" has on the completion step.
        view.AttentionText = ModalUi.Text(confirm, "AttentionText", 26f, new Vector2(0f, 245f), new Vector2(720f, 44f));
        // Both rows use the same count and the same layout, so an item confirmed in one column
        // appears in the same column after the purchase.
        view.PreRequestItemSelectButtons = ItemRow(confirm, "PreRequestItemSelectButton", itemButtons);
        view.PreRequireMessageViews = Alerts(confirm, "PreRequireMessageViews", new Vector2(0f, -72f), 2);
        view.NotEnoughPointText = NotEnough(confirm, t("notEnough"), -165f);
        view.ConfirmButton = Button(confirm, "ConfirmButton", t("confirm"), new Vector2(-150f, -250f));
        view.ReselectButton = Button(confirm, "ReselectButton", t("reselect"), new Vector2(150f, -250f));

        var complete = view.CompletePage = Step(page, "CompletePage");
        ModalUi.Label(complete, "Done", t("itemDone"), 28f, new Vector2(0f, 245f), new Vector2(720f, 44f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        view.PostRequestItemSelectButtons = ItemRow(complete, "PostRequestItemSelectButton", itemButtons);
        view.PostRequireMessageViews = Alerts(complete, "PostRequireMessageViews", new Vector2(0f, -72f), 2);
        view.CompleteButton = Button(complete, "CompleteButton", t("done"), new Vector2(0f, -250f));
        // The select step stays as built, while the other two wait for StartProcess to switch to
        // them.
        confirm.SetActive(false);
        complete.SetActive(false);
        return view;
    }

    public static RequestPartnerView RequestPartner(GameObject frame, Func<string, Func<string?>> t)
    {
        var page = Page(frame, "RequestPartnerView");
        var view = page.AddComponent<RequestPartnerView>();
        Heading(page, t("partnerHeading"));

        var select = view.SelectPage = Step(page, "SelectPage");
        // Three tiles, matching the three partner properties of the view and the entries of
        // ThreeColumns. When fewer partners are offered, RequestPartnerView hides the remaining
        // buttons itself.
        var partners = new IconWithTextButton[3];
        for (var i = 0; i < partners.Length; i++)
        {
            // Object names count from 1 while the index counts from 0, so partners[0] is named
            // Partner1Button and is assigned to the property of that name.
            partners[i] = Tile(select, $"Partner{i + 1}Button", new Vector2(ThreeColumns[i], 60f), new Vector2(210f, 240f), 150f, labelSize: 21f);
        }

        (view.Partner1Button, view.Partner2Button, view.Partner3Button) = (partners[0], partners[1], partners[2]);
        view.BackButton = Button(select, "BackButton", t("back"), new Vector2(0f, -250f));

        var confirm = view.ConfirmPage = Step(page, "ConfirmPage");
        // Icon and name are filled by StartProcess once a partner is chosen. The icon's lower edge
        // is at 170 - 75 = 95 and the text's upper edge at 55 + 22 = 77, so the name stands clear
        // below the picture.
        view.ConfirmViewIcon = Players.UI.ModalViews.MenuLayoutParts.Icon(confirm, "ConfirmViewIcon", new Vector2(0f, 170f), 150f);
        view.ConfirmViewNameText = ModalUi.Text(confirm, "ConfirmViewNameText", 26f, new Vector2(0f, 55f), new Vector2(720f, 44f));
        view.PreRequireMessageViews = Alerts(confirm, "PreRequireMessageViews", new Vector2(0f, -5f), 3);
        view.NotEnoughPointText = NotEnough(confirm, t("notEnough"), -130f);
        view.ConfirmButton = Button(confirm, "ConfirmButton", t("confirm"), new Vector2(-150f, -250f));
        view.ReselectButton = Button(confirm, "ReselectButton", t("reselect"), new Vector2(150f, -250f));

        var complete = view.CompletePage = Step(page, "CompletePage");
        view.ConfirmedPartnerIcon = Players.UI.ModalViews.MenuLayoutParts.Icon(complete, "ConfirmedPartnerIcon", new Vector2(0f, 170f), 150f);
        view.ConfirmedPartnerText = ModalUi.Text(complete, "ConfirmedPartnerText", 26f, new Vector2(0f, 55f), new Vector2(720f, 44f));
        view.ConfirmedPartnerText.Color = ModalUi.AccentColor;
        // Passes the function itself, not its text. RequestPartnerView calls it after the partner
        // is hired and only then puts the name in, so the template is read at that moment.
        view.ConfirmedPartnerTemplate = t("partnerDone");
        view.PostRequireMessageViews = Alerts(complete, "PostRequireMessageViews", new Vector2(0f, -5f), 3);
        view.CompleteButton = Button(complete, "CompleteButton", t("done"), new Vector2(0f, -250f));
        confirm.SetActive(false);
        complete.SetActive(false);
        return view;
    }

    public static ConfirmFinishStandbyView ConfirmFinish(GameObject frame, Func<string, Func<string?>> t)
    {
        var page = Page(frame, "ConfirmFinishStandbyView");
        var view = page.AddComponent<ConfirmFinishStandbyView>();
        Heading(page, t("finishHeading"));
        // Four columns 190 apart for tiles 176 wide: gaps of 14, and outer edges at 373, inside
        // the half width of 395.
        float[] four = [-285f, -95f, 95f, 285f];
        var tile = new Vector2(176f, 150f);
        // Builds one captioned tile by column index and row height. The caption's centre is 90
        // above the tile's centre, 15 over its upper edge. In the lower row, at -50, that puts the
        // caption at 40, below the upper row's edge at 155 - 75 = 80.
        IconWithTextButton Visual(string name, string caption, int column, float y, bool withCount = false)
        {
            Caption(page, name + "Caption", t(caption), new Vector2(four[column], y + 90f), tile.X + 10f);
            return Tile(page, name, new Vector2(four[column], y), tile, 64f, withCount: withCount, labelSize: 18f);
        }

        view.ChargeMagicVisual = Visual("ChargeMagicVisual", "primaryMagic", 0, 155f);
        view.Skill1MagicVisual = Visual("Skill1MagicVisual", "skill1", 1, 155f);
        view.Skill2MagicVisual = Visual("Skill2MagicVisual", "skill2", 2, 155f);
        view.UltVisual = Visual("UltVisual", "ultimate", 3, 155f);
        view.GauntletVisual = Visual("GauntletVisual", "gauntlet", 0, -50f, withCount: true);
        view.ShieldVisual = Visual("ShieldVisual", "shield", 1, -50f, withCount: true);
        view.CloakVisual = Visual("CloakVisual", "cloak", 2, -50f, withCount: true);
        view.PartnerVisual = Visual("PartnerVisual", "partner", 3, -50f);
        // Has the same centre and size as PartnerVisual, so the text stands where the partner tile
        // would be. Showing both at once would draw one over the other.
        view.HasNotPartnerText = ModalUi.Text(page, "HasNotPartnerText", 20f, new Vector2(four[3], -50f), tile);
        view.HasNotPartnerText.Color = ModalUi.DimTextColor;

        ModalUi.Label(page, "AddedBuffs", t("addedBuffs"), 19f, new Vector2(-110f, -172f), new Vector2(560f, 30f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        // Builds a caption and its value around x, and returns only the value's text, since the
        // caption doesn't change. The caption is right-aligned and ends at x, while the value is
        // left-aligned and starts at x + 10, so the pair reads as one line.
        Text Added(string name, string caption, float x)
        {
            ModalUi.Label(page, name + "Caption", t(caption), 19f, new Vector2(x - 45f, -206f), new Vector2(90f, 30f), TextAlignment.MiddleRight, ModalUi.TextColor);
            var text = ModalUi.Text(page, name, 19f, new Vector2(x + 65f, -206f), new Vector2(110f, 30f), TextAlignment.MiddleLeft);
            text.Color = Color.Gray;
            return text;
        }

        // At steps of 180 a value's box, ending at x + 120, reaches 30 into the next caption's
        // box, which starts at x + 90. Alignment keeps the texts apart as long as both are short.
        view.EnemyHpBuffText = Added("EnemyHpBuffText", "hp", -290f);
        view.EnemyAttackBuffText = Added("EnemyAttackBuffText", "attack", -110f);
        view.EnemyDefenceBuffText = Added("EnemyDefenceBuffText", "defence", 70f);
        // The counter's left edge is at 285 - 88 = 197, just past the end of the last buff value
        // at 70 + 120 = 190, so there is no room here for a fourth buff.
        view.CustomPointView = PointCounter(page, t, new Vector2(285f, -190f), new Vector2(176f, 66f), 20f, 26f);
        // These buttons sit at -280, lower than the -250 of the other pages, because the point
        // counter above reaches down to -190 - 33 = -223.
        view.CancelButton = Button(page, "CancelButton", t("backToMenu"), new Vector2(-150f, -280f));
        view.AcceptButton = Button(page, "AcceptButton", t("startBattle"), new Vector2(150f, -280f));
        return view;
    }

    // The five pieces of the loadout in a row of tiles, each under its caption.
    private static IconWithTextButton[] LoadoutTiles(GameObject parent, Func<string, Func<string?>> t, float y)
    {
        // captions and names are parallel arrays: index i is the text key and the object name of
        // the same piece. Callers also unpack the result by index, so a reordering must cover both
        // arrays and each caller.
        string[] captions = ["primaryMagic", "skill1", "skill2", "ultimate", "shield"];
        string[] names = ["ChargeMagicButton", "SkillMagic1Button", "SkillMagic2Button", "UltimateAbilityButton", "EquipmentButton"];
        var tiles = new IconWithTextButton[captions.Length];
        for (var i = 0; i < tiles.Length; i++)
        {
            // With y at 40 the caption is centred at 150 and the tile's upper edge is at 128. The
            // distance of 110 is fixed, so a taller SlotSize would run into the captions.
            Caption(parent, names[i] + "Caption", t(captions[i]), new Vector2(FiveColumns[i], y + 110f), SlotSize.X + 8f);
            tiles[i] = Tile(parent, names[i], new Vector2(FiveColumns[i], y), SlotSize, 86f);
        }

        return tiles;
    }

    // The offered items side by side, as many as the largest offer.
    private static IconWithTextButton[] ItemRow(GameObject parent, string name, int count)
    {
        var buttons = new IconWithTextButton[count];
        // Tiles share the page width less 80, but are never wider than 220. On a page 790 wide,
        // three items get 220 each (710 / 3 is more), and four get 177.5. The gaps of 10 come out
        // of the 80 held back, which is enough for up to nine items. The lower bound of 1 keeps
        // the divisor above zero when count is 0, which gives an empty row.
        var width = Math.Min(220f, (PageSize.X - 80f) / Math.Max(count, 1));
        for (var i = 0; i < count; i++)
        {
            // Centres the row on the page: three tiles of 220 stand at -230, 0 and 230, and two at
            // -115 and 115. Dividing by 2f keeps the half step for an even count, which integer
            // division would drop and so shift the row sideways.
            var x = (i - ((count - 1) / 2f)) * (width + 10f);
            buttons[i] = Tile(parent, $"{name}{i}", new Vector2(x, 95f), new Vector2(width, 210f), 110f, withCount: true, labelSize: 19f);
        }

        return buttons;
    }
}

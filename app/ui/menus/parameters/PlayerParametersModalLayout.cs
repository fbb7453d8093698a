/*
 * Builds the template of the player's card: a fixed arrangement of texts, pictures and a back
 * button, each assigned to the PlayerParametersModalView on the root. No player data is read here;
 * the controller shows the view, has it filled through UpdateViewBy and then waits on the back
 * button. Small helpers build the repeated pieces, and Picture underlies every image that shows a
 * badge, an item or an ability. Captions come from the strings as functions, while the value texts
 * start without content.
 */
using System.Numerics;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.UI.Menus.Parameters;

/// <summary>The player's card: her counters and drink at the left, the class badge, her equipment and magics at the right.</summary>
public static class PlayerParametersModalLayout
{
    /// <summary>Where the class badges are, by class and language.</summary>
    public const string BadgeFolder = "graphics/badges/";

    /// <summary>
    /// Used for both anchors, so a child's position is measured from its parent's middle and its
    /// size is absolute.
    /// </summary>
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private static readonly Color SlotColor = new(0.09f, 0.11f, 0.18f, 0.95f);

    public static GameObjectTemplate View(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(PlayerParametersModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(1160f, 660f), strings.Of("playerStatus"));
        var view = root.AddComponent<PlayerParametersModalView>();
        // The left column shares one left edge at -550: here -300 - 250, in the rows -360 - 190,
        // and the drink box again -300 - 250. Moving or widening one of them means adjusting the
        // others.
        view.NameText = ModalUi.Text(panel, "NameText", 36f, new Vector2(-300f, 220f), new Vector2(500f, 50f), TextAlignment.MiddleLeft);
        view.NameText.Color = ModalUi.AccentColor;
        view.PlayTimeText = Row(panel, "PlayTime", strings.Of("playTime"), 160f);
        view.OdoCountText = Row(panel, "OdoCount", strings.Of("odoStones"), 110f);
        view.GauntletOdoCountText = Row(panel, "GauntletOdoCount", strings.Of("lowEnhancementStones"), 60f);
        view.ShieldOdoCountText = Row(panel, "ShieldOdoCount", strings.Of("highEnhancementStones"), 10f);

        var drinks = UILayout.Child(panel, "VevevadBuffUIContainer", Half, Half, new Vector2(-300f, -110f), new Vector2(500f, 170f));
        drinks.AddComponent<Image>().Color = SlotColor;
        ModalUi.Label(drinks, "Label", strings.Of("drinkInEffect"), 22f, new Vector2(0f, 62f), new Vector2(460f, 30f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        view.NormalVevevadBuffText = Wrapped(drinks, "NormalVevevadBuffText", new Vector2(0f, 5f));
        // The resurrection text sits in an object of its own, handed to the view beside the text,
        // so that it can be switched without touching the normal drink text above it.
        var resurrection = UILayout.Child(drinks, "ResurrectionBuffTextObject", Half, Half, new Vector2(0f, -45f), new Vector2(460f, 60f));
        view.ResurrectionVevevadBuffText = Wrapped(resurrection, "ResurrectionVevevadBuffText", Vector2.Zero);
        view.ResurrectionBuffTextObject = resurrection;
        // The whole box goes to the view as well, so label, background and both texts can be
        // treated as one.
        view.VevevadBuffUIContainer = drinks;

        view.ClassImage = Picture(panel, "ClassImage", new Vector2(-300f, -255f), new Vector2(220f, 82f), null);
        // Only paths are assigned, three classes in two languages, and no badge is chosen here.
        // The folder constant ends in a slash because the names are simply appended:
        // "graphics/badges/rookie_ja".
        view.RookieClassSprite = BadgeFolder + "rookie_ja";
        view.ExpertClassSprite = BadgeFolder + "expert_ja";
        view.MeisterClassSprite = BadgeFolder + "meister_ja";
        view.RookieClassSpriteEn = BadgeFolder + "rookie_en";
        view.ExpertClassSpriteEn = BadgeFolder + "expert_en";
        view.MeisterClassSpriteEn = BadgeFolder + "meister_en";

        // The method returns the large art and passes the small icon out, since the view needs
        // both. The two columns are centred at 150 and 400, so the 200 wide pictures leave 50
        // between them.
        view.GauntletIllustImage = Equipment(panel, "Gauntlet", strings.Of("gauntlet"), 150f, out var gauntletIcon);
        view.GauntletIconImage = gauntletIcon;
        view.ShieldIllustImage = Equipment(panel, "Shield", strings.Of("shield"), 400f, out var shieldIcon);
        view.ShieldIconImage = shieldIcon;

        ModalUi.Label(panel, "MagicLabel", strings.Of("magic"), 22f, new Vector2(200f, -95f), new Vector2(300f, 30f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        // All four slots are centred on the same line, at -160; the primary magic and the ultimate
        // are 88 wide, the two skills 72.
        view.PrimaryMagicIcon = Picture(panel, "PrimaryMagicIcon", new Vector2(110f, -160f), new Vector2(88f, 88f), SlotColor);
        view.SkillMagicIcon1 = Picture(panel, "SkillMagicIcon1", new Vector2(210f, -160f), new Vector2(72f, 72f), SlotColor);
        view.SkillMagicIcon2 = Picture(panel, "SkillMagicIcon2", new Vector2(295f, -160f), new Vector2(72f, 72f), SlotColor);
        ModalUi.Label(panel, "UltimateLabel", strings.Of("ultimate"), 22f, new Vector2(430f, -95f), new Vector2(180f, 30f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        view.UltimateIcon = Picture(panel, "UltimateIcon", new Vector2(430f, -160f), new Vector2(88f, 88f), SlotColor);

        // The controller throws if the view has no back button, and its first click ends the wait.
        view.BackButton = ModalUi.Button(panel, "BackButton", strings.Of("back"), new Vector2(260f, -265f), new Vector2(280f, 56f));
    });

    /// <summary>
    /// Adds a caption and returns only the value's text, which the view fills later. The caption
    /// spans -550 to -170 and the value -250 to -50; aligning them to opposite sides keeps them
    /// apart although their boxes share 80 units.
    /// </summary>
    private static Text Row(GameObject panel, string name, Func<string?> label, float y)
    {
        ModalUi.Label(panel, name + "Label", label, 24f, new Vector2(-360f, y), new Vector2(380f, 40f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        return ModalUi.Text(panel, name + "Text", 26f, new Vector2(-150f, y), new Vector2(200f, 40f), TextAlignment.MiddleRight);
    }

    private static Text Wrapped(GameObject parent, string name, Vector2 position)
    {
        var text = ModalUi.Text(parent, name, 21f, position, new Vector2(460f, 56f), TextAlignment.UpperLeft);
        // Wraps within the 460 wide box, so a longer drink description continues on the next line.
        text.WordWrap = true;
        return text;
    }

    // The status art with the HUD icon in its corner and the kind's name above.
    private static Image Equipment(GameObject panel, string name, Func<string?> label, float x, out Image icon)
    {
        ModalUi.Label(panel, name + "Label", label, 22f, new Vector2(x - 50f, 215f), new Vector2(200f, 30f), TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        var art = Picture(panel, name + "IllustImage", new Vector2(x, 95f), new Vector2(200f, 200f), SlotColor);
        // A child of the art, so it moves with it. Its offset keeps it just inside the lower right
        // corner: 70 + 28 = 98 of the art's 100 from middle to edge.
        icon = Picture(art.GameObject, name + "IconImage", new Vector2(70f, -70f), new Vector2(56f, 56f), null);
        return art;
    }

    /// <summary>
    /// With a back colour the picture is put inside a coloured plate of the same size, and without
    /// one directly under the parent. The picture is returned in both cases, never the plate, so
    /// changes to the returned image leave the slot's background as it is.
    /// </summary>
    private static Image Picture(GameObject parent, string name, Vector2 position, Vector2 size, Color? back)
    {
        var holder = parent;
        if (back is { } color)
        {
            holder = UILayout.Child(parent, name + "Back", Half, Half, position, size);
            holder.AddComponent<Image>().Color = color;
            // The plate has taken the requested position; keeping it for the picture too would
            // shift the picture twice.
            position = Vector2.Zero;
        }

        var image = UILayout.Child(holder, name, Half, Half, position, size).AddComponent<Image>();
        image.Color = Color.White;
        return image;
    }
}

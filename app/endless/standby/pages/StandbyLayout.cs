using System.Numerics;
using App.Dungeons;
using App.Players.UI.ModalViews;
using App.Scenes.Title;
using App.Scenes.Title.Layout;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>
/// The standby window laid out on the modal's 1280 × 720 canvas, in the menus' look: the page frame on the left,
/// where one page shows at a time, and on the right the action points left, the coming waves and the description
/// panel, so the whole window is one overlay that fits the view.
/// </summary>
internal static partial class StandbyLayout
{
    public const string TextsAddress = "localization/endless/StandbyTexts";

    /// <summary>The icons of the menu's shops while payable and while not.</summary>
    public const string EnhanceActiveSprite = "graphics/icons/standby/shop_enhance";
    public const string EnhanceDisableSprite = "graphics/icons/standby/shop_enhance_disabled";
    public const string ItemActiveSprite = "graphics/icons/standby/shop_items";
    public const string ItemDisableSprite = "graphics/icons/standby/shop_items_disabled";
    public const string PartnerActiveSprite = "graphics/icons/standby/shop_partner";
    public const string PartnerDisableSprite = "graphics/icons/standby/shop_partner_disabled";

    /// <summary>The icons of the item sets on the request page.</summary>
    public const string HealSetSprite = "graphics/icons/items/potion_medium";
    public const string AttackSetSprite = "graphics/icons/items/grenade_blast";
    public const string SupportSetSprite = "graphics/icons/items/injector_speed";

    /// <summary>What the description panel shows while nothing is described.</summary>
    public const string ClearSprite = "graphics/icons/display/resurrection";

    public static readonly Vector2 PageCenter = new(-235f, 0f);
    public static readonly Vector2 PageSize = new(790f, 700f);
    public static readonly float SideX = 405f;
    public static readonly float SideWidth = 450f;

    private static readonly Color FocusColor = new(0.96f, 0.77f, 0.36f, 0.6f);
    private static readonly Color LineColor = new(0.16f, 0.2f, 0.32f);
    private static readonly Color MaxColor = new(0.95f, 0.32f, 0.28f);

    /// <summary>The texts of the window, by key, each in the current language.</summary>
    public static Func<string, Func<string?>> Texts(AssetDatabase assets) => DialogueTexts.Load(assets, TextsAddress);

    /// <summary>A page: an object over the whole page frame, its heading at the top, inactive until its step runs.</summary>
    public static GameObject Page(GameObject frame, string name)
    {
        var page = UILayout.Fill(frame, name);
        page.SetActive(false);
        return page;
    }

    /// <summary>A step of a page: an object over the whole page, shown by the page.</summary>
    public static GameObject Step(GameObject page, string name) => UILayout.Fill(page, name);

    public static Text Heading(GameObject page, Func<string?> text, float y = 305f)
        => ModalUi.Label(page, "Heading", text, 32f, new Vector2(0f, y), new Vector2(PageSize.X - 60f, 50f), TextAlignment.MiddleCenter, ModalUi.AccentColor);

    public static Text Hint(GameObject page, string name, Func<string?> text, float y, float fontSize = 21f)
    {
        var hint = ModalUi.Label(page, name, text, fontSize, new Vector2(0f, y), new Vector2(PageSize.X - 80f, 60f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        hint.WordWrap = true;
        return hint;
    }

    public static Button Button(GameObject parent, string name, Func<string?> label, Vector2 position, float width = 260f)
        => ModalUi.Button(parent, name, label, position, new Vector2(width, 62f), 25f);

    /// <summary>
    /// A tile: a pressable square with its icon at the top, its label below it and, when asked, a count text under the
    /// label; a focus frame shown while it is the chosen one. The texts darken with the button's light, as labels do.
    /// </summary>
    public static IconWithTextButton Tile(GameObject parent, string name, Vector2 position, Vector2 size, float iconSize, bool withLabel = true, bool withCount = false, float labelSize = 19f)
    {
        var button = TitleUi.BareButton(parent, name, position, size);
        var tile = button.GameObject.AddComponent<IconWithTextButton>();
        tile.Button = button;
        var focus = UILayout.Child(button.GameObject, "Focus", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size + new Vector2(10f, 10f));
        var focusImage = focus.AddComponent<Image>();
        focusImage.Color = FocusColor;
        focusImage.RaycastTarget = false;
        focus.Transform.SetAsFirstSibling();
        focus.SetActive(false);
        tile.FocusView = focus;

        var top = (size.Y / 2f) - 10f - (iconSize / 2f);
        tile.Icon = MenuLayoutParts.Icon(button.GameObject, "Icon", new Vector2(0f, withLabel ? top : 0f), iconSize);
        var labels = new List<Text>();
        if (withLabel)
        {
            // From the icon's lower edge to the tile's.
            var below = size.Y - 10f - iconSize;
            var textHeight = below - 8f - (withCount ? 26f : 0f);
            tile.Text = MenuLayoutParts.Wrapped(button.GameObject, "Text", labelSize, new Vector2(0f, -(size.Y / 2f) + 8f + (withCount ? 26f : 0f) + (textHeight / 2f)), new Vector2(size.X - 12f, textHeight), TextAlignment.MiddleCenter);
            labels.Add(tile.Text);
        }

        if (withCount)
        {
            tile.SubText = ModalUi.Text(button.GameObject, "SubText", 18f, new Vector2(0f, -(size.Y / 2f) + 20f), new Vector2(size.X - 12f, 26f));
            tile.SubText.Color = ModalUi.AccentColor;
            labels.Add(tile.SubText);
        }

        if (button.GetComponent<TitleSelectableLook>() is { } look)
        {
            look.Labels = [.. labels];
        }

        return tile;
    }

    /// <summary>A row: its icon on the left, its label after it and its count text on the right.</summary>
    public static IconWithTextButton Row(GameObject parent, string name, Vector2 position, Vector2 size, float iconSize)
    {
        var button = TitleUi.BareButton(parent, name, position, size);
        var row = button.GameObject.AddComponent<IconWithTextButton>();
        row.Button = button;
        var left = -(size.X / 2f) + 8f + (iconSize / 2f);
        row.Icon = MenuLayoutParts.Icon(button.GameObject, "Icon", new Vector2(left, 0f), iconSize);
        var countWidth = 110f;
        var textWidth = size.X - iconSize - countWidth - 30f;
        row.Text = ModalUi.Text(button.GameObject, "Text", 19f, new Vector2(left + (iconSize / 2f) + 10f + (textWidth / 2f), 0f), new Vector2(textWidth, size.Y - 4f), TextAlignment.MiddleLeft);
        row.SubText = ModalUi.Text(button.GameObject, "SubText", 18f, new Vector2((size.X / 2f) - 8f - (countWidth / 2f), 0f), new Vector2(countWidth, size.Y - 4f), TextAlignment.MiddleRight);
        row.SubText.Color = ModalUi.AccentColor;
        if (button.GetComponent<TitleSelectableLook>() is { } look)
        {
            look.Labels = [row.Text, row.SubText];
        }

        return row;
    }

    /// <summary>Keeps <paramref name="text"/> in the current language.</summary>
    public static void Localize(Text text, Func<string?> source)
    {
        var label = text.GameObject.AddComponent<App.Scenes.Title.UI.LocalizedLabel>();
        label.Target = text;
        label.Source = source;
    }

    /// <summary>A caption over a tile.</summary>
    public static Text Caption(GameObject parent, string name, Func<string?> text, Vector2 position, float width)
        => ModalUi.Label(parent, name, text, 18f, position, new Vector2(width, 28f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);

    /// <summary><paramref name="lines"/> cost lines from <paramref name="top"/> down, each a text on its background.</summary>
    public static EnhanceAlertViewController Alerts(GameObject parent, string name, Vector2 top, int lines, float width = 470f)
    {
        var holder = UILayout.Child(parent, name, new Vector2(0.5f), new Vector2(0.5f), top, new Vector2(width, 10f));
        var controller = holder.AddComponent<EnhanceAlertViewController>();
        var views = new EnhanceAlertView[lines];
        for (var i = 0; i < lines; i++)
        {
            var line = UILayout.Child(holder, $"Line{i}", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -i * 40f), new Vector2(width, 36f));
            var view = line.AddComponent<EnhanceAlertView>();
            view.Bg = line.AddComponent<Image>();
            view.Bg.Color = LineColor;
            view.Bg.RaycastTarget = false;
            view.Text = ModalUi.Text(line, "Text", 21f, Vector2.Zero, new Vector2(width - 20f, 34f));
            line.SetActive(false);
            views[i] = view;
        }

        controller.Views = views;
        return controller;
    }

    /// <summary>The words under a price that cannot be paid, off until the page says so.</summary>
    public static Text NotEnough(GameObject parent, Func<string?> text, float y)
    {
        var notEnough = ModalUi.Label(parent, "NotEnoughPointText", text, 22f, new Vector2(0f, y), new Vector2(500f, 34f), TextAlignment.MiddleCenter, MaxColor);
        notEnough.Enabled = false;
        return notEnough;
    }

    /// <summary>The level-max mark: a red badge with the word, off until a target's next level is its last.</summary>
    public static GameObject LevelMax(GameObject parent, Func<string?> text, Vector2 position)
    {
        var mark = UILayout.Child(parent, "LevelMaxImage", new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(96f, 40f));
        var image = mark.AddComponent<Image>();
        image.Color = MaxColor;
        image.RaycastTarget = false;
        ModalUi.Label(mark, "Text", text, 24f, Vector2.Zero, new Vector2(96f, 40f), TextAlignment.MiddleCenter, ModalUi.TextColor);
        mark.SetActive(false);
        return mark;
    }
}

using System.Numerics;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Players.UI.ModalViews;

/// <summary>The pieces the inventory and battle-equipment pages are laid out from: icon tiles, icons, wrapped texts.</summary>
internal static class MenuLayoutParts
{
    public static readonly Color TileColor = new(0.12f, 0.15f, 0.24f);
    public static readonly Color BoxColor = new(0.09f, 0.11f, 0.18f);
    private static readonly Color FocusColor = new(0.96f, 0.77f, 0.36f, 0.55f);

    /// <summary>A pressable tile with an icon and a marker drawn while it is the chosen one.</summary>
    public static BattleEquipmentItemButton Tile(GameObject parent, string name, Vector2 position, float size)
    {
        var button = ModalUi.TextButton(parent, name, position, new Vector2(size, size), 18f);
        var tile = button.GameObject.AddComponent<BattleEquipmentItemButton>();
        tile.Button = button;
        var focus = UILayout.Child(button.GameObject, "Focus", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size - 6f, size - 6f));
        var focusImage = focus.AddComponent<Image>();
        focusImage.Color = FocusColor;
        focusImage.RaycastTarget = false;
        focus.SetActive(false);
        tile.FocusView = focus;
        tile.Icon = Icon(button.GameObject, "Icon", Vector2.Zero, size - 18f);
        return tile;
    }

    /// <summary>An icon that takes no pointer.</summary>
    public static Image Icon(GameObject parent, string name, Vector2 position, float size)
    {
        var image = UILayout.Child(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(size, size)).AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A dark box to group a panel's parts.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var box = UILayout.Child(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size);
        var image = box.AddComponent<Image>();
        image.Color = BoxColor;
        image.RaycastTarget = false;
        return box;
    }

    /// <summary>A text set by code that wraps inside its box.</summary>
    public static Text Wrapped(GameObject parent, string name, float fontSize, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        var text = ModalUi.Text(parent, name, fontSize, position, size, alignment);
        text.WordWrap = true;
        return text;
    }

    /// <summary>A page of the menus: a full panel with its heading.</summary>
    public static GameObject Page(GameObject root, MenuDialogStrings strings, string heading, Vector2 size)
    {
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", size);
        ModalUi.Label(panel, "Heading", strings.Of(heading), 34f, new Vector2(0f, (size.Y / 2f) - 40f), new Vector2(size.X - 40f, 50f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        return panel;
    }
}

using System.Numerics;
using App.Scenes.Title.UI;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Scenes.Title.Layout;

/// <summary>The title screen's building blocks: panels, labels, buttons, toggles and sliders laid out in canvas units.</summary>
internal static class TitleUi
{
    public static readonly Color PanelColor = new(0.055f, 0.065f, 0.11f);
    public static readonly Color PanelEdgeColor = new(0.62f, 0.48f, 0.26f);
    public static readonly Color ButtonColor = new(0.15f, 0.2f, 0.33f);
    public static readonly Color ToggleColor = new(0.11f, 0.14f, 0.23f);
    public static readonly Color AccentColor = new(0.96f, 0.77f, 0.36f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.98f);
    public static readonly Color DimTextColor = new(0.68f, 0.72f, 0.82f);

    /// <summary>The text on a lit control (hovered, pressed or on): dark on the accent colour.</summary>
    public static readonly Color SelectedTextColor = new(0.08f, 0.06f, 0.05f);

    private const float PanelEdge = 3f;
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    // The graphics are white and take their whole colour from the state, so a lit control is the accent colour itself.
    private static readonly ColorBlock ButtonTints = new(
        ButtonColor, AccentColor, new Color(0.78f, 0.58f, 0.25f), new Color(0.22f, 0.23f, 0.28f, 0.7f));

    private static readonly ColorBlock ToggleTints = new(
        ToggleColor, new Color(0.24f, 0.3f, 0.46f), new Color(0.3f, 0.36f, 0.52f), new Color(0.2f, 0.2f, 0.24f, 0.6f));

    /// <summary>A child of <paramref name="parent"/> centred at <paramref name="position"/> (canvas units from the parent's centre, y up).</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 position, Vector2 size)
        => Rect(parent, name, Half, Half, position, size);

    public static GameObject Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
        => UILayout.Child(parent, name, anchorMin, anchorMax, position, size);

    /// <summary>An opaque panel with a thin gold edge: what lies behind it never shows through.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var go = Box(parent, name, position, size);
        go.AddComponent<Image>().Color = PanelEdgeColor;
        var fill = Rect(go, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * PanelEdge)).AddComponent<Image>();
        fill.Color = color ?? PanelColor;
        fill.RaycastTarget = false;
        return go;
    }

    /// <summary>A text that follows the language.</summary>
    public static Text Label(GameObject parent, string name, Func<string?> source, float fontSize, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null)
    {
        var text = Text(parent, name, null, fontSize, position, size, alignment, color);
        var label = text.GameObject.AddComponent<LocalizedLabel>();
        label.Target = text;
        label.Source = source;
        return text;
    }

    /// <summary>A text set by code.</summary>
    public static Text Text(GameObject parent, string name, string? content, float fontSize, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null)
        => Box(parent, name, position, size).AddText(content, fontSize, color ?? TextColor, alignment);

    public static Button Button(GameObject parent, string name, Func<string?> label, Vector2 position, Vector2 size, float fontSize = 30f)
    {
        var button = BareButton(parent, name, position, size);
        var text = Label(button.GameObject, "Label", label, fontSize, Vector2.Zero, size);
        button.GetComponent<TitleSelectableLook>()!.Labels = [text];
        return button;
    }

    /// <summary>A button with no label: its owner puts what it shows on it.</summary>
    public static Button BareButton(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = Box(parent, name, position, size);
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = ButtonTints;
        go.AddComponent<ButtonSoundPlayer>().Button = button;
        var look = go.AddComponent<TitleSelectableLook>();
        look.Control = button;
        look.Labels = [];
        return button;
    }

    /// <summary>A toggle: a box that lights up while on, with its label inside.</summary>
    public static Toggle Toggle(GameObject parent, string name, Func<string?> label, Vector2 position, Vector2 size, ToggleGroup? group, float fontSize = 26f)
    {
        var go = Box(parent, name, position, size);
        var image = go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        toggle.Colors = ToggleTints;
        var mark = UILayout.Fill(go, "Checkmark").AddComponent<Image>();
        mark.Color = AccentColor;
        mark.RaycastTarget = false;
        toggle.Checkmark = mark;
        go.AddComponent<ToggleSoundPlayer>().Toggle = toggle;
        var text = Label(go, "Label", label, fontSize, Vector2.Zero, size);
        var look = go.AddComponent<TitleSelectableLook>();
        look.Control = toggle;
        look.Labels = [text];
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A slider set by pressing and dragging along it, its fill showing the value.</summary>
    public static Slider Slider(GameObject parent, string name, Vector2 position, Vector2 size, float min, float max)
    {
        var go = Box(parent, name, position, size);
        var background = go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.TargetGraphic = background;
        slider.Colors = ToggleTints;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        var fill = UILayout.Fill(go, "Fill").AddComponent<Image>();
        fill.Color = AccentColor;
        fill.RaycastTarget = false;
        slider.FillImage = fill;
        return slider;
    }

    public static ToggleGroup Group(GameObject owner, bool allowSwitchOff)
    {
        var holder = new GameObject("Group", owner.Transform);
        var group = holder.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        return group;
    }
}

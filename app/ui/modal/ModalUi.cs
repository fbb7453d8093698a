using System.Numerics;
using App.Scenes.Title.Layout;
using App.UI.Options;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.UI.Modals;

/// <summary>
/// Building blocks of the in-game modal views, in the title screen's look (its panels, buttons, sliders and toggles):
/// a view that fills the layer's canvas, headed panels, option rows and dialog texts that wrap.
/// </summary>
public static class ModalUi
{
    public static readonly Color PanelColor = TitleUi.PanelColor;
    public static readonly Color AccentColor = TitleUi.AccentColor;
    public static readonly Color TextColor = TitleUi.TextColor;
    public static readonly Color DimTextColor = TitleUi.DimTextColor;

    /// <summary>The root of a view: it fills the canvas it is made under.</summary>
    public static GameObject ViewRoot(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return root;
    }

    /// <summary>A panel of <paramref name="size"/> at the centre, with its heading at the top.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 size, Func<string?>? heading = null)
    {
        var panel = TitleUi.Panel(parent, name, Vector2.Zero, size);
        if (heading is not null)
        {
            TitleUi.Label(panel, "Heading", heading, 34f, new Vector2(0f, (size.Y / 2f) - 40f), new Vector2(size.X - 40f, 50f), TextAlignment.MiddleCenter, AccentColor);
        }

        return panel;
    }

    public static Button Button(GameObject parent, string name, Func<string?> label, Vector2 position, Vector2 size, float fontSize = 28f)
        => TitleUi.Button(parent, name, label, position, size, fontSize);

    /// <summary>A button whose label its owner sets (the label is the text below it).</summary>
    public static Button TextButton(GameObject parent, string name, Vector2 position, Vector2 size, float fontSize = 28f)
    {
        var button = TitleUi.BareButton(parent, name, position, size);
        TitleUi.Text(button.GameObject, "Label", null, fontSize, Vector2.Zero, size);
        return button;
    }

    /// <summary>A label that follows the language.</summary>
    public static Text Label(GameObject parent, string name, Func<string?> source, float fontSize, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null)
        => TitleUi.Label(parent, name, source, fontSize, position, size, alignment, color);

    /// <summary>A text set by code.</summary>
    public static Text Text(GameObject parent, string name, float fontSize, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter)
        => TitleUi.Text(parent, name, null, fontSize, position, size, alignment);

    /// <summary>A dialog's message: it follows the language and wraps inside its width.</summary>
    public static Text Message(GameObject parent, string name, Func<string?> source, float fontSize, Vector2 position, Vector2 size)
    {
        var text = TitleUi.Label(parent, name, source, fontSize, position, size, TextAlignment.MiddleCenter);
        text.WordWrap = true;
        return text;
    }

    public static Slider Slider(GameObject parent, string name, Vector2 position, Vector2 size, float min, float max, bool wholeNumbers = true)
    {
        var slider = TitleUi.Slider(parent, name, position, size, min, max);
        slider.WholeNumbers = wholeNumbers;
        return slider;
    }

    public static Toggle Toggle(GameObject parent, string name, Func<string?> label, Vector2 position, Vector2 size)
        => TitleUi.Toggle(parent, name, label, position, size, group: null);

    /// <summary>An option row: previous and next buttons around the current choice's label.</summary>
    public static OptionSelectorPanelView OptionRow(GameObject parent, string name, Vector2 position, float width)
    {
        var row = TitleUi.Box(parent, name, position, new Vector2(width, 52f));
        var view = row.AddComponent<OptionSelectorPanelView>();
        var arrow = new Vector2(56f, 52f);
        view.PreviousButton = TitleUi.Button(row, "PreviousOptionButton", static () => "<", new Vector2((-width / 2f) + (arrow.X / 2f), 0f), arrow, 30f);
        view.NextButton = TitleUi.Button(row, "NextOptionButton", static () => ">", new Vector2((width / 2f) - (arrow.X / 2f), 0f), arrow, 30f);
        var labelBack = TitleUi.Panel(row, "LabelBack", Vector2.Zero, new Vector2(width - (2f * arrow.X) - 12f, 52f), new Color(0.12f, 0.16f, 0.26f));
        view.SelectedOptionText = TitleUi.Text(labelBack, "SelectedOptionText", null, 24f, Vector2.Zero, new Vector2(width - (2f * arrow.X) - 20f, 52f));
        return view;
    }
}

using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.UI.Menus;

/// <summary>The message log's panel as the pause menu places it: a dark area that clips the log's text to itself.</summary>
public static class InGameMessageLogLayout
{
    public const float FontSize = 20f;
    public const float Padding = 14f;

    public static readonly Color PanelColor = new(0.03f, 0.05f, 0.1f, 0.85f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.98f);

    /// <summary>A panel of <paramref name="size"/> centred at <paramref name="position"/> of <paramref name="parent"/>.</summary>
    public static InGameMessageLogView Panel(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var panel = UILayout.Child(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size);
        panel.AddComponent<Image>().Color = PanelColor;
        var area = UILayout.Child(panel, "BodyTextRect", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * Padding, -2f * Padding));
        area.AddComponent<RectMask>();
        var text = UILayout.Fill(area, "BodyText").AddText(null, FontSize, TextColor, TextAlignment.UpperLeft);
        text.WordWrap = true;
        text.RichText = true;
        var view = panel.AddComponent<InGameMessageLogView>();
        view.BodyText = text;
        view.BodyTextRect = area.GetComponent<RectTransform>();
        return view;
    }
}

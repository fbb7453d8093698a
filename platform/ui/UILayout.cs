using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Builds UI in code: children laid out by anchors, and texts on them.</summary>
public static class UILayout
{
    /// <summary>A child of <paramref name="parent"/> laid out by anchors, anchored position and size delta, in canvas units.</summary>
    public static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = sizeDelta;
        return go;
    }

    /// <summary>A child of <paramref name="parent"/> that fills it.</summary>
    public static GameObject Fill(GameObject parent, string name) => Child(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>A text added to <paramref name="go"/>.</summary>
    public static Text AddText(this GameObject go, string? content, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        ArgumentNullException.ThrowIfNull(go);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }
}

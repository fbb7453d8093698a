using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Scenes.EndRoll;

/// <summary>One line of the credits (or a heading): its text, sized to the text, faded by its place in the window.</summary>
public sealed class EndRollModalTextView : Behaviour
{
    // One buffer for every line of the roll: the per-frame fades allocate nothing.
    private static readonly Vector3[] CornersArray = new Vector3[4];

    public RectTransform? OwnTransform { get; set; }

    public Text? OwnText { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public void UpdateTextTo(string text)
    {
        if (OwnText is { } own)
        {
            own.Content = text;
        }
    }

    /// <summary>As tall as its text wants at its width; the text shows from now on.</summary>
    public void PreformSize()
    {
        if (OwnTransform is not { } rect || OwnText is not { } text)
        {
            return;
        }

        rect.SetSizeWithCurrentAnchors(1, text.PreferredHeight);
        text.Enabled = true;
    }

    public void UpdateContentsBy(Vector3 parentTopPos, Vector3 parentBottomPos)
    {
        if (OwnTransform is not { } rect || CanvasGroup is not { } group)
        {
            return;
        }

        var own = GetOwnVerticalRange(rect);
        group.Alpha = ToggleShowBy(parentTopPos, parentBottomPos, own) ? GetTextAlphaBy(parentTopPos, parentBottomPos, own) : 0f;
    }

    public static (Vector3 Top, Vector3 Bottom) GetOwnVerticalRange(RectTransform rect) => EndRollEdgeFade.GetVerticalRange(rect, CornersArray);

    public static bool ToggleShowBy(Vector3 parentTopPos, Vector3 parentBottomPos, (Vector3 Top, Vector3 Bottom) ownRange)
        => EndRollEdgeFade.ToggleShowBy(parentTopPos, parentBottomPos, ownRange.Top, ownRange.Bottom);

    public static float GetTextAlphaBy(Vector3 parentTopPos, Vector3 parentBottomPos, (Vector3 Top, Vector3 Bottom) ownRange)
        => MathF.Min(ownRange.Top.Y - parentBottomPos.Y, parentTopPos.Y - ownRange.Bottom.Y);
}

/// <summary>
/// A picture in the credits, in its frame. It cannot fade as a whole as a line does: it is taller than the fade, so
/// each of its images fades row by row, each row as a line at its height would, and no hard edge shows where it
/// crosses the window's top or bottom.
/// </summary>
public sealed class EndRollModalImageView : Behaviour
{
    private static readonly Vector3[] CornersArray = new Vector3[4];

    public RectTransform? OwnTransform { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>The frame and the still, each faded by its own rows.</summary>
    public Image[] Images { get; set; } = [];

    public void UpdateContentsBy(Vector3 parentTopPos, Vector3 parentBottomPos)
    {
        if (OwnTransform is not { } rect || CanvasGroup is not { } group)
        {
            return;
        }

        var own = GetOwnVerticalRange(rect);
        var shown = ToggleShowBy(parentTopPos, parentBottomPos, own);
        group.Alpha = shown ? 1f : 0f;
        if (!shown)
        {
            return;
        }

        foreach (var image in Images)
        {
            var (top, bottom) = GetOwnVerticalRange(image.RectTransform);
            image.Fade = FadeOf(parentTopPos, parentBottomPos, top, bottom);
        }
    }

    /// <summary>
    /// The rows' fade of an image from <paramref name="ownTop"/> to <paramref name="ownBottom"/>: each row as opaque as
    /// a line at its height; null when every row is fully shown.
    /// </summary>
    public static VerticalFade? FadeOf(Vector3 parentTopPos, Vector3 parentBottomPos, Vector3 ownTop, Vector3 ownBottom)
    {
        var height = ownTop.Y - ownBottom.Y;
        if (!(height > 0f))
        {
            return null;
        }

        var fade = new VerticalFade((ownTop.Y - parentTopPos.Y) / height, (ownTop.Y - parentBottomPos.Y) / height, EndRollEdgeFade.FadeDistance / height);
        return fade.AlphaAt(0f) >= 1f && fade.AlphaAt(1f) >= 1f ? null : fade;
    }

    public static (Vector3 Top, Vector3 Bottom) GetOwnVerticalRange(RectTransform rect) => EndRollEdgeFade.GetVerticalRange(rect, CornersArray);

    public static bool ToggleShowBy(Vector3 parentTopPos, Vector3 parentBottomPos, (Vector3 Top, Vector3 Bottom) ownRange)
        => EndRollModalTextView.ToggleShowBy(parentTopPos, parentBottomPos, ownRange);
}

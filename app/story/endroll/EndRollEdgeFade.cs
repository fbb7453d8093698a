using System.Numerics;
using Platform.UI;

namespace App.Scenes.EndRoll;

/// <summary>
/// Fades each credit line by how far it lies inside the window: it appears over its first world unit above the
/// window's lower edge and vanishes over its last unit below the upper edge; a line wholly outside is hidden.
/// </summary>
public static class EndRollEdgeFade
{
    // One corner buffer for every query of a frame: the per-frame fades allocate nothing.
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>The rect's world top centre and bottom centre.</summary>
    public static (Vector3 Top, Vector3 Bottom) GetVerticalRange(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.GetWorldCorners(Corners);
        return ((Corners[1] + Corners[2]) / 2f, (Corners[0] + Corners[3]) / 2f);
    }

    /// <summary>Whether a line from <paramref name="ownTop"/> to <paramref name="ownBottom"/> overlaps the window vertically.</summary>
    public static bool ToggleShowBy(Vector3 windowTop, Vector3 windowBottom, Vector3 ownTop, Vector3 ownBottom)
        => windowBottom.Y < ownTop.Y && windowTop.Y >= ownBottom.Y;

    /// <summary>The line's opacity, 0 to 1: its nearer edge's distance inside the window, in world units.</summary>
    public static float AlphaOf(Vector3 windowTop, Vector3 windowBottom, Vector3 ownTop, Vector3 ownBottom)
        => ToggleShowBy(windowTop, windowBottom, ownTop, ownBottom)
            ? Math.Clamp(MathF.Min(ownTop.Y - windowBottom.Y, windowTop.Y - ownBottom.Y), 0f, 1f)
            : 0f;

    /// <summary>Fades every line of <paramref name="lines"/> by its place in <paramref name="window"/>.</summary>
    public static void Apply(RectTransform window, IReadOnlyList<(RectTransform Rect, CanvasGroup Group)> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var (top, bottom) = GetVerticalRange(window);
        foreach (var (rect, group) in lines)
        {
            var (ownTop, ownBottom) = GetVerticalRange(rect);
            group.Alpha = AlphaOf(top, bottom, ownTop, ownBottom);
        }
    }
}

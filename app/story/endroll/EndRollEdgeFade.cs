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

    /// <summary>How far inside the window a line comes fully into view, in world units.</summary>
    public const float FadeDistance = 1f;

    /// <summary>The rect's world top centre and bottom centre.</summary>
    public static (Vector3 Top, Vector3 Bottom) GetVerticalRange(RectTransform rect) => GetVerticalRange(rect, Corners);

    /// <summary>The rect's world top centre and bottom centre, its corners taken into <paramref name="corners"/>.</summary>
    public static (Vector3 Top, Vector3 Bottom) GetVerticalRange(RectTransform rect, Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(corners);
        rect.GetWorldCorners(corners);
        return ((corners[1] + corners[2]) / 2f, (corners[0] + corners[3]) / 2f);
    }

    /// <summary>Whether a line from <paramref name="ownTop"/> to <paramref name="ownBottom"/> overlaps the window vertically.</summary>
    public static bool ToggleShowBy(Vector3 windowTop, Vector3 windowBottom, Vector3 ownTop, Vector3 ownBottom)
        => windowBottom.Y < ownTop.Y && windowTop.Y >= ownBottom.Y;

    /// <summary>The line's opacity, 0 to 1: its nearer edge's distance inside the window, in world units.</summary>
    public static float AlphaOf(Vector3 windowTop, Vector3 windowBottom, Vector3 ownTop, Vector3 ownBottom)
        => ToggleShowBy(windowTop, windowBottom, ownTop, ownBottom)
            ? Math.Clamp(MathF.Min(ownTop.Y - windowBottom.Y, windowTop.Y - ownBottom.Y) / FadeDistance, 0f, 1f)
            : 0f;
}

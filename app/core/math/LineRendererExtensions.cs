using System.Numerics;
using Platform.Rendering;

namespace App.Utilities.Extensions;

public static class LineRendererExtensions
{
    /// <summary>Sets the two points of a straight line; the point count is left as it is (two are expected).</summary>
    public static void RenderSingleLine(this LineRenderer lineRenderer, Vector3 from, Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(lineRenderer);
        lineRenderer.SetPosition(0, from);
        lineRenderer.SetPosition(1, to);
    }
}

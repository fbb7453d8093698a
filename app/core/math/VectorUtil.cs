/*
 * Packs a canvas rectangle's position and size into one vector, values unchanged.
 */
using System.Numerics;
using Platform.UI;

namespace App.Utilities;

public static class VectorUtil
{
    /// <summary>(x, y, width, height).</summary>
    public static Vector4 ToVector(CanvasRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}

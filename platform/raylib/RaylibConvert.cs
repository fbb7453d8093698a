using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>Our values in Raylib's forms.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRaylib(this Rendering.Color c)
        => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Our matrices compose row vectors (translation in the last row); Raylib's take column vectors, so each goes over
    /// transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static byte Byte(float channel)
        => float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}

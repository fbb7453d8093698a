/*
 * Drawing happens on a grid of float samples four times finer than the output in each direction.
 * Shape methods hand Fill a point test and a colour function, with most of the geometry coming
 * from Shapes; Fill passes accepted samples to Blend, which lays the colour over what is already
 * there. Later calls therefore cover earlier ones, and callers draw from back to front. ToRgba8
 * averages each 4 by 4 block into one pixel and changes nothing, so it can be called at any point.
 */
using System.Numerics;

namespace IconGen;

/// <summary>An RGBA colour, 0 to 1, straight alpha.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Takes six or eight hex digits, with or without a leading #; the last pair of eight is alpha.
    /// "#FF8A2E" gives 255/255 = 1, 138/255 = 0.54 and 46/255 = 0.18, with alpha 1. Fewer than six
    /// digits, or a character that is not hex, throws.
    /// </summary>
    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        float Byte(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Rgba(Byte(0), Byte(2), Byte(4), h.Length >= 8 ? Byte(6) : 1f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not clamped, so a value outside 0 to 1 runs past the two colours.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
        => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// Factors above 1 brighten, and the clamp stops a channel at full: 0.8 scaled by 1.6 is 1.28
    /// and becomes 1. Alpha stays.
    /// </summary>
    public Rgba Scale(float f) => new(Math.Clamp(R * f, 0f, 1f), Math.Clamp(G * f, 0f, 1f), Math.Clamp(B * f, 0f, 1f), A);
}

/// <summary>
/// A square picture drawn at four times its size in each direction and averaged down, so that every edge is smooth.
/// Coordinates are in output pixels, y down; shapes are filled with "over" blending.
/// </summary>
internal sealed class Raster
{
    private const int Super = 4;
    /// <summary>
    /// Rows from the top, four floats (R, G, B, A) per sample, colour premultiplied by alpha. A new
    /// array is all zero, which is fully transparent.
    /// </summary>
    private readonly float[] _pixels;

    public Raster(int size)
    {
        Size = size;
        _pixels = new float[size * Super * size * Super * 4];
    }

    public int Size { get; }

    private int Wide => Size * Super;

    /// <summary>Fills every sample whose point <paramref name="inside"/> accepts with the colour <paramref name="paint"/> gives there.</summary>
    public void Fill(Func<Vector2, bool> inside, Func<Vector2, Rgba> paint, (float X0, float Y0, float X1, float Y1)? bounds = null)
    {
        // Bounds only save time, but samples outside them are never tested, so they must enclose
        // the whole shape or it is cut off.
        var (x0, y0, x1, y1) = bounds ?? (0f, 0f, Size, Size);
        // Rounding outward keeps edge samples, and clamping lets a shape hang off the picture.
        // From 10.3 to 20.1 the samples run from 41 up to, not including, 81.
        var sx0 = Math.Max(0, (int)MathF.Floor(x0 * Super));
        var sy0 = Math.Max(0, (int)MathF.Floor(y0 * Super));
        var sx1 = Math.Min(Wide, (int)MathF.Ceiling(x1 * Super));
        var sy1 = Math.Min(Wide, (int)MathF.Ceiling(y1 * Super));
        for (var sy = sy0; sy < sy1; sy++)
        {
            for (var sx = sx0; sx < sx1; sx++)
            {
                // Tests the sample's centre: the first four lie at 0.125, 0.375, 0.625 and 0.875
                // of a pixel.
                var p = new Vector2((sx + 0.5f) / Super, (sy + 0.5f) / Super);
                if (inside(p))
                {
                    Blend(sx, sy, paint(p));
                }
            }
        }
    }

    public void Fill(Func<Vector2, bool> inside, Rgba color) => Fill(inside, _ => color);

    public void Circle(Vector2 centre, float radius, Rgba color)
        => Fill(p => Vector2.DistanceSquared(p, centre) <= radius * radius, _ => color, (centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius));

    public void Ring(Vector2 centre, float radius, float width, Rgba color)
        => Fill(p => MathF.Abs(Vector2.Distance(p, centre) - radius) <= width / 2f, _ => color);

    public void Polygon(IReadOnlyList<Vector2> points, Rgba color) => Polygon(points, _ => color);

    /// <summary>
    /// The outline closes itself from last point to first. An empty list throws in Min.
    /// </summary>
    public void Polygon(IReadOnlyList<Vector2> points, Func<Vector2, Rgba> paint)
    {
        var minX = points.Min(p => p.X);
        var minY = points.Min(p => p.Y);
        var maxX = points.Max(p => p.X);
        var maxY = points.Max(p => p.Y);
        Fill(p => Shapes.Inside(points, p), paint, (minX, minY, maxX, maxY));
    }

    /// <summary>A stroke of the given width with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Rgba color)
    {
        var half = width / 2f;
        Fill(
            p => Shapes.DistanceToSegment(p, a, b) <= half,
            _ => color,
            (MathF.Min(a.X, b.X) - half, MathF.Min(a.Y, b.Y) - half, MathF.Max(a.X, b.X) + half, MathF.Max(a.Y, b.Y) + half));
    }

    /// <summary>
    /// All segments share one Fill, so a translucent colour is blended once where they meet;
    /// separate Line calls would darken the joints. Fewer than two points draw nothing.
    /// </summary>
    public void Polyline(IReadOnlyList<Vector2> points, float width, Rgba color)
    {
        var half = width / 2f;
        Fill(p =>
        {
            for (var i = 0; i + 1 < points.Count; i++)
            {
                if (Shapes.DistanceToSegment(p, points[i], points[i + 1]) <= half)
                {
                    return true;
                }
            }

            return false;
        }, _ => color);
    }

    public void RoundedRect(float x, float y, float w, float h, float r, Func<Vector2, Rgba> paint)
        => Fill(p => Shapes.InRoundedRect(p, x, y, w, h, r), paint, (x, y, x + w, y + h));

    public void RoundedRect(float x, float y, float w, float h, float r, Rgba color) => RoundedRect(x, y, w, h, r, _ => color);

    /// <summary>The picture at its output size, 8-bit RGBA rows from the top.</summary>
    public byte[] ToRgba8()
    {
        var result = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < Super; dy++)
                {
                    for (var dx = 0; dx < Super; dx++)
                    {
                        var i = ((((y * Super) + dy) * Wide) + (x * Super) + dx) * 4;

                        // Samples hold premultiplied colour, so averaging them keeps the edges clean.
                        r += _pixels[i];
                        g += _pixels[i + 1];
                        b += _pixels[i + 2];
                        a += _pixels[i + 3];
                    }
                }

                const float n = Super * Super;
                a /= n;
                var o = ((y * Size) + x) * 4;
                // Dividing by the averaged alpha turns premultiplied colour back to straight. With
                // 8 of 16 samples opaque red, r / n and a are both 0.5, so red is 255 and alpha
                // 128. The test for zero avoids 0 / 0 on empty pixels.
                result[o] = ToByte(a > 0f ? r / n / a : 0f);
                result[o + 1] = ToByte(a > 0f ? g / n / a : 0f);
                result[o + 2] = ToByte(a > 0f ? b / n / a : 0f);
                result[o + 3] = ToByte(a);
            }
        }

        return result;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Blend(int sx, int sy, Rgba c)
    {
        var i = ((sy * Wide) + sx) * 4;
        var inv = 1f - c.A;
        _pixels[i] = (c.R * c.A) + (_pixels[i] * inv);
        _pixels[i + 1] = (c.G * c.A) + (_pixels[i + 1] * inv);
        _pixels[i + 2] = (c.B * c.A) + (_pixels[i + 2] * inv);
        _pixels[i + 3] = c.A + (_pixels[i + 3] * inv);
    }
}

internal static class Shapes
{
    /// <summary>
    /// Even-odd rule: each edge crossed to the right of p flips the answer, so areas an outline
    /// covers twice count as outside.
    /// </summary>
    public static bool Inside(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // Counting only one end of an edge as above keeps a shared corner from being counted
            // twice, and skips level edges, which would divide by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t gives strokes their round ends. When a equals b, t is 0 and the stroke
        // becomes a dot.
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    public static bool InRoundedRect(Vector2 p, float x, float y, float w, float h, float r)
    {
        // Finds the nearest point of the rectangle shrunk by r. r may be at most half the shorter
        // side, since Clamp throws when its minimum exceeds its maximum.
        var cx = Math.Clamp(p.X, x + r, x + w - r);
        var cy = Math.Clamp(p.Y, y + r, y + h - r);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
    }

    /// <summary>A regular polygon or star: <paramref name="points"/> corners, alternating radii when <paramref name="inner"/> is given.</summary>
    public static Vector2[] Star(Vector2 centre, float outer, float? inner, int points, float rotationDegrees = -90f)
    {
        var count = inner is null ? points : points * 2;
        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var angle = (rotationDegrees + (360f * i / count)) * MathF.PI / 180f;
            // Even corners take the outer radius, odd ones the inner. Five points with an inner
            // radius make ten corners 36 degrees apart, the first at the top because y runs down.
            var radius = inner is { } r && i % 2 == 1 ? r : outer;
            result[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }

        return result;
    }

    public static Vector2[] Scale(IEnumerable<Vector2> points, float size) => points.Select(p => p * size).ToArray();
}

using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>The partly filled quads of images that are not filled from an edge: a pie around the rect's centre.</summary>
internal static class QuadFills
{
    private const float FullTurn = MathF.PI * 2f;

    /// <summary>
    /// Draws the share <paramref name="fill"/> of the rect <paramref name="r"/> (x, y, width, height; y down) as a pie
    /// from the middle of <paramref name="origin"/>'s edge, textured or plain, in the current drawing space.
    /// </summary>
    public static void Radial(Vector4 r, float fill, FillOrigin origin, bool clockwise, Texture2D? texture, Raylib_cs.Color color)
    {
        var center = new Vector2(r.X + (r.Z / 2f), r.Y + (r.W / 2f));
        var half = new Vector2(r.Z / 2f, r.W / 2f);

        // Angles grow from +x toward +y, which is clockwise on a canvas whose y runs down.
        var start = origin switch
        {
            FillOrigin.Top => -MathF.PI / 2f,
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => MathF.PI / 2f,
            _ => MathF.PI,
        };
        var sign = clockwise ? 1f : -1f;
        var sweep = fill * FullTurn;
        Span<float> steps = stackalloc float[6];
        var count = 0;
        steps[count++] = 0f;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(1f, -1f), new(1f, 1f), new(-1f, 1f), new(-1f, -1f)])
        {
            var angle = MathF.Atan2(corner.Y * half.Y, corner.X * half.X);
            var delta = Wrap(sign * (angle - start));
            if (delta > 0f && delta < sweep)
            {
                steps[count++] = delta;
            }
        }

        steps[count++] = sweep;
        steps[..count].Sort();

        Rlgl.CheckRenderBatchLimit(3 * (count - 1));
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < count - 1; i++)
        {
            Vertex(center, r);
            Vertex(Boundary(center, half, start + (sign * steps[i])), r);
            Vertex(Boundary(center, half, start + (sign * steps[i + 1])), r);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws the part <paramref name="part"/> (x, y, width, height as fractions of <paramref name="r"/> from its top-left)
    /// of the rect, its opacity changing row by row as <paramref name="fade"/> says: one band for each
    /// stretch where the opacity runs straight, the vertex colours carrying it. Quads, as the plain images are drawn:
    /// a change of draw mode would start a batch draw on the default texture and lose the picture.
    /// </summary>
    public static void Faded(Vector4 r, (float X, float Y, float W, float H) part, VerticalFade fade, Texture2D? texture, Raylib_cs.Color color)
    {
        Span<float> rows = stackalloc float[7];
        var count = fade.Breaks(part.Y, part.Y + part.H, rows);
        var x0 = r.X + (r.Z * part.X);
        var x1 = x0 + (r.Z * part.W);
        Rlgl.CheckRenderBatchLimit(4 * (count - 1));
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count - 1; i++)
        {
            var (a, b) = (rows[i], rows[i + 1]);
            var alphaA = (byte)MathF.Round(color.A * fade.AlphaAt(a));
            var alphaB = (byte)MathF.Round(color.A * fade.AlphaAt(b));
            if (b <= a || (alphaA == 0 && alphaB == 0))
            {
                continue;
            }

            var (ya, yb) = (r.Y + (r.W * a), r.Y + (r.W * b));
            FadedVertex(x0, ya, part.X, a, color, alphaA);
            FadedVertex(x0, yb, part.X, b, color, alphaB);
            FadedVertex(x1, yb, part.X + part.W, b, color, alphaB);
            FadedVertex(x1, ya, part.X + part.W, a, color, alphaA);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void FadedVertex(float x, float y, float u, float v, Raylib_cs.Color color, byte alpha)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, alpha);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    private static float Wrap(float angle)
    {
        var a = angle % FullTurn;
        return a < 0f ? a + FullTurn : a;
    }

    // Where the ray from the centre at this angle leaves the rect.
    private static Vector2 Boundary(Vector2 center, Vector2 half, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.PositiveInfinity;
        var ty = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return center + (direction * MathF.Min(tx, ty));
    }

    private static void Vertex(Vector2 p, Vector4 r)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Z, (p.Y - r.Y) / r.W);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}

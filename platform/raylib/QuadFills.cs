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

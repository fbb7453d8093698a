using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// Lines: each segment a strip that turns to face the camera, so that a line keeps its width from any side; a
/// segment narrower than a pixel or so is drawn as a plain GL line instead, so that it never vanishes.
/// </summary>
internal sealed partial class RaylibRenderer
{
    private const float HairlinePixels = 1.5f;

    /// <summary>Draws the opaque lines the camera sees and queues the transparent ones with the blended surfaces.</summary>
    private void DrawOpaqueLines(RenderFrame frame, in CameraView camera)
    {
        var lines = frame.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!camera.Sees(line.Layer) || line.DrawOverOverlays)
            {
                continue;
            }

            if (line.IsTransparent)
            {
                _blended.Add(new Blended(Vector3.DistanceSquared(camera.Position, Middle(frame.PointsOf(line))), -1, null, i));
            }
            else
            {
                DrawLine(frame, line, camera);
            }
        }
    }

    private static void DrawLine(RenderFrame frame, in LineDraw line, in CameraView camera)
    {
        var points = frame.PointsOf(line);
        var color = line.Color.ToRaylib();
        var half = line.Width * 0.5f;

        // World units per pixel at one unit in front of the camera.
        var unitsPerPixel = 2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)) / frame.Height;
        var hairlineWidth = HairlinePixels * unitsPerPixel;

        // A fresh batch starts on the default texture; the strip's winding flips with the view, so both faces draw.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var thin = false;
        var sideA = Side(points, 0, camera, half);
        for (var i = 1; i < points.Length; i++)
        {
            var sideB = Side(points, i, camera, half);
            var a = points[i - 1];
            var b = points[i];
            if (IsThin(a, b, line.Width, camera, hairlineWidth))
            {
                thin = true;
            }
            else
            {
                Vertex(a - sideA);
                Vertex(a + sideA);
                Vertex(b + sideB);
                Vertex(a - sideA);
                Vertex(b + sideB);
                Vertex(b - sideB);
            }

            sideA = sideB;
        }

        Rlgl.End();
        if (thin)
        {
            Rlgl.Begin(DrawMode.Lines);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (var i = 1; i < points.Length; i++)
            {
                if (IsThin(points[i - 1], points[i], line.Width, camera, hairlineWidth))
                {
                    Vertex(points[i - 1]);
                    Vertex(points[i]);
                }
            }

            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Half the width across the line at point i, square to the line and to the way to the camera.
    private static Vector3 Side(ReadOnlySpan<Vector3> points, int i, in CameraView camera, float half)
    {
        var tangent = points[Math.Min(i + 1, points.Length - 1)] - points[Math.Max(i - 1, 0)];
        var side = Vector3.Cross(tangent, camera.Position - points[i]);
        var length = side.Length();
        if (!(length > 1e-8f))
        {
            // Seen end on, or a run of equal points: any screen-flat direction will do.
            side = Vector3.Cross(camera.Forward, camera.Up);
            length = side.Length();
        }

        return side * (half / length);
    }

    // Whether the segment at its nearer end is narrower on screen than a hairline.
    private static bool IsThin(Vector3 a, Vector3 b, float width, in CameraView camera, float hairlineWidth)
    {
        var depth = MathF.Min(Vector3.Dot(a - camera.Position, camera.Forward), Vector3.Dot(b - camera.Position, camera.Forward));
        return depth > 0f && width < hairlineWidth * depth;
    }

    private static Vector3 Middle(ReadOnlySpan<Vector3> points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points)
        {
            sum += p;
        }

        return sum / points.Length;
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}

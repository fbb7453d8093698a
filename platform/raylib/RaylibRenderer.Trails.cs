/*
 * Draws a trail as a camera-facing ribbon: each pair of neighbouring points becomes a quad of two
 * triangles, sent straight to Rlgl's batch. The sideways offset at each point is worked out once
 * and shared by the two quads that meet there, so the ribbon has no gaps at its joints.
 */
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Trails: a strip through the points, each as wide and coloured as its point says, turned to face the camera.</summary>
internal sealed partial class RaylibRenderer
{
    private static void DrawTrail(RenderFrame frame, in TrailDraw trail, in CameraView camera)
    {
        var points = frame.PointsOf(trail);
        RL.BeginBlendMode(ToBlendMode(trail.Blend));
        // Six vertices a segment, so 4 points need 18; room is made before the triangles begin.
        Rlgl.CheckRenderBatchLimit(6 * (points.Length - 1));
        Rlgl.Begin(DrawMode.Triangles);
        var sideA = TrailSide(points, 0, camera);
        for (var i = 1; i < points.Length; i++)
        {
            var sideB = TrailSide(points, i, camera);
            var a = points[i - 1];
            var b = points[i];
            var ca = a.Color.ToRaylib();
            var cb = b.Color.ToRaylib();
            TrailVertex(a.Position - sideA, ca);
            TrailVertex(a.Position + sideA, ca);
            TrailVertex(b.Position + sideB, cb);
            TrailVertex(a.Position - sideA, ca);
            TrailVertex(b.Position + sideB, cb);
            TrailVertex(b.Position - sideB, cb);
            sideA = sideB;
        }

        Rlgl.End();
        // Queued vertices take the blend mode in force when flushed, so they go out before it
        // ends.
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
    }

    // Half the point's width across the trail, square to it and to the way to the camera.
    private static Vector3 TrailSide(ReadOnlySpan<TrailPoint> points, int i, in CameraView camera)
    {
        // Neighbours on both sides give the direction; an end point uses itself for the missing
        // one.
        var tangent = points[Math.Min(i + 1, points.Length - 1)].Position - points[Math.Max(i - 1, 0)].Position;
        var side = Vector3.Cross(tangent, camera.Position - points[i].Position);
        var length = side.Length();
        // Zero when the trail stands still or runs straight at the camera; the negated test also
        // catches not-a-number.
        if (!(length > 1e-8f))
        {
            side = Vector3.Cross(camera.Forward, camera.Up);
            length = side.Length();
        }

        return side * (points[i].Width * 0.5f / length);
    }

    private static void TrailVertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Draws one line of the frame as the camera sees it.</summary>
internal delegate void LineDrawer(RenderFrame frame, in LineDraw line, in CameraView camera);

/// <summary>
/// Draws the overlay canvases a camera sees after everything else in its view, without a depth test, so that no wall
/// or effect hides a dialog or the HUD: by sorting order, and within one order the farther first. The camera's screen
/// overlays go among them by the same order, after the canvases of their own order. The lines asked to
/// be drawn over the overlays (the pointer) follow, against the world's depth, and those asked to be drawn on top (the
/// pointer while a confirmation waits) come last of all.
/// </summary>
internal sealed class OverlayCanvasPass
{
    private static readonly Comparison<(CanvasDrawList Canvas, float Distance)> InOrder = static (x, y) =>
    {
        var order = x.Canvas.SortingOrder.CompareTo(y.Canvas.SortingOrder);
        return order != 0 ? order : y.Distance.CompareTo(x.Distance);
    };

    private readonly List<(CanvasDrawList Canvas, float Distance)> _order = new();

    /// <summary>Call inside the camera's 3D mode, after its world canvases.</summary>
    public void Draw(RenderFrame frame, in CameraView camera, CanvasPainter painter, ScreenOverlayPass screenOverlays, LineDrawer drawLine)
    {
        DrawCanvases(frame, camera, painter, screenOverlays);

        // The overlays wrote no depth, so these stay behind the world's walls but come over the dialogs.
        foreach (var line in frame.Lines)
        {
            if (line.DrawOverOverlays && !line.DrawOnTop && camera.Sees(line.Layer))
            {
                drawLine(frame, line, camera);
            }
        }

        var onTop = false;
        foreach (var line in frame.Lines)
        {
            if (line.DrawOnTop && camera.Sees(line.Layer))
            {
                if (!onTop)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthTest();
                    onTop = true;
                }

                drawLine(frame, line, camera);
            }
        }

        if (onTop)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
    }

    private void DrawCanvases(RenderFrame frame, in CameraView camera, CanvasPainter painter, ScreenOverlayPass screenOverlays)
    {
        _order.Clear();
        foreach (var canvas in frame.Canvases)
        {
            if (canvas.Overlay && camera.Sees(canvas.Layer))
            {
                _order.Add((canvas, Vector3.DistanceSquared(camera.Position, canvas.World.Translation)));
            }
        }

        if (_order.Count == 0 && !screenOverlays.HasAny)
        {
            return;
        }

        _order.Sort(InOrder);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var (canvas, _) in _order)
        {
            if (screenOverlays.HasBelow(canvas.SortingOrder))
            {
                // The overlays blend by plain alpha.
                RL.EndBlendMode();
                screenOverlays.LayBelow(canvas.SortingOrder);
                RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            }

            painter.DrawInWorld(canvas);
        }

        RL.EndBlendMode();
        screenOverlays.LayRest();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}

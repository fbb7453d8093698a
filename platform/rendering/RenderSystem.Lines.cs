/*
 * Keeps the list of enabled line renderers and turns each drawable one into world-space points
 * plus a LineDraw record that names its range of them. Lines enter and leave through AddLine and
 * RemoveLine, and CollectLines walks the list, appending to the frame it is given.
 */
using System.Numerics;

namespace Platform.Rendering;

public sealed partial class RenderSystem
{
    private readonly List<LineRenderer> _lines = new();

    /// <summary>Enabled line renderers, in the order they were enabled.</summary>
    public IReadOnlyList<LineRenderer> Lines => _lines;

    internal void AddLine(LineRenderer line) => AddOnce(_lines, line);

    /// <summary>
    /// Later lines shift down rather than the last filling the hole, which keeps the enabling
    /// order.
    /// </summary>
    internal void RemoveLine(LineRenderer line) => _lines.Remove(line);

    // Every line's points go into one shared buffer, so a steady frame reuses its capacity and allocates nothing.
    private void CollectLines(RenderFrame frame, int seenLayers)
    {
        var points = frame.LinePoints;
        foreach (var line in _lines)
        {
            var layer = line.GameObject.Layer;
            var source = line.Positions;
            // Layer 3 is tested as bit 8 of the mask; skipping here, before any point is added,
            // leaves no orphaned points.
            if (source.Length < 2 || line.Width <= 0f || (seenLayers & (1 << layer)) == 0)
            {
                continue;
            }

            // Taken before adding: with 5 points already stored, a 3-point line gets FirstPoint 5
            // and fills 5 to 7.
            var first = points.Count;
            if (line.UseWorldSpace)
            {
                foreach (var p in source)
                {
                    points.Add(p);
                }
            }
            else
            {
                var world = line.Transform.LocalToWorldMatrix;
                foreach (var p in source)
                {
                    points.Add(Vector3.Transform(p, world));
                }
            }

            frame.Lines.Add(new LineDraw
            {
                Source = line,
                FirstPoint = first,
                PointCount = source.Length,
                Width = line.Width,
                Color = line.Color,
                Glow = line.Glow,
                Layer = layer,
                DrawOverOverlays = line.RenderQueue >= LineRenderer.OverOverlaysQueue,
                DrawOnTop = line.RenderQueue >= LineRenderer.OverlayQueue,
            });
        }
    }
}

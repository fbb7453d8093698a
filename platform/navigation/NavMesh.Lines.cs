using System.Numerics;

namespace Platform.Navigation;

// Straight lines over the mesh: a walk cell by cell along the line (by the joins between spans, so steps, walls and
// drops all stop it). A line through a cell's very corner needs the corner join, which needs both sides open.
public sealed partial class NavMesh
{
    // How far short of a closed cell a stopped move ends, in world units.
    private const float StopShort = 0.002f;

    /// <summary>Whether the line from <paramref name="a"/> on span <paramref name="spanA"/> reaches <paramref name="b"/> on span <paramref name="spanB"/>.</summary>
    internal bool CanSee(int spanA, Vector3 a, int spanB, Vector3 b) => Walk(spanA, a, b, out var end, out _, spanB) && end == spanB;

    /// <summary>
    /// Moves from <paramref name="from"/> (on <paramref name="span"/>) towards <paramref name="to"/> as far as the mesh
    /// lets, sliding along what stops it; returns the point reached, at the surface's height, and updates the span.
    /// <paramref name="blocked"/> tells whether the whole way was not open.
    /// </summary>
    internal Vector3 Move(ref int span, Vector3 from, Vector3 to, out bool blocked)
    {
        blocked = false;
        if (Walk(span, from, to, out var end, out var t))
        {
            span = end;
            return new Vector3(to.X, HeightAt(end, to.X, to.Z), to.Z);
        }

        blocked = true;
        var position = StopBefore(from, to, t);
        span = end;

        // What is left of the move, along each axis alone: along a wall, one of them is open.
        var rest = to - position;
        var alongX = new Vector3(position.X + rest.X, 0f, position.Z);
        if (rest.X != 0f)
        {
            position = Walk(span, position, alongX, out end, out t) ? alongX : StopBefore(position, alongX, t);
            span = end;
        }

        var alongZ = new Vector3(position.X, 0f, position.Z + rest.Z);
        if (rest.Z != 0f)
        {
            position = Walk(span, position, alongZ, out end, out t) ? alongZ : StopBefore(position, alongZ, t);
            span = end;
        }

        return new Vector3(position.X, HeightAt(span, position.X, position.Z), position.Z);
    }

    private static Vector3 StopBefore(Vector3 from, Vector3 to, float t)
    {
        var length = MathF.Sqrt(((to.X - from.X) * (to.X - from.X)) + ((to.Z - from.Z) * (to.Z - from.Z)));
        var back = length > 0f ? MathF.Min(t, StopShort / length) : 0f;
        return Vector3.Lerp(from, to, MathF.Max(0f, t - back));
    }

    /// <summary>
    /// Walks the cells the line from <paramref name="from"/> to <paramref name="to"/> crosses, starting on
    /// <paramref name="span"/>. True when it reaches the last cell (its span in <paramref name="end"/>); false when a
    /// cell is closed, with <paramref name="end"/> the last span reached and <paramref name="t"/> the share of the
    /// line walked up to the closed cell.
    /// </summary>
    /// <remarks>With <paramref name="endSpan"/> the line ends inside that span's cell, as a start inside its span's.</remarks>
    private bool Walk(int span, Vector3 from, Vector3 to, out int end, out float t, int endSpan = -1)
    {
        // The walk starts in the span's own cell; a point on a cell's edge may have been placed in either cell.
        var column = _spanColumn[span];
        var ix = column % Width;
        var iz = column / Width;
        var gx = Math.Clamp((from.X - Origin.X) / CellSize, ix + 1e-4f, ix + 1 - 1e-4f);
        var gz = Math.Clamp((from.Z - Origin.Z) / CellSize, iz + 1e-4f, iz + 1 - 1e-4f);
        var tx = (to.X - Origin.X) / CellSize;
        var tz = (to.Z - Origin.Z) / CellSize;
        if (endSpan >= 0)
        {
            var endColumn = _spanColumn[endSpan];
            tx = Math.Clamp(tx, (endColumn % Width) + 1e-4f, (endColumn % Width) + 1 - 1e-4f);
            tz = Math.Clamp(tz, (endColumn / Width) + 1e-4f, (endColumn / Width) + 1 - 1e-4f);
        }

        var dx = tx - gx;
        var dz = tz - gz;
        var endX = (int)MathF.Floor(gx + dx);
        var endZ = (int)MathF.Floor(gz + dz);
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var deltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var maxX = dx > 0f ? (ix + 1 - gx) / dx : dx < 0f ? (gx - ix) / -dx : float.PositiveInfinity;
        var maxZ = dz > 0f ? (iz + 1 - gz) / dz : dz < 0f ? (gz - iz) / -dz : float.PositiveInfinity;
        end = span;
        t = 0f;
        var limit = Width + Depth + 4;
        for (var i = 0; i < limit; i++)
        {
            if ((ix == endX && iz == endZ) || !(MathF.Min(maxX, maxZ) <= 1f))
            {
                t = 1f;
                return true;
            }

            int direction;
            if (MathF.Abs(maxX - maxZ) < 1e-5f)
            {
                direction = Diagonal(stepX > 0 ? 0 : 2, stepZ > 0 ? 1 : 3);
                t = maxX;
                ix += stepX;
                iz += stepZ;
                maxX += deltaX;
                maxZ += deltaZ;
            }
            else if (maxX < maxZ)
            {
                direction = stepX > 0 ? 0 : 2;
                t = maxX;
                ix += stepX;
                maxX += deltaX;
            }
            else
            {
                direction = stepZ > 0 ? 1 : 3;
                t = maxZ;
                iz += stepZ;
                maxZ += deltaZ;
            }

            var next = _links[(end * 8) + direction];
            if (next < 0)
            {
                return false;
            }

            end = next;
        }

        t = 1f;
        return true;
    }
}

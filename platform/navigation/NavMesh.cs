using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// A baked navigation mesh: a grid of cells over the level, each holding the walkable surfaces (spans) found in its
/// column, joined to the spans of the eight cells around it where an agent can step across. Paths are A* over the
/// spans, pulled straight wherever the way between two points stays on the mesh. Queries run on the main thread and
/// reuse buffers made at bake time, so they allocate nothing.
/// </summary>
public sealed partial class NavMesh
{
    // The eight ways out of a cell: the four sides first, then the corners.
    internal static readonly int[] DirectionX = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] DirectionZ = [0, 1, 0, -1, 1, 1, -1, -1];

    private readonly int[] _columnStart;
    private readonly float[] _spanY;
    private readonly int[] _spanColumn;
    private readonly int[] _links;
    private readonly int[] _region;

    private NavMesh(NavMeshBuildSettings settings, Vector3 origin, int width, int depth, int[] columnStart, float[] spanY, int[] spanColumn, int[] links, int[] region, int regionCount)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        _columnStart = columnStart;
        _spanY = spanY;
        _spanColumn = spanColumn;
        _links = links;
        _region = region;
        RegionCount = regionCount;
        AllocateSearch(spanY.Length);
    }

    /// <summary>What the mesh was baked with (a copy).</summary>
    public NavMeshBuildSettings Settings { get; }

    /// <summary>The grid's corner: the least x and z baked, and the floor of the box.</summary>
    public Vector3 Origin { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public float CellSize => Settings.CellSize;

    /// <summary>Walkable spans, over all cells.</summary>
    public int SpanCount => _spanY.Length;

    /// <summary>Parts of the mesh not joined to each other: an agent on one cannot walk to another.</summary>
    public int RegionCount { get; }

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="source"/>.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        if (FindNearest(source, maxDistance, out var span, out var point))
        {
            hit = new NavMeshHit(point, Vector3.Distance(point, source), this);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>Whether the two points lie on parts of the mesh joined to each other.</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        var snap = Settings.SnapDistance;
        return FindNearest(a, snap, out var sa, out _) && FindNearest(b, snap, out var sb, out _) && _region[sa] == _region[sb];
    }

    /// <summary>The centre of a span's cell at its surface.</summary>
    internal Vector3 SpanCenter(int span)
    {
        var column = _spanColumn[span];
        return new Vector3(Origin.X + (((column % Width) + 0.5f) * CellSize), _spanY[span], Origin.Z + (((column / Width) + 0.5f) * CellSize));
    }

    internal int RegionOf(int span) => _region[span];

    internal int Link(int span, int direction) => _links[(span * 8) + direction];

    internal int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);

    internal int CellZ(float z) => (int)MathF.Floor((z - Origin.Z) / CellSize);

    internal bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>The span of the cell under (x, z) nearest in height to <paramref name="y"/>, within <paramref name="tolerance"/>; -1 for none.</summary>
    internal int FindSpan(float x, float y, float z, float tolerance)
    {
        var cx = CellX(x);
        var cz = CellZ(z);
        if (!InGrid(cx, cz))
        {
            return -1;
        }

        var best = -1;
        var bestGap = tolerance;
        var column = (cz * Width) + cx;
        for (var s = _columnStart[column]; s < _columnStart[column + 1]; s++)
        {
            var gap = MathF.Abs(_spanY[s] - y);
            if (gap <= bestGap)
            {
                best = s;
                bestGap = gap;
            }
        }

        return best;
    }

    /// <summary>The surface's height at (x, z) near a span: its height blended with the heights of the cells it joins.</summary>
    internal float HeightAt(int span, float x, float z)
    {
        var center = SpanCenter(span);
        var fx = Math.Clamp((x - center.X) / CellSize, -0.5f, 0.5f);
        var fz = Math.Clamp((z - center.Z) / CellSize, -0.5f, 0.5f);
        var dirX = fx >= 0f ? 0 : 2;
        var dirZ = fz >= 0f ? 1 : 3;
        var h00 = center.Y;
        var sx = Link(span, dirX);
        var sz = Link(span, dirZ);
        var h10 = sx >= 0 ? _spanY[sx] : h00;
        var h01 = sz >= 0 ? _spanY[sz] : h00;
        var corner = Diagonal(dirX, dirZ);
        var sd = Link(span, corner);
        var h11 = sd >= 0 ? _spanY[sd] : h10 + h01 - h00;
        var u = MathF.Abs(fx);
        var v = MathF.Abs(fz);
        return (h00 * (1f - u) * (1f - v)) + (h10 * u * (1f - v)) + (h01 * (1f - u) * v) + (h11 * u * v);
    }

    /// <summary>The corner direction between two side directions.</summary>
    internal static int Diagonal(int sideX, int sideZ) => (sideX, sideZ) switch
    {
        (0, 1) => 4,
        (2, 1) => 5,
        (2, 3) => 6,
        _ => 7,
    };

    /// <summary>The walkable point nearest <paramref name="source"/> within <paramref name="maxDistance"/>, searching the cells around it ring by ring.</summary>
    internal bool FindNearest(Vector3 source, float maxDistance, out int span, out Vector3 point)
    {
        span = -1;
        point = default;
        if (!float.IsFinite(source.X) || !float.IsFinite(source.Y) || !float.IsFinite(source.Z) || !(maxDistance >= 0f))
        {
            return false;
        }

        var cx = CellX(source.X);
        var cz = CellZ(source.Z);
        var best = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var rings = (int)MathF.Min(MathF.Ceiling(best / CellSize) + 1f, Math.Max(Width, Depth) + 1);
        for (var r = 0; r <= rings; r++)
        {
            if ((r - 1) * CellSize > best)
            {
                break;
            }

            for (var z = cz - r; z <= cz + r; z++)
            {
                for (var x = cx - r; x <= cx + r; x++)
                {
                    // Only the ring's edge: the inside was searched before.
                    if ((Math.Abs(x - cx) != r && Math.Abs(z - cz) != r) || !InGrid(x, z))
                    {
                        continue;
                    }

                    var column = (z * Width) + x;
                    for (var s = _columnStart[column]; s < _columnStart[column + 1]; s++)
                    {
                        var minX = Origin.X + (x * CellSize);
                        var minZ = Origin.Z + (z * CellSize);
                        var px = Math.Clamp(source.X, minX, minX + CellSize);
                        var pz = Math.Clamp(source.Z, minZ, minZ + CellSize);
                        var candidate = new Vector3(px, HeightAt(s, px, pz), pz);
                        // Ties go to the cell found first, the one the point lies in, as line walks assume.
                        var d = Vector3.Distance(candidate, source);
                        if (d < best || (span < 0 && d <= best))
                        {
                            best = d;
                            span = s;
                            point = candidate;
                        }
                    }
                }
            }
        }

        return span >= 0;
    }
}

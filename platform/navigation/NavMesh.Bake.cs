/*
 * Turns colliders into the grid of walkable surfaces that the rest of NavMesh queries. BeginBake
 * checks the settings and fixes the box and grid size, then wraps a BakeGrid in a NavMeshBake that
 * the caller steps; Bake steps it to the end at once. The grid's stages build on each other's
 * arrays: FindSurfaces until it returns true, then JoinSides, Erode and Finish. A surface is known
 * by its index, ordered by column and then by height, and has eight link slots: sides 0 to 3,
 * corners 4 to 7, in the order of DirectionX and DirectionZ.
 */
using System.Numerics;
using Platform.Physics;

namespace Platform.Navigation;

// Baking: rays down each cell's column find the surfaces, a box above each says whether an agent fits there, steps
// join neighbouring surfaces, and the walkable area is worn back from its edges by the agent's radius.
public sealed partial class NavMesh
{
    /// <summary>
    /// Caps the surfaces kept per cell and sizes the hit buffer; a column casts at most twice this
    /// many rays, since rejected hits use up rays too.
    /// </summary>
    private const int MaxSpansPerColumn = 8;

    // How far below a surface the next ray of a column starts, so it finds what lies beneath.
    private const float RayRestart = 0.01f;

    /// <summary>Bakes a mesh from the colliders of <paramref name="physics"/> as they stand now.</summary>
    public static NavMesh Bake(PhysicsWorld physics, NavMeshBuildSettings settings)
    {
        var bake = BeginBake(physics, settings);
        while (!bake.Step(int.MaxValue))
        {
        }

        return bake.Result!;
    }

    /// <summary>
    /// A bake to carry out a share of its columns at a time (<see cref="NavMeshBake.Step"/>), so a large level's bake
    /// can be spread over frames; the box and the cells are taken from the colliders as they stand now.
    /// </summary>
    public static NavMeshBake BeginBake(PhysicsWorld physics, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        // Copied so that a caller changing its settings between steps cannot alter a bake under
        // way; the finished mesh keeps this copy.
        settings = settings.Clone();
        physics.SyncTransforms();

        Vector3 min;
        Vector3 max;
        // A zero size means no box was given, so the box is fitted to the static colliders on the
        // chosen layers.
        if (settings.Size != Vector3.Zero)
        {
            min = settings.Center - (settings.Size * 0.5f);
            max = settings.Center + (settings.Size * 0.5f);
        }
        else if (!physics.TryGetStaticBounds(settings.LayerMask, out min, out max))
        {
            // With nothing to bake the mesh has no cells, so InGrid fails for any cell and queries
            // find no span.
            return new NavMeshBake(new NavMesh(settings, Vector3.Zero, 0, 0, [0], [], [], [], [], 0));
        }

        var cell = settings.CellSize;
        // Rounded up so the cells cover the whole box: 10.1 m in cells of 0.5 m gives 21, the last
        // reaching past the box's side.
        var width = (int)MathF.Ceiling((max.X - min.X) / cell);
        var depth = (int)MathF.Ceiling((max.Z - min.Z) / cell);
        if (width > NavMeshBuildSettings.MaxCellsPerSide || depth > NavMeshBuildSettings.MaxCellsPerSide)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), $"The navigation box of {max - min} m makes {width} × {depth} cells of {cell} m; at most {NavMeshBuildSettings.MaxCellsPerSide} a side. Use larger cells or a smaller box.");
        }

        // A box with no extent along x or z still gets one row of cells.
        width = Math.Max(width, 1);
        depth = Math.Max(depth, 1);
        return new NavMeshBake(new BakeGrid(physics, settings, min, max, width, depth));
    }

    /// <summary>The working state of one bake.</summary>
    internal sealed class BakeGrid
    {
        private readonly PhysicsWorld _physics;
        private readonly NavMeshBuildSettings _settings;
        private readonly Vector3 _min;
        private readonly Vector3 _max;
        private readonly int _width;
        private readonly int _depth;
        private readonly Collider[] _overlaps = new Collider[16];
        /// <summary>
        /// Height of each surface; _column runs parallel to it, and a surface's index in both is
        /// its number throughout the bake.
        /// </summary>
        private readonly List<float> _y = new();
        private readonly List<int> _column = new();
        /// <summary>
        /// Hits of the column in hand, highest first, held here until they can be added in reverse.
        /// </summary>
        private readonly float[] _columnHits = new float[MaxSpansPerColumn];
        /// <summary>
        /// The surfaces of column c are those from _columnStart[c] up to, not including,
        /// _columnStart[c + 1]; the extra entry ends the last column.
        /// </summary>
        private readonly int[] _columnStart;
        private int _nextColumn;
        /// <summary>
        /// Entry s * 8 + d is the surface reached from s in direction d, or -1.
        /// </summary>
        private int[] _links = [];
        private bool[] _keep = [];

        public BakeGrid(PhysicsWorld physics, NavMeshBuildSettings settings, Vector3 min, Vector3 max, int width, int depth)
        {
            _physics = physics;
            _settings = settings;
            _min = min;
            _max = max;
            _width = width;
            _depth = depth;
            _columnStart = new int[(width * depth) + 1];
        }

        private int Count => _y.Count;

        /// <summary>Finds the surfaces of up to <paramref name="columns"/> more columns, row by row; true once every column is done.</summary>
        public bool FindSurfaces(int columns)
        {
            var cell = _settings.CellSize;
            // A unit normal's Y is the cosine of the slope, so a 45 degree limit accepts normals
            // with Y of about 0.707 or more.
            var cosSlope = MathF.Cos(_settings.MaxSlope * (MathF.PI / 180f));
            // The margins let a ray start above a surface lying exactly at the box's top and reach
            // past one lying at its floor.
            var top = _max.Y + 0.05f;
            var bottom = _min.Y - 0.05f;
            var all = _width * _depth;
            // Added as long because int.MaxValue columns on top of a non-zero start would overflow
            // int.
            var end = (int)Math.Min(all, (long)_nextColumn + columns);
            for (var column = _nextColumn; column < end; column++)
            {
                var x = column % _width;
                var z = column / _width;
                // Set before the column's surfaces are added, so an empty column starts where the
                // next one does.
                _columnStart[column] = Count;
                var cx = _min.X + ((x + 0.5f) * cell);
                var cz = _min.Z + ((z + 0.5f) * cell);
                var found = 0;
                var from = top;
                for (var n = 0; n < MaxSpansPerColumn * 2 && from > bottom && found < MaxSpansPerColumn; n++)
                {
                    if (!_physics.Raycast(new Vector3(cx, from, cz), -Vector3.UnitY, out var hit, from - bottom, _settings.LayerMask, QueryTriggerInteraction.Ignore))
                    {
                        break;
                    }

                    var y = hit.Point.Y;
                    // The room test comes last as it needs a physics query of its own. The height
                    // test drops what lies only in the lower margin: with the floor at 0, a hit at
                    // -0.03 is refused. A refused hit still moves the next ray below it.
                    if (!Moves(hit.Collider) && hit.Normal.Y >= cosSlope && y >= _min.Y - 1e-3f && HasRoom(cx, y, cz, hit.Collider))
                    {
                        _columnHits[found++] = y;
                    }

                    from = y - RayRestart;
                }

                // Lowest first within a column.
                for (var i = found - 1; i >= 0; i--)
                {
                    _y.Add(_columnHits[i]);
                    _column.Add(column);
                }
            }

            _nextColumn = end;
            if (end < all)
            {
                return false;
            }

            // Closes the last column; JoinSides reads this entry, so it cannot run before this
            // method has returned true.
            _columnStart[^1] = Count;
            return true;
        }

        /// <summary>Joins each surface to the nearest in height of each side cell within a step, where the join goes both ways.</summary>
        public void JoinSides()
        {
            var step = _settings.StepHeight;
            var best = new int[Count * 4];
            for (var s = 0; s < Count; s++)
            {
                var column = _column[s];
                var x = column % _width;
                var z = column / _width;
                for (var d = 0; d < 4; d++)
                {
                    best[(s * 4) + d] = -1;
                    var nx = x + DirectionX[d];
                    var nz = z + DirectionZ[d];
                    // A negative index becomes a huge unsigned number, so one comparison catches
                    // both ends of the range.
                    if ((uint)nx >= (uint)_width || (uint)nz >= (uint)_depth)
                    {
                        continue;
                    }

                    var other = (nz * _width) + nx;
                    var gap = step;
                    for (var t = _columnStart[other]; t < _columnStart[other + 1]; t++)
                    {
                        var dy = MathF.Abs(_y[t] - _y[s]);
                        // A gap of exactly one step still joins, and on a tie the later, higher
                        // surface wins: from 1.0, with 0.75 and 1.25 beside it, 1.25 is taken.
                        if (dy <= gap)
                        {
                            gap = dy;
                            best[(s * 4) + d] = t;
                        }
                    }
                }
            }

            _links = new int[Count * 8];
            Array.Fill(_links, -1);
            for (var s = 0; s < Count; s++)
            {
                for (var d = 0; d < 4; d++)
                {
                    var t = best[(s * 4) + d];
                    // Direction (d + 2) % 4 is the opposite side. With surfaces at 0 and 0.3 in
                    // one cell, 0.35 in the next and a step of 0.4, both pick 0.35 but it picks
                    // 0.3, so only that pair joins. Side links therefore always run both ways.
                    if (t >= 0 && best[(t * 4) + ((d + 2) % 4)] == s)
                    {
                        _links[(s * 8) + d] = t;
                    }
                }
            }

            // Everything is kept by default, which is what Erode leaves in place when the radius
            // is zero.
            _keep = new bool[Count];
            Array.Fill(_keep, true);
            JoinCorners(_links, Count);
        }

        /// <summary>Drops the surfaces nearer an edge (a wall, a drop, the box's side) than the agent's radius.</summary>
        public void Erode()
        {
            var cell = _settings.CellSize;
            var radius = _settings.AgentRadius;
            if (radius <= 0f)
            {
                return;
            }

            // Distance in cells from the nearest edge cell, along the joins; an edge lies half a cell past an edge cell.
            var distance = new float[Count];
            // Surfaces the search never reaches stay at infinity and so are kept.
            Array.Fill(distance, float.PositiveInfinity);
            var open = new PriorityQueue<int, float>();
            for (var s = 0; s < Count; s++)
            {
                for (var d = 0; d < 4; d++)
                {
                    // One closed side makes an edge cell; a missing corner alone does not.
                    if (_links[(s * 8) + d] < 0)
                    {
                        distance[s] = 0f;
                        open.Enqueue(s, 0f);
                        break;
                    }
                }
            }

            // A centre at distance d lies d + 0.5 cells from the edge. Radius 0.5 with cells of
            // 0.2 gives a reach of 2, so distances 0 and 1 are dropped and 2 is kept. Below half a
            // cell the reach is negative and nothing is dropped.
            var reach = (radius / cell) - 0.5f;
            while (open.TryDequeue(out var s, out var ds))
            {
                // The queue cannot lower a priority, so a surface may be queued again with a
                // shorter distance and its older entry is skipped here. Beyond the reach there is
                // no need to spread, as everything farther is kept.
                if (ds > distance[s] || ds > reach)
                {
                    continue;
                }

                for (var d = 0; d < 8; d++)
                {
                    var t = _links[(s * 8) + d];
                    var dt = ds + (d < 4 ? 1f : MathF.Sqrt(2f));
                    if (t >= 0 && dt < distance[t])
                    {
                        distance[t] = dt;
                        open.Enqueue(t, dt);
                    }
                }
            }

            for (var s = 0; s < Count; s++)
            {
                // The small tolerance keeps a surface exactly at the reach despite rounding.
                _keep[s] = distance[s] >= reach - 1e-4f;
            }
        }

        public NavMesh Finish()
        {
            // New numbers follow the old order, so surfaces stay sorted by column: keeping the
            // first and third of three gives 0, -1, 1.
            var remap = new int[Count];
            var kept = 0;
            for (var s = 0; s < Count; s++)
            {
                remap[s] = _keep[s] ? kept++ : -1;
            }

            var y = new float[kept];
            var columns = new int[kept];
            var links = new int[kept * 8];
            Array.Fill(links, -1);
            var columnStart = new int[_columnStart.Length];
            var next = 0;
            for (var c = 0; c < _columnStart.Length - 1; c++)
            {
                columnStart[c] = next;
                for (var s = _columnStart[c]; s < _columnStart[c + 1]; s++)
                {
                    var n = remap[s];
                    if (n < 0)
                    {
                        continue;
                    }

                    y[n] = _y[s];
                    columns[n] = c;
                    for (var d = 0; d < 4; d++)
                    {
                        var t = _links[(s * 8) + d];
                        // A join to a dropped surface becomes -1. Only sides are carried over;
                        // corners are worked out afresh below, since a side they depend on may be
                        // gone.
                        links[(n * 8) + d] = t >= 0 ? remap[t] : -1;
                    }

                    next++;
                }
            }

            columnStart[^1] = next;
            JoinCorners(links, kept);
            // Regions are numbered only after erosion, which can cut a narrow passage and split
            // one part into two.
            var region = new int[kept];
            var regions = FloodRegions(links, region);
            var origin = new Vector3(_min.X, _min.Y, _min.Z);
            return new NavMesh(_settings, origin, _width, _depth, columnStart, y, columns, links, region, regions);
        }

        private bool HasRoom(float x, float y, float z, Collider surface)
        {
            var height = _settings.AgentHeight;
            // The box starts a little above the surface so that low bumps do not block it. A step
            // of 0.4 gives 0.1 after clamping, and an agent 1.8 high is then tested from 0.1 to
            // 1.8 above the surface.
            var start = Math.Clamp(_settings.StepHeight * 0.5f, 0.02f, 0.1f);
            // An agent no taller than that gap leaves no box to test.
            if (height <= start)
            {
                return true;
            }

            // Slightly narrower than the cell, so a wall along its border does not count; the
            // agent's radius is left to Erode.
            var half = new Vector3(_settings.CellSize * 0.45f, (height - start) * 0.5f, _settings.CellSize * 0.45f);
            var center = new Vector3(x, y + start + half.Y, z);
            var n = _physics.OverlapBoxNonAlloc(center, half, _overlaps, Quaternion.Identity, _settings.LayerMask, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < n; i++)
            {
                var c = _overlaps[i];
                // The surface's own collider is passed over because a slope rises into the box
                // standing on it.
                if (c != surface && !Moves(c))
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// A collider with no rigidbody, or with a kinematic one, counts as part of the level.
        /// </summary>
        private static bool Moves(Collider collider) => collider.AttachedRigidbody is { IsKinematic: false };
    }

    /// <summary>Each corner join: where both ways round it, side then side, reach the same surface.</summary>
    private static void JoinCorners(int[] links, int count)
    {
        // Sides must be filled in first. Only sides are read and only corners written, so the
        // order of surfaces does not matter.
        for (var s = 0; s < count; s++)
        {
            for (var d = 4; d < 8; d++)
            {
                var (sideA, sideB) = CornerSides(d);
                var viaA = links[(s * 8) + sideA];
                var viaB = links[(s * 8) + sideB];
                var a = viaA >= 0 ? links[(viaA * 8) + sideB] : -1;
                var b = viaB >= 0 ? links[(viaB * 8) + sideA] : -1;
                // One closed side, or two ways ending on different levels, leaves the corner
                // closed, so no path cuts past a wall's end.
                links[(s * 8) + d] = a >= 0 && a == b ? a : -1;
            }
        }
    }

    /// <summary>
    /// The reverse of Diagonal, and bound to the order of DirectionX and DirectionZ: corner 5 is
    /// (-1, +1), which is side 2 and side 1.
    /// </summary>
    internal static (int SideX, int SideZ) CornerSides(int corner) => corner switch
    {
        4 => (0, 1),
        5 => (2, 1),
        6 => (2, 3),
        _ => (0, 3),
    };

    /// <summary>
    /// Numbers the joined parts from 0 by breadth-first search and returns how many there are: with
    /// 0-1-2 joined and 3-4 joined, region becomes 0, 0, 0, 1, 1 and the result is 2. As links run
    /// both ways, one search from any surface covers its whole part.
    /// </summary>
    private static int FloodRegions(int[] links, int[] region)
    {
        Array.Fill(region, -1);
        var queue = new Queue<int>();
        var regions = 0;
        for (var start = 0; start < region.Length; start++)
        {
            if (region[start] >= 0)
            {
                continue;
            }

            region[start] = regions;
            queue.Enqueue(start);
            while (queue.TryDequeue(out var s))
            {
                for (var d = 0; d < 8; d++)
                {
                    var t = links[(s * 8) + d];
                    if (t >= 0 && region[t] < 0)
                    {
                        // Marked on entering the queue, not on leaving it, so no surface is queued
                        // twice.
                        region[t] = regions;
                        queue.Enqueue(t);
                    }
                }
            }

            regions++;
        }

        return regions;
    }
}

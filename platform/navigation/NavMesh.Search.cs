using System.Numerics;

namespace Platform.Navigation;

// Paths: A* over the spans, then pulled straight: from each corner, on to the farthest later cell of the path that
// can be seen along the mesh. The search's arrays are made once with the mesh; a generation stamp stands for clearing.
public sealed partial class NavMesh
{
    private static readonly float Diagonal2 = MathF.Sqrt(2f);

    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int[] _heap = [];
    private int[] _heapSlot = [];
    private float[] _f = [];
    private int[] _raw = [];
    private int _heapCount;
    private int _generation;

    /// <summary>
    /// The path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>, both taken onto the
    /// mesh within its snap distance. A destination on a part of the mesh the start is not joined to gives a partial
    /// path to the reachable point nearest it; a point too far from the mesh gives none. True unless invalid.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Reset();
        path.Status = NavMeshPathStatus.PathInvalid;
        var snap = Settings.SnapDistance;
        if (!FindNearest(from, snap, out var start, out var startPoint) || !FindNearest(to, snap, out var goal, out var goalPoint))
        {
            return false;
        }

        var status = NavMeshPathStatus.PathComplete;
        if (_region[start] != _region[goal])
        {
            goal = NearestInRegion(_region[start], goalPoint, out goalPoint);
            status = NavMeshPathStatus.PathPartial;
        }

        var length = Search(start, goal);
        if (length == 0)
        {
            return false;
        }

        Pull(startPoint, goalPoint, length, path);
        path.Status = status;
        return true;
    }

    /// <summary>Whether the straight way from one point to another stays on the mesh (both within its snap distance of it).</summary>
    public bool IsStraightPathClear(Vector3 from, Vector3 to)
    {
        var snap = Settings.SnapDistance;
        return FindNearest(from, snap, out var a, out var pa) && FindNearest(to, snap, out var b, out var pb) && CanSee(a, pa, b, pb);
    }

    private void AllocateSearch(int spans)
    {
        _g = new float[spans];
        _f = new float[spans];
        _parent = new int[spans];
        _seen = new int[spans];
        _closed = new int[spans];
        _heap = new int[spans];
        _heapSlot = new int[spans];
        _raw = new int[spans];
    }

    private int NearestInRegion(int region, Vector3 target, out Vector3 point)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var s = 0; s < _region.Length; s++)
        {
            if (_region[s] != region)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(SpanCenter(s), target);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s;
            }
        }

        point = SpanCenter(best);
        return best;
    }

    /// <summary>A* from one span to another; the path's spans go into <see cref="_raw"/>, start first, and their count is returned (0: none).</summary>
    private int Search(int start, int goal)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }

        var gen = _generation;
        var goalCenter = SpanCenter(goal);
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        Push(start, Heuristic(start, goalCenter));
        while (_heapCount > 0)
        {
            var s = Pop();
            if (s == goal)
            {
                return Unwind(goal);
            }

            _closed[s] = gen;
            var ys = _spanY[s];
            for (var d = 0; d < 8; d++)
            {
                var t = _links[(s * 8) + d];
                if (t < 0 || _closed[t] == gen)
                {
                    continue;
                }

                var across = d < 4 ? CellSize : CellSize * Diagonal2;
                var dy = _spanY[t] - ys;
                var g = _g[s] + MathF.Sqrt((across * across) + (dy * dy));
                if (_seen[t] != gen)
                {
                    _seen[t] = gen;
                    _g[t] = g;
                    _parent[t] = s;
                    Push(t, g + Heuristic(t, goalCenter));
                }
                else if (g < _g[t])
                {
                    _g[t] = g;
                    _parent[t] = s;
                    Decrease(t, g + Heuristic(t, goalCenter));
                }
            }
        }

        return 0;
    }

    // The eight-way grid distance, never more than a path over the grid: the search stays shortest.
    private float Heuristic(int span, Vector3 goal)
    {
        var column = _spanColumn[span];
        var dx = MathF.Abs(Origin.X + (((column % Width) + 0.5f) * CellSize) - goal.X);
        var dz = MathF.Abs(Origin.Z + (((column / Width) + 0.5f) * CellSize) - goal.Z);
        var lo = MathF.Min(dx, dz);
        var hi = MathF.Max(dx, dz);
        return hi + ((Diagonal2 - 1f) * lo);
    }

    private int Unwind(int goal)
    {
        var n = 0;
        for (var s = goal; s >= 0; s = _parent[s])
        {
            _raw[n++] = s;
        }

        Array.Reverse(_raw, 0, n);
        return n;
    }

    private void Pull(Vector3 start, Vector3 goal, int length, NavMeshPath path)
    {
        path.Add(start);
        var anchor = start;
        var anchorSpan = _raw[0];
        var i = 0;
        var last = length - 1;
        while (i < last)
        {
            var best = i + 1;
            for (var k = i + 2; k <= last; k++)
            {
                if (!CanSee(anchorSpan, anchor, _raw[k], PointOf(k, last, goal)))
                {
                    break;
                }

                best = k;
            }

            anchor = PointOf(best, last, goal);
            anchorSpan = _raw[best];
            if (best < last)
            {
                path.Add(anchor);
            }

            i = best;
        }

        path.Add(goal);
    }

    private Vector3 PointOf(int index, int last, Vector3 goal) => index == last ? goal : SpanCenter(_raw[index]);

    private void Push(int span, float f)
    {
        _f[span] = f;
        var i = _heapCount++;
        _heap[i] = span;
        _heapSlot[span] = i;
        Up(i);
    }

    private void Decrease(int span, float f)
    {
        _f[span] = f;
        Up(_heapSlot[span]);
    }

    private int Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapSlot[last] = 0;
            Down(0);
        }

        return top;
    }

    private void Up(int i)
    {
        var span = _heap[i];
        var f = _f[span];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = _heap[parent];
            if (_f[p] <= f)
            {
                break;
            }

            _heap[i] = p;
            _heapSlot[p] = i;
            i = parent;
        }

        _heap[i] = span;
        _heapSlot[span] = i;
    }

    private void Down(int i)
    {
        var span = _heap[i];
        var f = _f[span];
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _f[_heap[child + 1]] < _f[_heap[child]])
            {
                child++;
            }

            var c = _heap[child];
            if (_f[c] >= f)
            {
                break;
            }

            _heap[i] = c;
            _heapSlot[c] = i;
            i = child;
        }

        _heap[i] = span;
        _heapSlot[span] = i;
    }
}

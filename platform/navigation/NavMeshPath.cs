using System.Buffers;
using System.Numerics;

namespace Platform.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete = 0,

    /// <summary>The destination cannot be reached (it lies on another island); the path ends at the nearest point that can.</summary>
    PathPartial = 1,

    /// <summary>No path: the start or the destination is too far from any navigation mesh.</summary>
    PathInvalid = 2,
}

/// <summary>
/// A path as corners from the start to the end, with its status. Reuse one for many queries: its buffer comes from the
/// shared array pool and grows only for a path longer than any before; dispose it to give the buffer back.
/// </summary>
public sealed class NavMeshPath : IDisposable
{
    private Vector3[] _corners = [];
    private int _count;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int CornerCount => _count;

    /// <summary>The corners, start first; valid until the path is computed again.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, _count);

    /// <summary>Copies up to the buffer's length of corners; returns how many.</summary>
    public int GetCorners(Span<Vector3> into)
    {
        var n = Math.Min(into.Length, _count);
        Corners[..n].CopyTo(into);
        return n;
    }

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < _count; i++)
            {
                total += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return total;
        }
    }

    public void ClearCorners()
    {
        _count = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    public void Dispose()
    {
        if (_corners.Length > 0)
        {
            ArrayPool<Vector3>.Shared.Return(_corners);
        }

        _corners = [];
        _count = 0;
    }

    internal void Add(Vector3 corner)
    {
        if (_count == _corners.Length)
        {
            var bigger = ArrayPool<Vector3>.Shared.Rent(Math.Max(16, _corners.Length * 2));
            _corners.AsSpan(0, _count).CopyTo(bigger);
            if (_corners.Length > 0)
            {
                ArrayPool<Vector3>.Shared.Return(_corners);
            }

            _corners = bigger;
        }

        _corners[_count++] = corner;
    }

    internal void Reset() => _count = 0;

    internal ref Vector3 this[int index] => ref _corners[index];
}

/// <summary>A point found on a navigation mesh.</summary>
public readonly struct NavMeshHit
{
    public NavMeshHit(Vector3 position, float distance, NavMesh mesh)
    {
        Position = position;
        Distance = distance;
        Mesh = mesh;
    }

    /// <summary>The point on the mesh.</summary>
    public Vector3 Position { get; }

    /// <summary>How far it is from the point asked about.</summary>
    public float Distance { get; }

    public NavMesh? Mesh { get; }

    public bool Hit => Mesh is not null;
}

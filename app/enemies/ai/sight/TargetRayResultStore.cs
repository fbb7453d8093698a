using System.Numerics;
using Platform.Engine;

namespace App.Enemies.AI;

/// <summary>What the line from an enemy's eye to its target's aim point met first; none when the line was clear.</summary>
public readonly record struct TargetRayResultColumn(Vector3 OwnPos, Vector3 TargetPos, Transform? Target)
{
    /// <summary>How far either end may have moved for a stored line to stand for a new one.</summary>
    public const float Tolerance = 0.1f;

    public bool IsEqual(Vector3 ownPos, Vector3 targetPos)
        => Vector3.Distance(ownPos, OwnPos) <= Tolerance && Vector3.Distance(targetPos, TargetPos) <= Tolerance;
}

/// <summary>
/// The lines enemies cast to their targets, by their two ends (each within <see cref="TargetRayResultColumn.Tolerance"/>),
/// so that enemies standing still before a still target, or side by side, cast once. The newest
/// <see cref="Capacity"/> entries are kept, oldest first.
/// </summary>
/// <remarks>
/// A clear line is stored and found like any other: telling it from a line never cast keeps enemies that see their
/// target from casting, and appending, on every look.
/// </remarks>
public sealed class TargetRayResultStore
{
    public const int Capacity = 20;

    private readonly List<TargetRayResultColumn> _targetAnimatorColumns = new(Capacity + 1);

    public int Count => _targetAnimatorColumns.Count;

    /// <summary>Appends the entry (an equal one is not looked for) and drops the oldest beyond the capacity.</summary>
    public void Store(Vector3 ownPos, Vector3 targetPos, Transform? target)
    {
        _targetAnimatorColumns.Add(new TargetRayResultColumn(ownPos, targetPos, target));
        if (_targetAnimatorColumns.Count > Capacity)
        {
            _targetAnimatorColumns.RemoveAt(0);
        }
    }

    /// <summary>What the oldest matching line met; none both for a clear line and for no match (see <see cref="TryFind"/>).</summary>
    public Transform? Find(Vector3 ownPos, Vector3 targetPos) => TryFind(ownPos, targetPos, out var target) ? target : null;

    /// <summary>Whether a line between these ends is stored, and what it met (none: it was clear).</summary>
    public bool TryFind(Vector3 ownPos, Vector3 targetPos, out Transform? target)
    {
        foreach (var column in _targetAnimatorColumns)
        {
            if (column.IsEqual(ownPos, targetPos))
            {
                target = column.Target;
                return true;
            }
        }

        target = null;
        return false;
    }
}

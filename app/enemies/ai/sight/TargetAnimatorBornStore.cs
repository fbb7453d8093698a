using Platform.Engine;

namespace App.Enemies.AI;

/// <summary>Which object stands for a target when an enemy looks at it: its bone, or the target itself.</summary>
public readonly record struct TargetAnimatorBornColumn
{
    public TargetAnimatorBornColumn(GameObject key, GameObject target)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key.InstanceId;
        Target = target;
    }

    /// <summary>The instance id of the target object.</summary>
    public int Key { get; }

    public GameObject Target { get; }

    public bool IsEqual(int key) => Key == key;
}

/// <summary>
/// The objects enemies aim at for their targets, by the target's instance id, so that no enemy walks a target's
/// hierarchy for its bone twice. The newest <see cref="Capacity"/> entries are kept, oldest first.
/// </summary>
public sealed class TargetAnimatorBornStore
{
    public const int Capacity = 20;

    private readonly List<TargetAnimatorBornColumn> _targetAnimatorColumns = new(Capacity + 1);

    public int Count => _targetAnimatorColumns.Count;

    /// <summary>Appends the entry (an equal one is not looked for) and drops the oldest beyond the capacity.</summary>
    public void Store(GameObject key, GameObject target)
    {
        _targetAnimatorColumns.Add(new TargetAnimatorBornColumn(key, target));
        if (_targetAnimatorColumns.Count > Capacity)
        {
            _targetAnimatorColumns.RemoveAt(0);
        }
    }

    /// <summary>The object of the oldest entry for <paramref name="key"/>, or none.</summary>
    public GameObject? Find(int key)
    {
        foreach (var column in _targetAnimatorColumns)
        {
            if (column.IsEqual(key))
            {
                return column.Target;
            }
        }

        return null;
    }
}

using System.Numerics;

namespace Tolvane.Kirunes.MaterialEffectors;

/// <summary>What a changer last wrote for one property, so that an equal write is skipped.</summary>
public struct ApplyPropertyValue
{
    // Changes below about 1e-5 per component count as none: the square of that, in single precision.
    internal const float SqrEpsilon = 9.9999994e-11f;

    private int _id;
    private Vector4 _value;

    public readonly (int Id, Vector4 Value) ToProperty() => (_id, _value);

    /// <summary>Stores a changed id or value; true when either changed. A value within the tolerance keeps the stored one.</summary>
    public bool TryUpdate(int id, Vector4 value) => TryUpdate(id, value, exact: false);

    /// <summary>With <paramref name="exact"/>, any difference counts: the last step of a tween lands on its very target.</summary>
    internal bool TryUpdate(int id, Vector4 value, bool exact)
    {
        var changed = false;
        if (id != _id)
        {
            _id = id;
            changed = true;
        }

        if (exact ? value == _value : Vector4.DistanceSquared(value, _value) < SqrEpsilon)
        {
            return changed;
        }

        _value = value;
        return true;
    }
}

using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>A line through world-space points, drawn with one width and colour. Plain data; the render backend draws it.</summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _points = [Vector3.Zero, Vector3.Zero];

    public int PositionCount
    {
        get => _points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _points.Length)
            {
                Array.Resize(ref _points, value);
            }
        }
    }

    public float Width { get; set; } = 0.01f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the points are in world space (else in the object's local space).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public Vector3 GetPosition(int index) => _points[CheckIndex(index)];

    public void SetPosition(int index, Vector3 position) => _points[CheckIndex(index)] = position;

    public ReadOnlySpan<Vector3> Positions => _points;

    protected internal override void OnCloned(Component original) => _points = (Vector3[])_points.Clone();

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)_points.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_points.Length} points.");
        }

        return index;
    }
}

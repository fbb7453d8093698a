using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// A line through its points, drawn with one width and colour on its object's layer while it is enabled. Points are in
/// world space, or in the object's local space when <see cref="UseWorldSpace"/> is off; a line of fewer than two
/// points, or of no width, draws nothing.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _points = [Vector3.Zero, Vector3.Zero];
    private float _width = 0.01f;
    private float _glow;
    private int _renderQueue = -1;

    /// <summary>Lines in this queue or above are drawn over the overlay canvases (dialogs, the HUD), still behind what stands in front of them in the world: a pointer that aims at a dialog.</summary>
    public const int OverOverlaysQueue = 4000;

    /// <summary>Lines in this queue or above are drawn over everything.</summary>
    public const int OverlayQueue = 5000;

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

    /// <summary>In world units; the object's scale leaves it alone.</summary>
    public float Width
    {
        get => _width;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Width), value, "LineRenderer.Width must be zero or a positive finite number.");
            }

            _width = value;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>How strongly the line glows in its colour under bloom (a laser); 0, the default, for not at all.</summary>
    public float Glow
    {
        get => _glow;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Glow), value, "LineRenderer.Glow must be zero or a positive finite number.");
            }

            _glow = value;
        }
    }

    /// <summary>
    /// The render queue the line draws in: −1 for its own place among the world; <see cref="OverOverlaysQueue"/> and
    /// above after the overlay canvases, depth-tested against the world; <see cref="OverlayQueue"/> and above after
    /// everything, with no depth test.
    /// </summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            if (value < -1 || value > Material.MaxQueue)
            {
                throw new ArgumentOutOfRangeException(nameof(RenderQueue), value, $"A line's render queue is −1 or a number from 0 to {Material.MaxQueue}.");
            }

            _renderQueue = value;
        }
    }

    /// <summary>Whether the points are in world space (else in the object's local space).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public Vector3 GetPosition(int index) => _points[CheckIndex(index)];

    public void SetPosition(int index, Vector3 position) => _points[CheckIndex(index)] = position;

    public ReadOnlySpan<Vector3> Positions => _points;

    protected internal override void OnEnable() => Engine.Rendering.AddLine(this);

    protected internal override void OnDisable() => Engine.Rendering.RemoveLine(this);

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

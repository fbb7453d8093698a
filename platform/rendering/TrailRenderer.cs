using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// A strip that follows its object: each point stays where the object passed for <see cref="Lifetime"/> seconds of game
/// time and then fades off the end. Width and colour run from the head (0, the object) to the tail (1). Its points sit
/// in a ring of fixed size, so a steady frame allocates nothing; past <see cref="MaxPoints"/> the oldest go early.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    public const int DefaultMaxPoints = 128;

    // Each point with its birth, in one ring: a frame's expiry, laying and drawing read one array, not two.
    private RingPoint[] _ring = new RingPoint[DefaultMaxPoints];
    private int _head;
    private int _stored;
    private float _clock;

    // The newest point, kept apart from the ring: the frame's laying test and its draw compare against it.
    private Vector3 _newest;

    // The trail's node, kept: its place is read twice a frame without going through the object.
    private Transform? _transform;

    // The head as the frame was collected (null when it was not drawn): the points are written from it when first read.
    private Vector3? _drawnHead;
    private float _time = 0.5f;
    private float _minVertexDistance = 0.1f;
    private float _width = 0.1f;

    // Where the render system keeps this trail (-1: not listed).
    internal int RenderSlot = -1;

    /// <summary>Seconds a point stays.</summary>
    public float Lifetime
    {
        get => _time;
        set => _time = Positive(value, nameof(Lifetime));
    }

    /// <summary>How far the object moves before a new point is laid; the head always follows it.</summary>
    public float MinVertexDistance
    {
        get => _minVertexDistance;
        set => _minVertexDistance = FloatArgument.NotNegative(value, nameof(MinVertexDistance));
    }

    /// <summary>The width at the head, in world units, before <see cref="WidthCurve"/>.</summary>
    public float Width
    {
        get => _width;
        set => _width = FloatArgument.NotNegative(value, nameof(Width));
    }

    /// <summary>Multiplies the width from head to tail; none keeps it, a line of one width.</summary>
    public FloatCurve? WidthCurve { get; set; }

    /// <summary>The colour from head to tail; none draws it white.</summary>
    public ColorGradient? ColorGradient { get; set; }

    public EffectBlend Blend { get; set; } = EffectBlend.Additive;

    /// <summary>Whether moving lays new points; off, the trail only fades.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>The ring's size: the most points the trail holds.</summary>
    public int MaxPoints
    {
        get => _ring.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            if (value != _ring.Length)
            {
                _ring = new RingPoint[value];
                Clear();
            }
        }
    }

    /// <summary>The points laid and not yet gone, the head aside.</summary>
    public int PointCount => _stored;

    /// <summary>Removes every point; the trail starts again from where the object is.</summary>
    public void Clear()
    {
        _stored = 0;
        _head = 0;
    }

    protected internal override void OnEnable()
    {
        Engine.Rendering.AddTrail(this);
        Clear();
    }

    protected internal override void OnDisable() => Engine.Rendering.RemoveTrail(this);

    protected internal override void OnCloned(Component original)
    {
        _ring = new RingPoint[_ring.Length];
        WidthCurve = WidthCurve?.Clone();
        ColorGradient = ColorGradient?.Clone();
        RenderSlot = -1;
        Clear();
    }

    // After the frame's movement, so the points are where the object ended up.
    protected internal override void LateUpdate()
    {
        _clock += Time.DeltaTime;
        Expire();
        if (!Emitting)
        {
            return;
        }

        // Where the object is, without making the trail's own matrix, which nothing reads.
        var position = OwnTransform.PositionOnly;
        if (_stored == 0 || Vector3.DistanceSquared(position, _newest) >= _minVertexDistance * _minVertexDistance)
        {
            Lay(position);
        }
    }

    /// <summary>
    /// Adds the trail to the frame: the head at the object (while emitting), then the points newest first; the points
    /// are written when the backend first reads them (<see cref="WritePoints"/>).
    /// </summary>
    internal void CollectDraw(RenderFrame frame, int layer)
    {
        var head = OwnTransform.PositionOnly;
        var withHead = Emitting && (_stored == 0 || head != _newest);
        var count = _stored + (withHead ? 1 : 0);
        if (count < 2 || _width <= 0f)
        {
            return;
        }

        _drawnHead = withHead ? head : null;
        var first = frame.ReserveTrail(count);
        frame.Trails.Add(new TrailDraw { Source = this, FirstPoint = first, PointCount = count, Blend = Blend, Layer = layer, Index = frame.Trails.Count });
    }

    /// <summary>The points as collected this frame, into the run reserved for them.</summary>
    internal void WritePoints(Span<TrailPoint> points)
    {
        var n = 0;
        if (_drawnHead is { } head && n < points.Length)
        {
            points[n++] = Point(head, 0f);
        }

        for (var i = 0; i < _stored && n < points.Length; i++)
        {
            ref readonly var point = ref _ring[Index(_stored - 1 - i)];
            points[n++] = Point(point.Position, Math.Clamp((_clock - point.Birth) / _time, 0f, 1f));
        }

        points[n..].Clear();
    }

    private Transform OwnTransform => _transform ??= Transform;

    // The slot of the i-th stored point, oldest first.
    private int Index(int i) => (_head + i) % _ring.Length;

    private TrailPoint Point(Vector3 position, float t) => new()
    {
        Position = position,
        Width = WidthCurve is null ? _width : _width * WidthCurve.Evaluate(t),
        Color = ColorGradient?.Evaluate(t) ?? Color.White,
    };

    private void Lay(Vector3 position)
    {
        if (_stored == _ring.Length)
        {
            _head = (_head + 1) % _ring.Length;
            _stored--;
        }

        _ring[Index(_stored)] = new RingPoint(position, _clock);
        _newest = position;
        _stored++;
    }

    private void Expire()
    {
        while (_stored > 0 && _clock - _ring[_head].Birth > _time)
        {
            _head = (_head + 1) % _ring.Length;
            _stored--;
        }
    }

    private static float Positive(float value, string name)
        => value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number of seconds.");

    // A laid point and the trail's clock when it was laid.
    private readonly struct RingPoint(Vector3 position, float birth)
    {
        public readonly Vector3 Position = position;
        public readonly float Birth = birth;
    }
}

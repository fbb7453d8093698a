using System.Numerics;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Physics;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace Draskel;

/// <summary>
/// The UI's pointer on top of the engine's event system: each frame, before the UI's pointer step, it refreshes the
/// pointer input and computes the holoport arc; the UI then raycasts the pointer's ray (made at the previous frame's
/// pre-late update) and sends enter, exit, down, up, click and drag by the submit button; afterwards the pointer input
/// learns what was hit, so its laser ends there. While enabled it is the UI's only pointer.
/// </summary>
public sealed class DraskelInputModule : Behaviour, IDraskelHoloportController, IPointerRaySource
{
    public const float HoloportDistance = 10f;
    public const float HoloportDropHeight = 4f;
    public const int HoloportRaySamplingCount = 10;
    public const float HoloportP1ToP2DropConstraint = 1.5f;

    /// <summary>The pointer id: the one the desktop mouse has, whose place the module takes.</summary>
    public const int PointerIdValue = MousePointerSource.MousePointerId;

    // A float angle or distance computed from a surface lands a hair off a border that is meant to hold exactly.
    private const float BorderTolerance = 1e-3f;

    private IDraskelPointerInput? _pointerInput;
    private IDraskelHoloportInput? _holoportInput;
    private readonly ReactiveProperty<Vector3> _holoportDestination = new(Vector3.Zero);
    private int _holoportRayLength;
    private readonly Vector3[] _holoportRayPoints = new Vector3[HoloportRaySamplingCount];
    private RaycastHit _holoportHit;
    private IDisposable? _before;
    private IDisposable? _after;
    private bool _held;
    private bool _tapped;
    private Ray _ray;
    private bool _hasRay;

    public bool HoloportInputAvailable { get; private set; }

    public bool HoloportEnabled { get; set; }

    public Vector3 HoloportLimitOrigin { get; set; }

    public int HoloportLayerMask { get; set; } = PhysicsWorld.AllLayers;

    public float HoloportRadius { get; set; } = 2f;

    public float HoloportClimbLimit { get; set; } = 1.4f;

    public float HoloportDescendLimit { get; set; } = 1.4f;

    public float HoloportPitchLimit { get; set; } = 30f;

    public RaycastHit HoloportHit => _holoportHit;

    public bool IsHoloportHit { get; private set; }

    public ReadOnlyReactiveProperty<Vector3> HoloportDestination => _holoportDestination;

    /// <summary>The arc's points in use and how many there are, as last computed.</summary>
    public ReadOnlySpan<Vector3> HoloportRayPoints => _holoportRayPoints.AsSpan(0, _holoportRayLength);

    /// <summary>What stops the pointer in front of the UI; none blocks nothing.</summary>
    public DraskelRaycaster? Raycaster { get; set; }

    /// <summary>The pointer input in use.</summary>
    public IDraskelPointerInput PointerInput => _pointerInput ?? throw new InvalidOperationException($"{nameof(DraskelInputModule)} on '{GameObject.Name}' was not injected.");

    int IPointerRaySource.PointerId => PointerIdValue;

    MouseButton IPointerRaySource.Button => MouseButton.Left;

    bool IPointerRaySource.IsPressed => _held;

    bool IPointerRaySource.WasTapped => _tapped;

    /// <summary>A press that lands on another object this soon after one that opened it is the second half of a double click.</summary>
    public double DoublePressSeconds { get; set; } = 0.35;

    float IPointerRaySource.MaxDistance => Raycaster?.BlockingDistance(_ray) ?? float.PositiveInfinity;

    [Inject]
    public void Contract(IDraskelPointerInput pointerInput)
    {
        ArgumentNullException.ThrowIfNull(pointerInput);
        _pointerInput = pointerInput;
        _holoportInput = pointerInput as IDraskelHoloportInput;
        HoloportInputAvailable = _holoportInput is not null;
    }

    bool IPointerRaySource.TryGetRay(out Ray ray)
    {
        ray = _ray;
        return _hasRay;
    }

    /// <summary>
    /// The arc from <paramref name="start"/> along <paramref name="direction"/>: a curve through ten points that drops at
    /// least 4 m below the start and 1.5 m below the straight reach, cut at the first collider it meets. True when that
    /// hit is flat enough, within the climb and descend limits and within the radius of the limit origin.
    /// </summary>
    public bool ProcessHoloportInput(Vector3 start, Vector3 direction)
    {
        var p1 = start + (direction * (HoloportDistance / 2f));
        var p2 = start + (direction * HoloportDistance);
        p2.Y = MathF.Min(start.Y + (direction.Y * HoloportDistance) - HoloportP1ToP2DropConstraint, start.Y - HoloportDropHeight);
        _holoportRayLength = 0;
        var physics = Engine.GetPhysics();
        var previous = start;
        var hit = false;
        for (var i = 0; i < HoloportRaySamplingCount; i++)
        {
            var t = i / (float)(HoloportRaySamplingCount - 1);
            var point = Vector3.Lerp(Vector3.Lerp(start, p1, t), Vector3.Lerp(p1, p2, t), t);
            _holoportRayPoints[i] = point;
            _holoportRayLength++;
            var segment = point - previous;
            var length = segment.Length();
            if (length > 0f && physics.Raycast(previous, segment / length, out var found, length, HoloportLayerMask, QueryTriggerInteraction.Ignore))
            {
                _holoportHit = found;
                hit = true;
                break;
            }

            previous = point;
        }

        if (!hit)
        {
            return false;
        }

        var pitch = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, Vector3.Normalize(_holoportHit.Normal)), -1f, 1f)) * (180f / MathF.PI);
        var height = _holoportHit.Point.Y;
        var origin = HoloportLimitOrigin;
        var flat = new Vector2(_holoportHit.Point.X - origin.X, _holoportHit.Point.Z - origin.Z).Length();
        return pitch <= HoloportPitchLimit + BorderTolerance
               && height >= origin.Y - HoloportDescendLimit - BorderTolerance
               && height <= origin.Y + HoloportClimbLimit + BorderTolerance
               && flat <= HoloportRadius + BorderTolerance;
    }

    protected override void OnEnable()
    {
        // Around the UI's own pointer step (order -50 of the update phase).
        _before = Engine.Loop.AddSystem(FramePhase.Update, -60, "draskel input module", BeforePointers);
        _after = Engine.Loop.AddSystem(FramePhase.Update, -45, "draskel pointer hits", AfterPointers);
        Engine.GetUISystem().SetPointerSources([this]);
    }

    protected override void OnDisable()
    {
        _before?.Dispose();
        _after?.Dispose();
        _before = _after = null;
        var ui = Engine.GetUISystem();
        ui.SetPointerSources([ui.Mouse]);
    }

    protected override void OnDestroy() => _holoportDestination.Dispose();

    private void BeforePointers()
    {
        var pointer = PointerInput;
        pointer.UpdatePointerInfo();
        if (_holoportInput is { } holoport)
        {
            holoport.HoloportEnabled = HoloportEnabled;
            if (HoloportEnabled)
            {
                var valid = ProcessHoloportInput(holoport.HoloportStartPosition, holoport.HoloportDirection);
                IsHoloportHit = valid;
                holoport.SetHoloportPointer(_holoportRayPoints, _holoportRayLength, valid);
                if (valid)
                {
                    _holoportDestination.Value = _holoportHit.Point;
                }
            }
        }

        // The arc takes the left hand: then the UI is not pointed at, and the last hit stays.
        _hasRay = _holoportInput is not { ShouldDisableUIRaycast: true };
        _ray = pointer.GetPointerRay();
        var submit = pointer.GetSubmitButton();
        var down = submit.IsPressed();
        var up = submit.IsReleased();
        _tapped = down && up;
        if (!_tapped)
        {
            _held = down || (!up && _held);
        }
        else
        {
            _held = false;
        }
    }

    private void AfterPointers()
    {
        if (_pointerInput is not DraskelOVRPointerInput ovr)
        {
            return;
        }

        var data = Engine.GetUISystem().GetPointerData(PointerIdValue);
        var hit = _hasRay && data?.PointerEnter is not null;
        ovr.SetRaycastHit(hit, hit ? data!.WorldPosition : default);
    }
}

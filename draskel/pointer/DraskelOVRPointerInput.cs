/*
 * Merges two tracked controllers into one UI ray, one submit and one cancel button, a laser line
 * and a holoport arc. Contract must run first, because it fills the anchors, the runtime and the
 * key binds that the other methods use. A loop begun in Start calls UpdatePointerRay at each
 * PreLateUpdate, which picks the hand, stores the pose of its tip and draws from the hit and arc
 * data handed in so far. UpdatePointerInfo later publishes that stored pose as the ray that
 * GetPointerRay returns.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Tasks;
using Platform.XR;

namespace Draskel;

/// <summary>
/// The controllers as the UI pointer: the ray comes from the tip of the hand in use (the right when both are), the
/// laser is drawn on that hand by the laser behaviour, and the left hand aims and draws the holoport arc. On the
/// desktop a wanted laser also frees the cursor, so the mouse points at menus instead of turning the head.
/// </summary>
public sealed class DraskelOVRPointerInput : Behaviour, IDraskelPointerInput, IDraskelLaserBeamController, IDraskelHoloportInput
{
    private DraskelOVRPointerAnchorLeft? _pointerAnchorLeft;
    private DraskelOVRPointerAnchorRight? _pointerAnchorRight;
    private Transform? _pointerAnchorLeftTransform;
    private Transform? _pointerAnchorRightTransform;
    private LaserBeamBehavior _laserBeamBehavior = LaserBeamBehavior.Off;
    private DraskelOVRPointerKeyBindController? _ovrPointerKeyBindController;
    private IDraskelOVRPointerKeyBind? _ovrPointerKeyBind;
    private IDraskelPointerKeyMask? _pointerKeyMask;
    private IXRControllerInput? _runtime;
    private CursorCapture? _cursor;
    /// <summary>
    /// Non-null while this pointer holds the cursor free; disposing it gives the hold back.
    /// </summary>
    private IDisposable? _cursorHold;
    private Vector3 _startPoint;
    private Vector3 _forward = -Vector3.UnitZ;
    /// <summary>
    /// Has meaning only while _isHittingRayCastTarget is true; a miss leaves the older point in
    /// place.
    /// </summary>
    private Vector3 _endPoint;
    private bool _isHittingRayCastTarget;
    private Ray _pointerRay;
    private VRHand _activeHand = VRHand.Right;
    /// <summary>
    /// The caller's array itself, not a copy, so later writes to it show in the next arc drawn.
    /// </summary>
    private Vector3[] _holoportPoints = [];
    private int _holoportPointLength;
    private bool _isHoloportHitValid;
    private bool _isForceHide;

    /// <summary>Which buttons submit and cancel; set before injection.</summary>
    public OVRUIKeyBindDefinition KeyBindDefinition { get; set; } = new(VRHand.Right, RawButton.LIndexTrigger | RawButton.X, RawButton.Y, RawButton.RIndexTrigger | RawButton.A, RawButton.B);

    public bool HoloportEnabled { get; set; }

    public bool ShouldDisableUIRaycast { get; private set; }

    public Vector3 HoloportStartPosition { get; private set; }

    public Vector3 HoloportDirection { get; private set; } = -Vector3.UnitZ;

    public LaserBeamBehavior CurrentBehaviour => _laserBeamBehavior;

    public bool IsForceHidden => _isForceHide;

    public VRHand ActiveHand => _activeHand;

    public bool IsHittingRayCastTarget => _isHittingRayCastTarget;

    public DraskelOVRPointerKeyBindController KeyBindController => _ovrPointerKeyBindController ?? throw NotInjected();

    [Inject]
    public void Contract(DraskelOVRPointerAnchorLeft pointerAnchorLeft, DraskelOVRPointerAnchorRight pointerAnchorRight, IXRControllerInput runtime, [InjectOptional] CursorCapture? cursor)
    {
        ArgumentNullException.ThrowIfNull(pointerAnchorLeft);
        ArgumentNullException.ThrowIfNull(pointerAnchorRight);
        ArgumentNullException.ThrowIfNull(runtime);
        _pointerAnchorLeft = pointerAnchorLeft;
        _pointerAnchorRight = pointerAnchorRight;
        _pointerAnchorLeftTransform = pointerAnchorLeft.transform;
        _pointerAnchorRightTransform = pointerAnchorRight.transform;
        _runtime = runtime;
        _cursor = cursor;
        _pointerRay = default;
        // Reads KeyBindDefinition once, so a definition assigned after this call changes no
        // button. The two interface fields below refer to this same object, one for reading
        // buttons and one for masking them.
        _ovrPointerKeyBindController = new DraskelOVRPointerKeyBindController(KeyBindDefinition, runtime);
        _ovrPointerKeyBind = _ovrPointerKeyBindController;
        _pointerKeyMask = _ovrPointerKeyBindController;
        HoloportEnabled = false;
        ShouldDisableUIRaycast = false;
        _activeHand = VRHand.Right;
        // Catches up with a behaviour set before injection, when there was no cursor to hold.
        ApplyCursor();
    }

    public void UpdatePointerInfo()
    {
        _pointerRay = new Ray(_startPoint, _forward);
        // Each refresh starts as a miss; without this an old hit would keep ending the laser at
        // _endPoint after the pointer has left the UI.
        _isHittingRayCastTarget = false;

        // The arc always comes from the left hand.
        if (_pointerAnchorLeftTransform is { } left)
        {
            HoloportStartPosition = left.Position;
            HoloportDirection = left.Forward;
        }
    }

    public Ray GetPointerRay() => _pointerRay;

    public IButtonInput GetSubmitButton() => (_ovrPointerKeyBind ?? throw NotInjected()).SubmitButton;

    public IButtonInput GetCancelButton() => (_ovrPointerKeyBind ?? throw NotInjected()).CancelButton;

    public Vector2 GetScrollDelta() => Vector2.Zero;

    public void SetBehavior(LaserBeamBehavior behavior)
    {
        _laserBeamBehavior = behavior;
        ApplyCursor();
    }

    public void ForceHide()
    {
        // Hiding the lines is not enough, as the next UpdatePointerRay would draw them again; the
        // flag stops that.
        _isForceHide = true;
        _pointerAnchorLeft?.Hide();
        _pointerAnchorRight?.Hide();
    }

    /// <summary>
    /// Shows nothing itself; the lines return in the next UpdatePointerRay that finds an active
    /// controller.
    /// </summary>
    public void ResumeFromForceHide() => _isForceHide = false;

    /// <summary>
    /// Only stores the arc; UpdatePointerRay draws it while HoloportEnabled is set. A length beyond
    /// the array is clamped when drawn, so 5 points with length 8 draw 5.
    /// </summary>
    public void SetHoloportPointer(Vector3[] points, int length, bool isValid)
    {
        _holoportPoints = points;
        _holoportPointLength = length;
        _isHoloportHitValid = isValid;
    }

    /// <summary>What the module found under the ray this frame; a hit ends the laser there.</summary>
    public void SetRaycastHit(bool isHit, Vector3 worldPosition)
    {
        // Has to come after UpdatePointerInfo, which clears this flag, and before
        // UpdatePointerRay, which chooses the laser's length by it.
        _isHittingRayCastTarget = isHit;
        if (isHit)
        {
            _endPoint = worldPosition;
        }
    }

    /// <summary>Chooses the hand, computes next frame's ray from its tip and draws the laser and the arc.</summary>
    public void UpdatePointerRay()
    {
        var runtime = _runtime ?? throw NotInjected();
        var active = runtime.ActiveController;
        if ((active & Controller.RTouch) != 0)
        {
            _activeHand = VRHand.Right;
        }
        else if ((active & Controller.LTouch) != 0)
        {
            _activeHand = VRHand.Left;
        }
        else
        {
            // With neither controller active, the last hand, ray, masks and drawn lines stay as
            // they are.
            return;
        }

        var left = _pointerAnchorLeft!;
        var right = _pointerAnchorRight!;
        if (_isForceHide)
        {
            left.Hide();
            right.Hide();
            return;
        }

        DraskelOVRPointerAnchor anchor = _activeHand == VRHand.Right ? right : left;
        (_activeHand == VRHand.Right ? (DraskelOVRPointerAnchor)left : right).Hide();
        _ovrPointerKeyBindController!.SetActiveHand(_activeHand);
        if (HoloportEnabled)
        {
            // The left buttons are masked even while the right hand points, so the hand that aims
            // the arc does not also click UI.
            _pointerKeyMask!.MaskSubmit(VRHand.Left);
            _pointerKeyMask.MaskCancel(VRHand.Left);
        }
        else
        {
            _pointerKeyMask!.UnmaskSubmit(VRHand.Left);
            _pointerKeyMask.UnmaskCancel(VRHand.Left);
        }

        // Holoport on with the right hand active gives false, so a right laser and a left arc can
        // show together; with the left hand active it gives true and only the arc is drawn.
        ShouldDisableUIRaycast = HoloportEnabled && _activeHand == VRHand.Left;
        _startPoint = anchor.Transform.Position;
        _forward = anchor.Transform.Forward;
        if (HoloportEnabled)
        {
            left.DrawHoloport(_holoportPoints, _holoportPointLength, _isHoloportHitValid);
        }
        else
        {
            // Clears an arc from an earlier frame; if the left hand points, the switch below shows
            // its line again when the behaviour asks for it.
            left.Hide();
        }

        // Here anchor is the left one, whose line renderer already holds the arc; going on would
        // replace the arc with a two-point laser or hide it.
        if (ShouldDisableUIRaycast)
        {
            return;
        }

        switch (_laserBeamBehavior)
        {
            // With On, a hit ends the line at _endPoint and a miss uses the full-length case
            // below. OnWhenHitTarget without a hit has no case of its own, so it lands in default
            // together with Off.
            case LaserBeamBehavior.On when _isHittingRayCastTarget:
            case LaserBeamBehavior.OnWhenHitTarget when _isHittingRayCastTarget:
                anchor.DrawHit(_startPoint, _endPoint);
                break;
            case LaserBeamBehavior.On:
                anchor.DrawNonHit(_startPoint, _forward);
                break;
            default:
                anchor.Hide();
                break;
        }
    }

    protected override void Start() => PointerLoop(DestroyCancellationToken).Forget();

    protected override void OnDestroy()
    {
        _cursorHold?.Dispose();
        _cursorHold = null;
    }

    private async ValueTask PointerLoop(CancellationToken ct)
    {
        // Cancellation comes back as true instead of as an exception, so destroying the object
        // ends the loop quietly.
        while (!await Frame.Next(FramePhase.PreLateUpdate, ct).SuppressCancellationThrow())
        {
            UpdatePointerRay();
        }
    }

    // A laser wanted for menus means the cursor is the pointer: it stays free, and mouse-look stops.
    private void ApplyCursor()
    {
        if (_cursor is null)
        {
            return;
        }

        var wanted = _laserBeamBehavior is LaserBeamBehavior.On or LaserBeamBehavior.OnWhenHitTarget;
        // Acts only when the wanted state changes: going from On to OnWhenHitTarget keeps the hold
        // already taken, so one Dispose is enough to release it.
        if (wanted && _cursorHold is null)
        {
            _cursorHold = _cursor.HoldFree();
        }
        else if (!wanted && _cursorHold is not null)
        {
            _cursorHold.Dispose();
            _cursorHold = null;
        }
    }

    private InvalidOperationException NotInjected() => new($"{nameof(DraskelOVRPointerInput)} on '{GameObject.Name}' was not injected.");
}

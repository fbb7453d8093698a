using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;

namespace Platform.XR;

/// <summary>
/// The VR runtime on the desktop: a head and two controllers that the keyboard and mouse, a gamepad or a test script
/// drive. Once per frame, before behaviours update, it gathers its drivers' input, turns the head, moves the hands,
/// and works out what went down and up. Get the engine's one with <see cref="XREngineExtensions.GetDesktopHeadset"/>.
/// </summary>
public sealed partial class DesktopHeadset : IXRRuntime, IXRTrackingOrigin, IDisposable
{
    public const float DefaultEyeHeight = 1.6f;

    /// <summary>The most vibration calls kept for reading back.</summary>
    public const int VibrationHistoryCapacity = 256;

    private readonly ITime _time;
    private readonly IWindow _window;
    private readonly CursorCapture _cursor;
    private readonly IHeadsetAim? _aim;
    private readonly IGamepadRumbleBackend? _rumble;
    private readonly HeadsetBinds _binds;
    private readonly List<IHeadsetDriver> _drivers = new();
    private readonly HeadsetFrameInput _frame = new();
    private readonly SimulatedHands _hands;
    private readonly float[] _triggers = new float[5];
    private readonly Vector2[] _sticks = new Vector2[3];
    private readonly List<VibrationRecord> _vibrations = new();
    private readonly List<TrackingOriginType> _trackingOriginChanges = new();
    private readonly IDisposable? _loop;
    private RawButton _held;
    private RawButton _down;
    private RawButton _up;
    private RawButton _suppressed;
    private RawButton _kept;
    private RawButton _driversHeld;
    private RawTouch _touched;
    private RawTouch _touchDown;
    private RawTouch _touchUp;
    private RawNearTouch _near;
    private RawNearTouch _nearDown;
    private RawNearTouch _nearUp;
    private float _yaw;
    private float _pitch;
    private Vector2? _aimScreen;
    private Pose _left = Pose.Identity;
    private Pose _right = Pose.Identity;
    private Vector3 _leftVelocity;
    private Vector3 _rightVelocity;
    private Vector3 _leftAngular;
    private Vector3 _rightAngular;
    private bool _posed;
    private TrackingOriginType _trackingOrigin = TrackingOriginType.FloorLevel;
    private (float Frequency, float Amplitude) _leftVibration;
    private (float Frequency, float Amplitude) _rightVibration;

    /// <summary>A headset polled by the engine's loop, driven by its keyboard and mouse and its first gamepad.</summary>
    public DesktopHeadset(Engine.Engine engine, HeadsetBinds binds)
        : this(engine.Time, engine.Backend.Window, engine.GetCursorCapture(), binds, new CameraHeadsetAim(engine), engine.Backend.Input as IGamepadRumbleBackend)
    {
        AddDriver(new KeyboardMouseHeadsetDriver(engine.Input, engine.Backend.Window, _cursor, binds, engine.GetTextEntry()));
        AddDriver(new GamepadHeadsetDriver(engine.Input, _cursor, binds));

        // After input is read and before anything in the frame reads the headset.
        _loop = engine.Loop.AddSystem(Tasks.FramePhase.EarlyUpdate, -40, "desktop headset", Update);
    }

    /// <summary>A headset updated by hand through <see cref="Update"/>, with the drivers its caller adds.</summary>
    public DesktopHeadset(ITime time, IWindow window, CursorCapture cursor, HeadsetBinds binds, IHeadsetAim? aim = null, IGamepadRumbleBackend? rumble = null)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(cursor);
        ArgumentNullException.ThrowIfNull(binds);
        _time = time;
        _window = window;
        _cursor = cursor;
        _binds = binds;
        _aim = aim;
        _rumble = rumble;
        _hands = new SimulatedHands(binds.Hands);
        HeadPose = new Pose(new Vector3(0f, EyeHeight, 0f), Quaternion.Identity);
    }

    public HeadsetBinds Binds => _binds;

    public CursorCapture Cursor => _cursor;

    public Controller ActiveController { get; private set; } = Controller.Touch;

    public Pose HeadPose { get; private set; }

    public float EyeHeight { get; set; } = DefaultEyeHeight;

    public bool HasInputFocus => _window.HasFocus;

    public bool IsUserPresent => _window.HasFocus;

    /// <summary>Where the aim is on the screen, in window pixels: the centre while the cursor is captured.</summary>
    public Vector2 AimScreenPoint => _cursor.IsCaptured || _aimScreen is not { } aim ? ScreenCentre : aim;

    /// <summary>
    /// The scene's object that the tracked head and hands are placed under, when it has one: the aim through the cursor
    /// is brought into its space, so a hand's ray meets the point under the cursor whatever the camera's place.
    /// </summary>
    public Transform? TrackingSpace { get; set; }

    /// <summary>The layers of what a reaching hand stops at: the things a hand may grab, not the hands themselves.</summary>
    public int ReachLayerMask { get; set; } = Physics.PhysicsWorld.AllLayers;

    /// <summary>True while the list of binds shows over the game (F1 by default).</summary>
    public bool IsBindsOverlayShown { get; set; }

    /// <summary>The device the player pressed something on last; prompts name its inputs first.</summary>
    public HeadsetDevice LastUsedDevice { get; private set; } = HeadsetDevice.KeyboardMouse;

    /// <summary>Raised when a press comes from the other device than the last one.</summary>
    public event Action<HeadsetDevice>? LastUsedDeviceChanged;

    /// <summary>The latest vibration calls, oldest first.</summary>
    public IReadOnlyList<VibrationRecord> Vibrations => _vibrations;

    public event Action? Recentered;

    public TrackingOriginType TrackingOrigin
    {
        get => _trackingOrigin;
        set
        {
            if (_trackingOrigin != value)
            {
                _trackingOrigin = value;
                _trackingOriginChanges.Add(value);
            }
        }
    }

    /// <summary>Every change of the tracking origin since start-up, in order: the desktop has no origin to move, so it records them.</summary>
    public IReadOnlyList<TrackingOriginType> TrackingOriginChanges => _trackingOriginChanges;

    public bool IsLookSuspended { get; set; }

    public void ResetHeadYaw()
    {
        _yaw = 0f;
        _pitch = 0f;
        HeadPose = new Pose(HeadPose.Position, Quaternion.Identity);
    }

    private Vector2 ScreenCentre => new(_window.Width / 2f, _window.Height / 2f);

    public void AddDriver(IHeadsetDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        _drivers.Add(driver);
    }

    /// <summary>The vibration a controller is set to now.</summary>
    public (float Frequency, float Amplitude) GetVibration(Controller controller) => controller switch
    {
        Controller.LTouch => _leftVibration,
        Controller.RTouch => _rightVibration,
        _ => throw new ArgumentOutOfRangeException(nameof(controller), controller, "Ask for one controller, LTouch or RTouch."),
    };

    public void SetControllerVibration(float frequency, float amplitude, Controller controllers)
    {
        var mask = Resolve(controllers);
        var setting = (Math.Clamp(frequency, 0f, 1f), Math.Clamp(amplitude, 0f, 1f));
        if ((mask & Controller.LTouch) != 0)
        {
            _leftVibration = setting;
            Record(Controller.LTouch, setting);
        }

        if ((mask & Controller.RTouch) != 0)
        {
            _rightVibration = setting;
            Record(Controller.RTouch, setting);
        }

        // A gamepad has one motor on each side: the left controller's strength drives the left one.
        _rumble?.SetGamepadRumble(_leftVibration.Frequency > 0f ? _leftVibration.Amplitude : 0f, _rightVibration.Frequency > 0f ? _rightVibration.Amplitude : 0f);
    }

    public void ClearVibrationHistory() => _vibrations.Clear();

    /// <summary>One frame: the drivers' input, then head, hands, controls and their changes.</summary>
    public void Update()
    {
        var delta = _time.UnscaledDeltaTime;
        _frame.Clear();
        foreach (var driver in _drivers)
        {
            driver.Contribute(_frame, delta);
            if (driver is IHeadsetDeviceDriver { PressedThisFrame: true } device && device.Device != LastUsedDevice)
            {
                LastUsedDevice = device.Device;
                LastUsedDeviceChanged?.Invoke(LastUsedDevice);
            }
        }

        ActiveController = (_frame.Connected ?? Controller.Touch) & Controller.Touch;
        var commands = _frame.Commands;
        if ((commands & HeadsetCommand.FreeCursor) != 0)
        {
            _cursor.Release();
        }

        if ((commands & HeadsetCommand.ToggleBindsOverlay) != 0)
        {
            IsBindsOverlayShown = !IsBindsOverlayShown;
        }

        var recentred = (commands & HeadsetCommand.Recentre) != 0;
        Turn(recentred);
        var pressedByDrivers = _frame.Held & ~_driversHeld;
        _driversHeld = _frame.Held;
        var take = KeepOrLetGo(pressedByDrivers);
        _frame.Press(_kept);
        UpdatePoses(delta, _frame.Held, take);
        _frame.Press(_kept);
        UpdateControls(_frame.Held);
        if (recentred)
        {
            Recentered?.Invoke();
        }
    }

    public void Dispose() => _loop?.Dispose();

    /// <summary>The grips a take from the pocket keeps closed until they are let go.</summary>
    public RawButton KeptGrips => _kept;

    // A take keeps its grip closed; pressing a kept grip's own control, or asking for a take again, opens it, and the
    // control stays open until it is released, as a swing's does. Returns where a new take reaches, if one starts.
    private TakeReach KeepOrLetGo(RawButton pressedByDrivers)
    {
        var letGo = _kept & pressedByDrivers;
        var asked = _frame.TakeStarted || _frame.TakeFromHolderStarted;
        if (asked && _kept != RawButton.None)
        {
            letGo |= _kept;
        }

        if (letGo != RawButton.None)
        {
            _kept &= ~letGo;
            _suppressed |= letGo & _frame.Held;
            return TakeReach.None;
        }

        return _frame.TakeStarted ? TakeReach.Pocket : _frame.TakeFromHolderStarted ? TakeReach.CameraHolder : TakeReach.None;
    }

    private void Turn(bool recentred)
    {
        if (recentred)
        {
            _yaw = 0f;
            _pitch = 0f;
        }

        var look = IsLookSuspended ? Vector2.Zero : _frame.LookDegrees;
        _yaw = MathUtil.Wrap360(_yaw - look.X);
        _pitch = Math.Clamp(_pitch + look.Y, -_binds.MaxPitchDegrees, _binds.MaxPitchDegrees);
        var rotation = Quaternion.CreateFromYawPitchRoll(_yaw * MathUtil.Deg2Rad, _pitch * MathUtil.Deg2Rad, 0f);
        HeadPose = _frame.HeadPose ?? new Pose(new Vector3(0f, EyeHeight, 0f), rotation);
        if (_frame.AimScreenPoint is { } placed)
        {
            _aimScreen = placed;
        }

        if (_frame.AimScreenMove != Vector2.Zero)
        {
            var moved = (_aimScreen ?? ScreenCentre) + _frame.AimScreenMove;
            _aimScreen = Vector2.Clamp(moved, Vector2.Zero, new Vector2(_window.Width, _window.Height));
        }
    }

    private void UpdatePoses(float delta, RawButton raw, TakeReach takeStarted)
    {
        var head = HeadPose;
        var reaching = (_frame.Gestures & HandGesture.Reach) != 0;
        var aimTarget = reaching
            ? _aim?.ResolveReach(AimScreenPoint, head, TrackingSpace, SimulatedHands.ArmReachMetres, ReachLayerMask) ?? head.Position + (head.Forward * SimulatedHands.ArmReachMetres)
            : _aim?.Resolve(AimScreenPoint, head, TrackingSpace) ?? head.Position + (head.Forward * CameraHeadsetAim.DefaultDistance);
        var (open, close) = _hands.Update(delta, head, aimTarget, _frame.Gestures, _frame.SwingStarted, takeStarted,
            (raw & RawButton.LHandTrigger) != 0, (raw & RawButton.RHandTrigger) != 0);
        _kept = (_kept | close) & ~open;
        _suppressed |= open;
        var left = _frame.LeftControllerPose ?? _hands.Left;
        var right = _frame.RightControllerPose ?? _hands.Right;
        if (_posed && delta > 0f)
        {
            (_leftVelocity, _leftAngular) = Motion(_left, left, delta);
            (_rightVelocity, _rightAngular) = Motion(_right, right, delta);
        }
        else
        {
            _leftVelocity = _rightVelocity = _leftAngular = _rightAngular = Vector3.Zero;
        }

        _left = left;
        _right = right;
        _posed = true;
    }

    private static (Vector3 Linear, Vector3 Angular) Motion(in Pose from, in Pose to, float delta)
    {
        var linear = (to.Position - from.Position) / delta;
        var turn = Quaternion.Normalize(to.Rotation * Quaternion.Inverse(from.Rotation));
        if (turn.W < 0f)
        {
            turn = Quaternion.Negate(turn);
        }

        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (turn.W * turn.W)));
        if (sin < 1e-6f)
        {
            return (linear, Vector3.Zero);
        }

        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        var axis = new Vector3(turn.X, turn.Y, turn.Z) / sin;
        return (linear, axis * (angle / delta));
    }

    private void UpdateControls(RawButton raw)
    {
        // A grip opened by a swing stays open until every driver has let it go.
        _suppressed &= raw;
        var connected = ButtonsOf(ActiveController);
        var held = raw & ~_suppressed & connected;
        var tapped = _frame.Tapped & connected;
        var previous = _held;
        _held = held;
        _down = (held & ~previous) | tapped;
        _up = (~held & previous) | tapped;

        for (var i = 1; i < _triggers.Length; i++)
        {
            var axis = (RawAxis1D)i;
            var own = ControllerOf(axis);
            var open = (TriggerControls.ButtonOf(axis) & _suppressed) != 0;
            _triggers[i] = (ActiveController & own) != 0 && !open ? _frame.Trigger(axis) : 0f;
        }

        for (var i = 1; i < _sticks.Length; i++)
        {
            var axis = (RawAxis2D)i;
            _sticks[i] = (ActiveController & ControllerOf(axis)) != 0 ? _frame.Stick(axis) : Vector2.Zero;
        }

        var touched = (_frame.Touched | ImpliedTouches(held)) & TouchesOf(ActiveController);
        var touchTapped = _frame.TouchTapped & TouchesOf(ActiveController);
        var touchedBefore = _touched;
        _touched = touched;
        _touchDown = (touched & ~touchedBefore) | touchTapped;
        _touchUp = (~touched & touchedBefore) | touchTapped;

        var near = (_frame.NearTouched | ImpliedNearTouches(touched)) & NearTouchesOf(ActiveController);
        var nearTapped = _frame.NearTapped & NearTouchesOf(ActiveController);
        var nearBefore = _near;
        _near = near;
        _nearDown = (near & ~nearBefore) | nearTapped;
        _nearUp = (~near & nearBefore) | nearTapped;
    }

    // A finger that presses a control touches it; a pulled trigger or a pushed stick is touched too.
    private RawTouch ImpliedTouches(RawButton held)
    {
        var touches = RawTouch.None;
        if ((held & RawButton.A) != 0)
        {
            touches |= RawTouch.A;
        }

        if ((held & RawButton.B) != 0)
        {
            touches |= RawTouch.B;
        }

        if ((held & RawButton.X) != 0)
        {
            touches |= RawTouch.X;
        }

        if ((held & RawButton.Y) != 0)
        {
            touches |= RawTouch.Y;
        }

        if ((held & RawButton.LIndexTrigger) != 0 || _frame.Trigger(RawAxis1D.LIndexTrigger) > 0f)
        {
            touches |= RawTouch.LIndexTrigger;
        }

        if ((held & RawButton.RIndexTrigger) != 0 || _frame.Trigger(RawAxis1D.RIndexTrigger) > 0f)
        {
            touches |= RawTouch.RIndexTrigger;
        }

        if ((held & RawButton.LThumbstick) != 0 || _frame.Stick(RawAxis2D.LThumbstick) != Vector2.Zero)
        {
            touches |= RawTouch.LThumbstick;
        }

        if ((held & RawButton.RThumbstick) != 0 || _frame.Stick(RawAxis2D.RThumbstick) != Vector2.Zero)
        {
            touches |= RawTouch.RThumbstick;
        }

        return touches;
    }

    // A finger that touches is near.
    private static RawNearTouch ImpliedNearTouches(RawTouch touched)
    {
        var near = RawNearTouch.None;
        if ((touched & RawTouch.LIndexTrigger) != 0)
        {
            near |= RawNearTouch.LIndexTrigger;
        }

        if ((touched & RawTouch.RIndexTrigger) != 0)
        {
            near |= RawNearTouch.RIndexTrigger;
        }

        if ((touched & (RawTouch.X | RawTouch.Y | RawTouch.LThumbstick | RawTouch.LThumbRest)) != 0)
        {
            near |= RawNearTouch.LThumbButtons;
        }

        if ((touched & (RawTouch.A | RawTouch.B | RawTouch.RThumbstick | RawTouch.RThumbRest)) != 0)
        {
            near |= RawNearTouch.RThumbButtons;
        }

        return near;
    }

    private void Record(Controller controller, (float Frequency, float Amplitude) setting)
    {
        if (_vibrations.Count == VibrationHistoryCapacity)
        {
            _vibrations.RemoveAt(0);
        }

        _vibrations.Add(new VibrationRecord(_time.FrameCount, controller, setting.Frequency, setting.Amplitude));
    }
}

/// <summary>One vibration setting of one controller, with the frame it was made in.</summary>
public readonly record struct VibrationRecord(long Frame, Controller Controller, float Frequency, float Amplitude);

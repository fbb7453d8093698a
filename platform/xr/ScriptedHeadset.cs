using System.Numerics;

namespace Platform.XR;

/// <summary>
/// The headset as tests drive it: controls held until released, taps that go down and up within the next frame,
/// trigger and stick values, gestures, and poses that replace the simulated ones.
/// </summary>
public sealed class ScriptedHeadset : IHeadsetDriver
{
    private readonly float[] _triggers = new float[5];
    private readonly Vector2[] _sticks = new Vector2[3];
    private RawButton _held;
    private RawButton _tapped;
    private RawTouch _touched;
    private RawTouch _touchTapped;
    private RawNearTouch _nearTouched;
    private RawNearTouch _nearTapped;
    private HandGesture _gestures;
    private bool _swing;
    private bool _take;
    private bool _takeFromHolder;
    private HeadsetCommand _commands;
    private Vector2 _look;
    private Vector2? _aim;

    /// <summary>Replaces the simulated head while set.</summary>
    public Pose? HeadPose { get; set; }

    public Pose? LeftControllerPose { get; set; }

    public Pose? RightControllerPose { get; set; }

    /// <summary>Which controllers are connected; none leaves both.</summary>
    public Controller? Connected { get; set; }

    /// <summary>Holds the buttons from the next frame until released; a trigger button also reads fully pressed.</summary>
    public void Press(RawButton buttons) => _held |= buttons;

    public void Release(RawButton buttons) => _held &= ~buttons;

    /// <summary>A press and a release that both fall within the next frame.</summary>
    public void Tap(RawButton buttons) => _tapped |= buttons;

    public void Touch(RawTouch touches) => _touched |= touches;

    public void Untouch(RawTouch touches) => _touched &= ~touches;

    public void TapTouch(RawTouch touches) => _touchTapped |= touches;

    public void NearTouch(RawNearTouch nearTouches) => _nearTouched |= nearTouches;

    public void UnnearTouch(RawNearTouch nearTouches) => _nearTouched &= ~nearTouches;

    public void TapNearTouch(RawNearTouch nearTouches) => _nearTapped |= nearTouches;

    /// <summary>Holds a trigger at a value (0..1) until set again.</summary>
    public void SetTrigger(RawAxis1D axis, float value) => _triggers[(int)axis] = Math.Clamp(value, 0f, 1f);

    /// <summary>Holds a stick at a deflection until set again.</summary>
    public void SetStick(RawAxis2D axis, Vector2 value) => _sticks[(int)axis] = value;

    public void HoldGesture(HandGesture gesture) => _gestures |= gesture;

    public void ReleaseGesture(HandGesture gesture) => _gestures &= ~gesture;

    /// <summary>Starts a swing of the holding hand in the next frame.</summary>
    public void Swing() => _swing = true;

    /// <summary>Starts a take from the item pocket in the next frame (or lets go of what a take holds).</summary>
    public void TakeFromPocket() => _take = true;

    /// <summary>Starts a take from the camera holder in the next frame (or lets go of what a take holds).</summary>
    public void TakeFromHolder() => _takeFromHolder = true;

    /// <summary>Runs commands in the next frame.</summary>
    public void Command(HeadsetCommand commands) => _commands |= commands;

    /// <summary>Turns the head by degrees (right, up) in the next frame.</summary>
    public void Look(Vector2 degrees) => _look += degrees;

    /// <summary>Places the aim at a window pixel in the next frame.</summary>
    public void AimAt(Vector2 screenPoint) => _aim = screenPoint;

    /// <summary>Lets go of everything and forgets the poses.</summary>
    public void ReleaseAll()
    {
        _held = RawButton.None;
        _touched = RawTouch.None;
        _nearTouched = RawNearTouch.None;
        _gestures = HandGesture.None;
        Array.Clear(_triggers);
        Array.Clear(_sticks);
        HeadPose = null;
        LeftControllerPose = null;
        RightControllerPose = null;
    }

    public void Contribute(HeadsetFrameInput frame, float unscaledDeltaTime)
    {
        frame.Press(_held);
        frame.Tapped |= _tapped;
        frame.Touched |= _touched;
        frame.TouchTapped |= _touchTapped;
        frame.NearTouched |= _nearTouched;
        frame.NearTapped |= _nearTapped;
        frame.Gestures |= _gestures;
        frame.SwingStarted |= _swing;
        frame.TakeStarted |= _take;
        frame.TakeFromHolderStarted |= _takeFromHolder;
        frame.Commands |= _commands;
        frame.LookDegrees += _look;
        if (_aim is { } aim)
        {
            frame.AimScreenPoint = aim;
        }

        for (var i = 1; i < _triggers.Length; i++)
        {
            if (_triggers[i] > 0f)
            {
                // As on a gamepad, a trigger's button goes down half way.
                frame.SetTrigger((RawAxis1D)i, _triggers[i]);
                if (_triggers[i] >= 0.5f)
                {
                    frame.Held |= TriggerControls.ButtonOf((RawAxis1D)i);
                }
            }
        }

        for (var i = 1; i < _sticks.Length; i++)
        {
            frame.AddStick((RawAxis2D)i, _sticks[i]);
        }

        frame.HeadPose ??= HeadPose;
        frame.LeftControllerPose ??= LeftControllerPose;
        frame.RightControllerPose ??= RightControllerPose;
        frame.Connected ??= Connected;
        _tapped = RawButton.None;
        _touchTapped = RawTouch.None;
        _nearTapped = RawNearTouch.None;
        _swing = false;
        _take = false;
        _takeFromHolder = false;
        _commands = HeadsetCommand.None;
        _look = Vector2.Zero;
        _aim = null;
    }

}

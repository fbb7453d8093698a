using System.Numerics;

namespace Platform.XR;

/// <summary>The hand gestures the desktop can put the simulated hands in.</summary>
[Flags]
public enum HandGesture
{
    None = 0,

    /// <summary>The left hand, with the shield, raised in front of the face.</summary>
    ShieldRaise = 1 << 0,

    /// <summary>The holding hand at the mouth.</summary>
    Drink = 1 << 1,

    /// <summary>The holding hand on the other arm.</summary>
    Inject = 1 << 2,

    /// <summary>Both hands together in front of the chest.</summary>
    TwoHandPose = 1 << 3,

    /// <summary>The right hand (the left with <see cref="ReachWithLeft"/>) out to what the player aims at, within arm's reach.</summary>
    Reach = 1 << 4,

    /// <summary>Held with <see cref="Reach"/>: the left hand reaches instead of the right.</summary>
    ReachWithLeft = 1 << 5,
}

/// <summary>What the desktop headset does besides the controls.</summary>
[Flags]
public enum HeadsetCommand
{
    None = 0,

    /// <summary>The head's present heading becomes forward.</summary>
    Recentre = 1 << 0,

    /// <summary>Lets the cursor go.</summary>
    FreeCursor = 1 << 1,

    /// <summary>Shows or hides the list of binds over the game.</summary>
    ToggleBindsOverlay = 1 << 2,
}

/// <summary>
/// One frame of what the drivers ask of the headset, filled afresh each frame: held controls (all drivers together),
/// taps that go down and up within the frame, analogue values, head turns, the aim, gestures and commands.
/// </summary>
public sealed class HeadsetFrameInput
{
    private readonly float[] _triggers = new float[5];
    private readonly Vector2[] _sticks = new Vector2[3];

    public RawButton Held { get; set; }

    /// <summary>Pressed and released within this frame: seen as down and up together, and not held.</summary>
    public RawButton Tapped { get; set; }

    public RawTouch Touched { get; set; }

    public RawTouch TouchTapped { get; set; }

    public RawNearTouch NearTouched { get; set; }

    public RawNearTouch NearTapped { get; set; }

    /// <summary>Degrees to turn the head this frame: x to the right, y up.</summary>
    public Vector2 LookDegrees { get; set; }

    /// <summary>Where the aim points on the screen, in window pixels, when a driver places it this frame.</summary>
    public Vector2? AimScreenPoint { get; set; }

    /// <summary>Pixels to move the aim this frame, after any placing.</summary>
    public Vector2 AimScreenMove { get; set; }

    /// <summary>The gestures held this frame.</summary>
    public HandGesture Gestures { get; set; }

    /// <summary>A swing of the holding hand was asked for this frame.</summary>
    public bool SwingStarted { get; set; }

    /// <summary>A take from the item pocket was asked for this frame.</summary>
    public bool TakeStarted { get; set; }

    /// <summary>A take from the camera holder was asked for this frame.</summary>
    public bool TakeFromHolderStarted { get; set; }

    public HeadsetCommand Commands { get; set; }

    /// <summary>Overrides of the tracked poses, for scripted tests; none leaves the simulation's.</summary>
    public Pose? HeadPose { get; set; }

    public Pose? LeftControllerPose { get; set; }

    public Pose? RightControllerPose { get; set; }

    /// <summary>Which controllers are connected; none leaves both.</summary>
    public Controller? Connected { get; set; }

    /// <summary>Holds the buttons; a held trigger button also reads fully pressed on its axis.</summary>
    public void Press(RawButton buttons)
    {
        Held |= buttons;
        for (var axis = RawAxis1D.LIndexTrigger; axis <= RawAxis1D.RHandTrigger; axis++)
        {
            if ((buttons & TriggerControls.ButtonOf(axis)) != 0)
            {
                _triggers[(int)axis] = 1f;
            }
        }
    }

    /// <summary>The largest value given this frame wins.</summary>
    public void SetTrigger(RawAxis1D axis, float value)
    {
        var i = (int)axis;
        _triggers[i] = MathF.Max(_triggers[i], Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Deflections add up, and the total stays within the unit circle.</summary>
    public void AddStick(RawAxis2D axis, Vector2 value) => _sticks[(int)axis] += value;

    public float Trigger(RawAxis1D axis) => _triggers[(int)axis];

    public Vector2 Stick(RawAxis2D axis)
    {
        var v = _sticks[(int)axis];
        var length = v.Length();
        return length > 1f ? v / length : v;
    }

    internal void Clear()
    {
        Held = RawButton.None;
        Tapped = RawButton.None;
        Touched = RawTouch.None;
        TouchTapped = RawTouch.None;
        NearTouched = RawNearTouch.None;
        NearTapped = RawNearTouch.None;
        LookDegrees = Vector2.Zero;
        AimScreenPoint = null;
        AimScreenMove = Vector2.Zero;
        Gestures = HandGesture.None;
        SwingStarted = false;
        TakeStarted = false;
        TakeFromHolderStarted = false;
        Commands = HeadsetCommand.None;
        HeadPose = null;
        LeftControllerPose = null;
        RightControllerPose = null;
        Connected = null;
        Array.Clear(_triggers);
        Array.Clear(_sticks);
    }
}

/// <summary>One source of the desktop headset's input: keyboard and mouse, a gamepad, a test script.</summary>
public interface IHeadsetDriver
{
    /// <summary>Adds this frame's input; called once per frame, before the headset updates its state.</summary>
    void Contribute(HeadsetFrameInput frame, float unscaledDeltaTime);
}

/// <summary>A driver that is one of the player's devices: it tells whether one of its inputs went down this frame.</summary>
public interface IHeadsetDeviceDriver : IHeadsetDriver
{
    HeadsetDevice Device { get; }

    /// <summary>Whether a bound input of this device went down in the last <see cref="IHeadsetDriver.Contribute"/>.</summary>
    bool PressedThisFrame { get; }
}

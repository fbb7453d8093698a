namespace Platform.XR;

/// <summary>The tracked controllers, as a mask. <see cref="Active"/> stands for the controllers in use now.</summary>
[Flags]
public enum Controller : uint
{
    None = 0,
    LTouch = 1,
    RTouch = 2,
    Touch = LTouch | RTouch,
    Active = 0x8000_0000,
    All = Touch | Active,
}

/// <summary>The controllers' buttons by physical control, as a mask. A name beginning with L or R is on that hand's controller; A and B are on the right, X, Y and Start on the left.</summary>
[Flags]
public enum RawButton : uint
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    Start = 1 << 4,
    LIndexTrigger = 1 << 5,
    LHandTrigger = 1 << 6,
    RIndexTrigger = 1 << 7,
    RHandTrigger = 1 << 8,

    /// <summary>The left stick's click.</summary>
    LThumbstick = 1 << 9,

    /// <summary>The right stick's click.</summary>
    RThumbstick = 1 << 10,

    /// <summary>Any button of either controller.</summary>
    Any = (1 << 11) - 1,
}

/// <summary>The analogue triggers, 0 (released) to 1 (fully pressed).</summary>
public enum RawAxis1D
{
    None = 0,
    LIndexTrigger = 1,
    LHandTrigger = 2,
    RIndexTrigger = 3,
    RHandTrigger = 4,
}

/// <summary>The sticks, each component -1..1 with up and right positive.</summary>
public enum RawAxis2D
{
    None = 0,
    LThumbstick = 1,
    RThumbstick = 2,
}

/// <summary>The capacitive sensors that report a finger resting on a control, as a mask.</summary>
[Flags]
public enum RawTouch : uint
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    LIndexTrigger = 1 << 4,
    LThumbstick = 1 << 5,
    LThumbRest = 1 << 6,
    RIndexTrigger = 1 << 7,
    RThumbstick = 1 << 8,
    RThumbRest = 1 << 9,
    Any = (1 << 10) - 1,
}

/// <summary>The sensors that report a finger near a control, before it touches, as a mask.</summary>
[Flags]
public enum RawNearTouch : uint
{
    None = 0,
    LIndexTrigger = 1 << 0,
    LThumbButtons = 1 << 1,
    RIndexTrigger = 1 << 2,
    RThumbButtons = 1 << 3,
    Any = (1 << 4) - 1,
}

/// <summary>
/// Buttons named by role on the controllers in use: with both, the primary hand is the left and One to Four are A, B, X
/// and Y; with one, that controller's own buttons.
/// </summary>
[Flags]
public enum LogicalButton : uint
{
    None = 0,
    One = 1 << 0,
    Two = 1 << 1,
    Three = 1 << 2,
    Four = 1 << 3,
    Start = 1 << 4,
    PrimaryIndexTrigger = 1 << 5,
    PrimaryHandTrigger = 1 << 6,
    SecondaryIndexTrigger = 1 << 7,
    SecondaryHandTrigger = 1 << 8,
    PrimaryThumbstick = 1 << 9,
    SecondaryThumbstick = 1 << 10,
    Any = (1 << 11) - 1,
}

/// <summary>The triggers by role on the controllers in use.</summary>
public enum Axis1D
{
    None = 0,
    PrimaryIndexTrigger = 1,
    PrimaryHandTrigger = 2,
    SecondaryIndexTrigger = 3,
    SecondaryHandTrigger = 4,
}

/// <summary>The sticks by role on the controllers in use.</summary>
public enum Axis2D
{
    None = 0,
    PrimaryThumbstick = 1,
    SecondaryThumbstick = 2,
}

/// <summary>The triggers' two faces: each analogue trigger is also a button.</summary>
internal static class TriggerControls
{
    public static RawButton ButtonOf(RawAxis1D axis) => axis switch
    {
        RawAxis1D.LIndexTrigger => RawButton.LIndexTrigger,
        RawAxis1D.LHandTrigger => RawButton.LHandTrigger,
        RawAxis1D.RIndexTrigger => RawButton.RIndexTrigger,
        RawAxis1D.RHandTrigger => RawButton.RHandTrigger,
        _ => RawButton.None,
    };

    public static RawAxis1D? AxisOf(RawButton button) => button switch
    {
        RawButton.LIndexTrigger => RawAxis1D.LIndexTrigger,
        RawButton.LHandTrigger => RawAxis1D.LHandTrigger,
        RawButton.RIndexTrigger => RawAxis1D.RIndexTrigger,
        RawButton.RHandTrigger => RawAxis1D.RHandTrigger,
        _ => null,
    };
}

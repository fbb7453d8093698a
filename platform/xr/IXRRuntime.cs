using System.Numerics;

namespace Platform.XR;

/// <summary>
/// The controllers' controls as the VR runtime reports them once per frame: held, went down this frame, went up this
/// frame, and analogue values. Raw controls are read through a controller mask (all controllers by default); role
/// controls are mapped to the controllers in use.
/// </summary>
public interface IXRControllerInput
{
    /// <summary>The controllers connected and in use now.</summary>
    Controller ActiveController { get; }

    bool Get(RawButton button, Controller mask = Controller.All);

    bool GetDown(RawButton button, Controller mask = Controller.All);

    bool GetUp(RawButton button, Controller mask = Controller.All);

    bool Get(RawTouch touch, Controller mask = Controller.All);

    bool GetDown(RawTouch touch, Controller mask = Controller.All);

    bool GetUp(RawTouch touch, Controller mask = Controller.All);

    bool Get(RawNearTouch nearTouch, Controller mask = Controller.All);

    bool GetDown(RawNearTouch nearTouch, Controller mask = Controller.All);

    bool GetUp(RawNearTouch nearTouch, Controller mask = Controller.All);

    float Get(RawAxis1D axis, Controller mask = Controller.All);

    Vector2 Get(RawAxis2D axis, Controller mask = Controller.All);

    bool Get(LogicalButton button, Controller mask = Controller.Active);

    bool GetDown(LogicalButton button, Controller mask = Controller.Active);

    bool GetUp(LogicalButton button, Controller mask = Controller.Active);

    float Get(Axis1D axis, Controller mask = Controller.Active);

    Vector2 Get(Axis2D axis, Controller mask = Controller.Active);
}

/// <summary>
/// The tracked head and controllers, in tracking space: metres from the floor at the play area's centre, −Z the
/// forward the player faces after a recentre.
/// </summary>
public interface IXRTracking
{
    Pose HeadPose { get; }

    /// <summary>Of one controller (<see cref="Controller.LTouch"/> or <see cref="Controller.RTouch"/>).</summary>
    Pose GetControllerPose(Controller controller);

    /// <summary>Metres per second, in tracking-space axes.</summary>
    Vector3 GetLocalControllerVelocity(Controller controller);

    /// <summary>Radians per second about each tracking-space axis.</summary>
    Vector3 GetLocalControllerAngularVelocity(Controller controller);

    /// <summary>The standing player's eye height above the floor, which the head pose's height follows.</summary>
    float EyeHeight { get; }

    /// <summary>True while the runtime gives this application input (no system menu over it).</summary>
    bool HasInputFocus { get; }

    /// <summary>True while the headset is worn.</summary>
    bool IsUserPresent { get; }

    /// <summary>Raised after the player recentred the view: the head's present heading became forward.</summary>
    event Action? Recentered;
}

/// <summary>The controllers' vibration motors.</summary>
public interface IXRHaptics
{
    /// <summary>Sets the vibration of the given controllers (each 0..1); it stays until set again.</summary>
    void SetControllerVibration(float frequency, float amplitude, Controller controllers);
}

/// <summary>The VR runtime: controls, tracking and vibration.</summary>
public interface IXRRuntime : IXRControllerInput, IXRTracking, IXRHaptics
{
}

using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.XR;
using R3;

namespace Draskel;

public enum VRHand
{
    Left = 0,
    Right = 1,
}

/// <summary>How the controllers' UI laser pointers behave.</summary>
public enum LaserBeamBehavior
{
    /// <summary>Always drawn.</summary>
    On = 0,

    /// <summary>Never drawn.</summary>
    Off = 1,

    /// <summary>Drawn only while it hits UI.</summary>
    OnWhenHitTarget = 2,
}

/// <summary>Which controller buttons submit and cancel on UI, per hand, and which hand points first.</summary>
public sealed record OVRUIKeyBindDefinition(VRHand DefaultHand, RawButton LeftSubmitButton, RawButton LeftCancelButton, RawButton RightSubmitButton, RawButton RightCancelButton);

/// <summary>Which desktop keys submit and cancel on UI.</summary>
public sealed record PCUIKeyBindDefinition(PCKeyCode SubmitButton, PCKeyCode CancelButton);

/// <summary>A UI pointer: its ray and its buttons, refreshed once per frame.</summary>
public interface IDraskelPointerInput
{
    void UpdatePointerInfo();

    Ray GetPointerRay();

    IButtonInput GetSubmitButton();

    IButtonInput GetCancelButton();

    Vector2 GetScrollDelta();
}

/// <summary>A pointer that also aims and draws the holoport arc.</summary>
public interface IDraskelHoloportInput
{
    bool HoloportEnabled { get; set; }

    /// <summary>True while the arc takes the pointing hand, so the UI is not pointed at.</summary>
    bool ShouldDisableUIRaycast { get; }

    Vector3 HoloportStartPosition { get; }

    Vector3 HoloportDirection { get; }

    void SetHoloportPointer(Vector3[] points, int length, bool isValid);
}

/// <summary>The controllers' UI laser pointers.</summary>
public interface IDraskelLaserBeamController
{
    LaserBeamBehavior CurrentBehaviour { get; }

    void SetBehavior(LaserBeamBehavior behavior);

    /// <summary>Hides both lines until <see cref="ResumeFromForceHide"/>, whatever the behaviour.</summary>
    void ForceHide();

    void ResumeFromForceHide();
}

/// <summary>The line at a controller's tip.</summary>
public interface IDraskelOVRPointerAnchor
{
    Transform transform { get; }

    void DrawNonHit(Vector3 startPoint, Vector3 direction);

    void DrawHit(Vector3 startPoint, Vector3 endPoint);

    void Hide();
}

public interface IDraskelPointerKeyMask
{
    void MaskSubmit(VRHand hand);

    void UnmaskSubmit(VRHand hand);

    void MaskCancel(VRHand hand);

    void UnmaskCancel(VRHand hand);
}

public interface IDraskelVRPointerKeyBindController
{
    void SetActiveHand(VRHand hand);
}

public interface IDraskelOVRPointerKeyBind
{
    IOVRButton SubmitButton { get; }

    IOVRButton CancelButton { get; }
}

public interface IDraskelPCPointerKeyBind
{
    IPCButton SubmitButton { get; }

    IPCButton CancelButton { get; }
}

/// <summary>The camera the UI is raycast and projected with.</summary>
public interface IDraskelEventCamera
{
    Camera EventCamera { get; }
}

/// <summary>The holoport aiming: its limits and its result, which the input module computes each frame.</summary>
public interface IDraskelHoloportController
{
    bool HoloportInputAvailable { get; }

    bool HoloportEnabled { get; set; }

    Vector3 HoloportLimitOrigin { get; set; }

    int HoloportLayerMask { get; set; }

    float HoloportRadius { get; set; }

    float HoloportClimbLimit { get; set; }

    float HoloportDescendLimit { get; set; }

    float HoloportPitchLimit { get; set; }

    RaycastHit HoloportHit { get; }

    bool IsHoloportHit { get; }

    ReadOnlyReactiveProperty<Vector3> HoloportDestination { get; }
}

/// <summary>The event camera of the headset rig.</summary>
public sealed class DraskelVREventCamera : Behaviour, IDraskelEventCamera
{
    private Camera? _eventCamera;

    public Camera EventCamera
    {
        get => _eventCamera ?? throw new InvalidOperationException($"{nameof(DraskelVREventCamera)} on '{GameObject.Name}' has no camera.");
        set => _eventCamera = value;
    }
}

/// <summary>The event camera of the desktop rig.</summary>
public sealed class DraskelPCEventCamera : Behaviour, IDraskelEventCamera
{
    private Camera? _eventCamera;

    public Camera EventCamera
    {
        get => _eventCamera ?? throw new InvalidOperationException($"{nameof(DraskelPCEventCamera)} on '{GameObject.Name}' has no camera.");
        set => _eventCamera = value;
    }
}

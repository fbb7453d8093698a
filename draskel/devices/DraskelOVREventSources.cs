using System.Numerics;
using Platform.XR;

namespace Draskel;

/// <summary>A role button of the controllers in use.</summary>
public sealed class DraskelOVRButtonEventSource(IXRControllerInput runtime, LogicalButton button) : DraskelOVREventSource<bool>(runtime, false)
{
    private readonly LogicalButton _button = button;

    public override void UpdateState()
        => DraskelButtonRule.Apply(Value, Runtime.GetDown(_button, Controller.Active), Runtime.GetUp(_button, Controller.Active), Runtime.Get(_button, Controller.Active));
}

/// <summary>A role trigger of the controllers in use, notified on change.</summary>
public sealed class DraskelOVR1DAxisEventSource(IXRControllerInput runtime, Axis1D axis1D) : DraskelOVREventSource<float>(runtime, 0f)
{
    private readonly Axis1D _axis1D = axis1D;

    public override void UpdateState() => Value.Value = Runtime.Get(_axis1D, Controller.Active);
}

/// <summary>A role stick of the controllers in use, notified at every poll, resting or not.</summary>
public sealed class DraskelOVR2DAxisEventSource(IXRControllerInput runtime, Axis2D axis2D) : DraskelOVREventSource<Vector2>(runtime, Vector2.Zero)
{
    private readonly Axis2D _axis2D = axis2D;

    public override void UpdateState() => Value.OnNext(Runtime.Get(_axis2D, Controller.Active));
}

/// <summary>A button by physical control, on all controllers.</summary>
public sealed class DraskelOVRRawButtonEventSource(IXRControllerInput runtime, RawButton button) : DraskelOVREventSource<bool>(runtime, false)
{
    private readonly RawButton _button = button;

    public override void UpdateState() => DraskelButtonRule.Apply(Value, Runtime.GetDown(_button), Runtime.GetUp(_button), Runtime.Get(_button));
}

/// <summary>A trigger by physical control, on all controllers, notified on change.</summary>
public sealed class DraskelOVRRaw1DAxisEventSource(IXRControllerInput runtime, RawAxis1D axis1D) : DraskelOVREventSource<float>(runtime, 0f)
{
    private readonly RawAxis1D _axis1D = axis1D;

    public override void UpdateState() => Value.Value = Runtime.Get(_axis1D);
}

/// <summary>A stick by physical control, on all controllers, notified at every poll.</summary>
public sealed class DraskelOVRRaw2DAxisEventSource(IXRControllerInput runtime, RawAxis2D axis2D) : DraskelOVREventSource<Vector2>(runtime, Vector2.Zero)
{
    private readonly RawAxis2D _axis2D = axis2D;

    public override void UpdateState() => Value.OnNext(Runtime.Get(_axis2D));
}

/// <summary>A near-touch sensor, on all controllers.</summary>
public sealed class DraskelOVRRawNearTouchEventSource(IXRControllerInput runtime, RawNearTouch rawNearTouch) : DraskelOVREventSource<bool>(runtime, false)
{
    private readonly RawNearTouch _rawNearTouch = rawNearTouch;

    public override void UpdateState() => DraskelButtonRule.Apply(Value, Runtime.GetDown(_rawNearTouch), Runtime.GetUp(_rawNearTouch), Runtime.Get(_rawNearTouch));
}

/// <summary>A capacitive-touch sensor, on all controllers.</summary>
public sealed class DraskelOVRRawTouchEventSource(IXRControllerInput runtime, RawTouch rawTouch) : DraskelOVREventSource<bool>(runtime, false)
{
    private readonly RawTouch _rawTouch = rawTouch;

    public override void UpdateState() => DraskelButtonRule.Apply(Value, Runtime.GetDown(_rawTouch), Runtime.GetUp(_rawTouch), Runtime.Get(_rawTouch));
}

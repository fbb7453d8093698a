using System.Numerics;
using Platform.XR;
using R3;

namespace Draskel;

/// <summary>A role button of the controllers in use.</summary>
public sealed class DraskelOVRButtonEventSource : IDraskelUpdatableGameInput
{
    private readonly IXRControllerInput _runtime;
    private readonly LogicalButton _button;
    private readonly ReactiveProperty<bool> _value = new(false);

    public DraskelOVRButtonEventSource(IXRControllerInput runtime, LogicalButton button)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _button = button;
        GameInput = new DraskelGameInput<bool>(_value);
    }

    public DraskelGameInput<bool> GameInput { get; }

    public void UpdateState() => DraskelButtonRule.Apply(_value, _runtime.GetDown(_button, Controller.Active), _runtime.GetUp(_button, Controller.Active), _runtime.Get(_button, Controller.Active));
}

/// <summary>A role trigger of the controllers in use, notified on change.</summary>
public sealed class DraskelOVR1DAxisEventSource : IDraskelUpdatableGameInput
{
    private readonly IXRControllerInput _runtime;
    private readonly Axis1D _axis1D;
    private readonly ReactiveProperty<float> _value = new(0f);

    public DraskelOVR1DAxisEventSource(IXRControllerInput runtime, Axis1D axis1D)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _axis1D = axis1D;
        GameInput = new DraskelGameInput<float>(_value);
    }

    public DraskelGameInput<float> GameInput { get; }

    public void UpdateState() => _value.Value = _runtime.Get(_axis1D, Controller.Active);
}

/// <summary>A role stick of the controllers in use, notified at every poll, resting or not.</summary>
public sealed class DraskelOVR2DAxisEventSource : IDraskelUpdatableGameInput
{
    private readonly IXRControllerInput _runtime;
    private readonly Axis2D _axis2D;
    private readonly ReactiveProperty<Vector2> _value = new(Vector2.Zero);

    public DraskelOVR2DAxisEventSource(IXRControllerInput runtime, Axis2D axis2D)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _axis2D = axis2D;
        GameInput = new DraskelGameInput<Vector2>(_value);
    }

    public DraskelGameInput<Vector2> GameInput { get; }

    public void UpdateState() => _value.OnNext(_runtime.Get(_axis2D, Controller.Active));
}

/// <summary>A button by physical control, on all controllers.</summary>
public sealed class DraskelOVRRawButtonEventSource : IDraskelUpdatableGameInput
{
    private readonly IXRControllerInput _runtime;
    private readonly RawButton _button;
    private readonly ReactiveProperty<bool> _value = new(false);

    public DraskelOVRRawButtonEventSource(IXRControllerInput runtime, RawButton button)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _button = button;
        GameInput = new DraskelGameInput<bool>(_value);
    }

    public DraskelGameInput<bool> GameInput { get; }

    public void UpdateState() => DraskelButtonRule.Apply(_value, _runtime.GetDown(_button), _runtime.GetUp(_button), _runtime.Get(_button));
}

/// <summary>A trigger by physical control, on all controllers, notified on change.</summary>
public sealed class DraskelOVRRaw1DAxisEventSource : IDraskelUpdatableGameInput
{
    private readonly IXRControllerInput _runtime;
    private readonly RawAxis1D _axis1D;
    private readonly ReactiveProperty<float> _value = new(0f);

    public DraskelOVRRaw1DAxisEventSource(IXRControllerInput runtime, RawAxis1D axis1D)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _axis1D = axis1D;
        GameInput = new DraskelGameInput<float>(_value);
    }

    public DraskelGameInput<float> GameInput { get; }

    public void UpdateState() => _value.Value = _runtime.Get(_axis1D);
}

/// <summary>A stick by physical control, on all controllers, notified at every poll.</summary>
public sealed class DraskelOVRRaw2DAxisEventSource : IDraskelUpdatableGameInput
{
    private readonly IXRControllerInput _runtime;
    private readonly RawAxis2D _axis2D;
    private readonly ReactiveProperty<Vector2> _value = new(Vector2.Zero);

    public DraskelOVRRaw2DAxisEventSource(IXRControllerInput runtime, RawAxis2D axis2D)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _axis2D = axis2D;
        GameInput = new DraskelGameInput<Vector2>(_value);
    }

    public DraskelGameInput<Vector2> GameInput { get; }

    public void UpdateState() => _value.OnNext(_runtime.Get(_axis2D));
}

/// <summary>A near-touch sensor, on all controllers.</summary>
public sealed class DraskelOVRRawNearTouchEventSource : IDraskelUpdatableGameInput
{
    private readonly IXRControllerInput _runtime;
    private readonly RawNearTouch _rawNearTouch;
    private readonly ReactiveProperty<bool> _value = new(false);

    public DraskelOVRRawNearTouchEventSource(IXRControllerInput runtime, RawNearTouch rawNearTouch)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _rawNearTouch = rawNearTouch;
        GameInput = new DraskelGameInput<bool>(_value);
    }

    public DraskelGameInput<bool> GameInput { get; }

    public void UpdateState() => DraskelButtonRule.Apply(_value, _runtime.GetDown(_rawNearTouch), _runtime.GetUp(_rawNearTouch), _runtime.Get(_rawNearTouch));
}

/// <summary>A capacitive-touch sensor, on all controllers.</summary>
public sealed class DraskelOVRRawTouchEventSource : IDraskelUpdatableGameInput
{
    private readonly IXRControllerInput _runtime;
    private readonly RawTouch _rawTouch;
    private readonly ReactiveProperty<bool> _value = new(false);

    public DraskelOVRRawTouchEventSource(IXRControllerInput runtime, RawTouch rawTouch)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _rawTouch = rawTouch;
        GameInput = new DraskelGameInput<bool>(_value);
    }

    public DraskelGameInput<bool> GameInput { get; }

    public void UpdateState() => DraskelButtonRule.Apply(_value, _runtime.GetDown(_rawTouch), _runtime.GetUp(_rawTouch), _runtime.Get(_rawTouch));
}

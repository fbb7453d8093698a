using Platform.Input;
using Platform.XR;

namespace Draskel;

/// <summary>One button asked on demand: held, went down this frame, went up this frame. A disabled one answers false.</summary>
public interface IButtonInput
{
    bool Enabled { get; set; }

    bool Get();

    bool IsPressed();

    bool IsReleased();
}

/// <summary>A button of the VR controllers.</summary>
public interface IOVRButton : IButtonInput
{
}

/// <summary>A key or mouse button of the desktop.</summary>
public interface IPCButton : IButtonInput
{
}

/// <summary>A raw controller button (or several, any of which counts), read on the controllers in use.</summary>
public sealed class OVRButton : IOVRButton
{
    private readonly IXRControllerInput _runtime;
    private readonly RawButton _button;

    public OVRButton(IXRControllerInput runtime, RawButton button)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _button = button;
    }

    public bool Enabled { get; set; } = true;

    public bool Get() => Enabled && _runtime.Get(_button, Controller.Active);

    public bool IsPressed() => Enabled && _runtime.GetDown(_button, Controller.Active);

    public bool IsReleased() => Enabled && _runtime.GetUp(_button, Controller.Active);
}

/// <summary>A key or a mouse button of the desktop, as the PC pointer's key binds name them.</summary>
public readonly record struct PCKeyCode
{
    private PCKeyCode(Key key, MouseButton? mouse)
    {
        Key = key;
        Mouse = mouse;
    }

    public Key Key { get; }

    public MouseButton? Mouse { get; }

    public static PCKeyCode Of(Key key) => new(key, null);

    public static PCKeyCode Of(MouseButton button) => new(Key.None, button);

    public override string ToString() => Mouse is { } button ? "Mouse" + button : Key.ToString();
}

public sealed class PCButton : IPCButton
{
    private readonly IInput _input;
    private readonly PCKeyCode _keyCode;

    public PCButton(IInput input, PCKeyCode keyCode)
    {
        ArgumentNullException.ThrowIfNull(input);
        _input = input;
        _keyCode = keyCode;
    }

    public bool Enabled { get; set; } = true;

    public bool Get() => Enabled && (_keyCode.Mouse is { } m ? _input.GetMouseButton(m) : _input.GetKey(_keyCode.Key));

    public bool IsPressed() => Enabled && (_keyCode.Mouse is { } m ? _input.GetMouseButtonDown(m) : _input.GetKeyDown(_keyCode.Key));

    public bool IsReleased() => Enabled && (_keyCode.Mouse is { } m ? _input.GetMouseButtonUp(m) : _input.GetKeyUp(_keyCode.Key));
}

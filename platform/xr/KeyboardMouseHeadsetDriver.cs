using System.Numerics;
using Platform.Hosting;
using Platform.Input;

namespace Platform.XR;

/// <summary>
/// The keyboard and mouse as the headset: the mouse turns the head while the cursor is captured (a click in the window
/// captures it unless something holds it free; that click presses nothing), and otherwise places the aim; keys, mouse
/// buttons and the wheel drive controls, gestures and commands by the binds. Losing the window's focus frees the cursor
/// and lets go of everything.
/// </summary>
public sealed class KeyboardMouseHeadsetDriver : IHeadsetDeviceDriver
{
    // A wheel notch pushes its stick direction this long, then rests this long before the next notch, so that each
    // notch reads as one push and release.
    private const float WheelPushSeconds = 0.08f;
    private const float WheelRestSeconds = 0.06f;

    private readonly IInput _input;
    private readonly IWindow _window;
    private readonly CursorCapture _cursor;
    private readonly HeadsetBinds _binds;
    private readonly TextEntry? _typing;
    private readonly bool[] _swallowed = new bool[InputCounts.MouseButtons];
    private readonly WheelPulse _wheelUp = new();
    private readonly WheelPulse _wheelDown = new();
    private int _cursorChanges;
    private bool _aimPlaced;

    /// <param name="typing">While a text field holds it, the keys that type characters drive nothing.</param>
    public KeyboardMouseHeadsetDriver(IInput input, IWindow window, CursorCapture cursor, HeadsetBinds binds, TextEntry? typing = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(cursor);
        ArgumentNullException.ThrowIfNull(binds);
        _input = input;
        _window = window;
        _cursor = cursor;
        _binds = binds;
        _typing = typing;
        _cursorChanges = cursor.Changes;
    }

    public HeadsetDevice Device => HeadsetDevice.KeyboardMouse;

    public bool PressedThisFrame { get; private set; }

    public void Contribute(HeadsetFrameInput frame, float unscaledDeltaTime)
    {
        PressedThisFrame = false;
        if (!_window.HasFocus)
        {
            _cursor.Release();
            _cursorChanges = _cursor.Changes;
            _wheelUp.Clear();
            _wheelDown.Clear();
            return;
        }

        CaptureOnClick();
        Look(frame);
        _wheelUp.Step(_input.MouseWheel > 0f ? (int)MathF.Ceiling(_input.MouseWheel) : 0, unscaledDeltaTime);
        _wheelDown.Step(_input.MouseWheel < 0f ? (int)MathF.Ceiling(-_input.MouseWheel) : 0, unscaledDeltaTime);
        // Index loops: the binds are read every frame, and an interface's enumerator would be allocated each time.
        var binds = _binds.KeyboardMouse;
        for (var i = 0; i < binds.Count; i++)
        {
            var bind = binds[i];
            var (held, down) = Read(bind.Input);
            PressedThisFrame |= down;
            if (held || down)
            {
                HeadsetBindApplier.ApplyOnOff(frame, bind.Controls, held, down);
            }
        }
    }

    private void CaptureOnClick()
    {
        for (var i = 0; i < _swallowed.Length; i++)
        {
            if (_swallowed[i] && !_input.GetMouseButton((MouseButton)i))
            {
                _swallowed[i] = false;
            }
        }

        if (_cursor.IsCaptured || !_cursor.CanCapture)
        {
            return;
        }

        for (var i = 0; i < _swallowed.Length; i++)
        {
            if (_input.GetMouseButtonDown((MouseButton)i) && _cursor.TryCapture())
            {
                // The click that takes the cursor is not a trigger pull.
                _swallowed[i] = true;
            }
        }
    }

    private void Look(HeadsetFrameInput frame)
    {
        // The frame the capture changes, the pointer jumps (to the window's centre, or back): that is no motion.
        var settled = _cursor.Changes == _cursorChanges;
        _cursorChanges = _cursor.Changes;
        var delta = _input.MouseDelta;
        if (_cursor.IsCaptured)
        {
            if (settled)
            {
                frame.LookDegrees += new Vector2(delta.X, -delta.Y) * _binds.LookDegreesPerPixel;
            }

            return;
        }

        // A free mouse places the aim when it moves, so that a gamepad moving the aim is not undone by a still mouse.
        if (!_aimPlaced || delta != Vector2.Zero || !settled)
        {
            frame.AimScreenPoint = _input.MousePosition;
            _aimPlaced = true;
        }
    }

    private (bool Held, bool Down) Read(in HeadsetInput input)
    {
        switch (input.Kind)
        {
            case HeadsetInputKind.Key:
                if (_typing is { IsTyping: true } && TextEntry.Character((Key)input.Code, false) != '\0')
                {
                    return (false, false);
                }

                return (_input.GetKey((Key)input.Code), _input.GetKeyDown((Key)input.Code));
            case HeadsetInputKind.MouseButton:
                if (_swallowed[input.Code])
                {
                    return (false, false);
                }

                return (_input.GetMouseButton((MouseButton)input.Code), _input.GetMouseButtonDown((MouseButton)input.Code));
            case HeadsetInputKind.Wheel:
                var pulse = input.Code > 0 ? _wheelUp : _wheelDown;
                return (pulse.IsPushed, pulse.WentDown);
            default:
                return (false, false);
        }
    }

    /// <summary>Turns wheel notches into pushes of a set length, one after another.</summary>
    private sealed class WheelPulse
    {
        private int _pending;
        private float _left;
        private bool _pushed;

        public bool IsPushed => _pushed;

        public bool WentDown { get; private set; }

        public void Step(int notches, float deltaTime)
        {
            WentDown = false;
            _pending += notches;
            _left -= deltaTime;
            if (_left > 0f)
            {
                return;
            }

            if (_pushed)
            {
                _pushed = false;
                _left = WheelRestSeconds;
            }
            else if (_pending > 0)
            {
                _pending--;
                _pushed = true;
                WentDown = true;
                _left = WheelPushSeconds;
            }
        }

        public void Clear()
        {
            _pending = 0;
            _pushed = false;
            _left = 0f;
        }
    }
}

/// <summary>How a bind's controls act on a frame.</summary>
internal static class HeadsetBindApplier
{
    /// <summary>An on-off input: held controls while held; swings and commands once, as it goes down.</summary>
    public static void ApplyOnOff(HeadsetFrameInput frame, IReadOnlyList<HeadsetControl> controls, bool held, bool down)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            ApplyOnOff(frame, controls[i], held, down);
        }
    }

    public static void ApplyOnOff(HeadsetFrameInput frame, in HeadsetControl control, bool held, bool down)
    {
        switch (control.Kind)
        {
            case HeadsetControlKind.Button when held:
                frame.Press(control.Button);
                break;
            case HeadsetControlKind.StickDirection when held:
                frame.AddStick(control.StickAxis, control.Direction);
                break;
            case HeadsetControlKind.Touch when held:
                frame.Touched |= control.Touch;
                break;
            case HeadsetControlKind.NearTouch when held:
                frame.NearTouched |= control.NearTouch;
                break;
            case HeadsetControlKind.Gesture when held:
                frame.Gestures |= control.Gesture;
                break;
            case HeadsetControlKind.Swing when down:
                frame.SwingStarted = true;
                break;
            case HeadsetControlKind.TakeFromPocket when down:
                frame.TakeStarted = true;
                break;
            case HeadsetControlKind.TakeFromHolder when down:
                frame.TakeFromHolderStarted = true;
                break;
            case HeadsetControlKind.Command when down:
                frame.Commands |= control.Command;
                break;
        }
    }
}

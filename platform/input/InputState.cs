/*
 * Turns polled device state into per-frame input by comparing two snapshots. Update moves the
 * current snapshot into the previous one and has the backend fill the current one again; the
 * getters then read one or both. Presses and releases therefore last from one Update to the next,
 * and a second Update in the same frame would lose them.
 */
using System.Numerics;

namespace Platform.Input;

/// <summary>Read-only input of the current frame, with presses and releases computed against the previous frame.</summary>
public interface IInput
{
    bool GetKey(Key key);
    bool GetKeyDown(Key key);
    bool GetKeyUp(Key key);
    bool AnyKeyDown { get; }
    bool GetMouseButton(MouseButton button);
    bool GetMouseButtonDown(MouseButton button);
    bool GetMouseButtonUp(MouseButton button);
    Vector2 MousePosition { get; }
    Vector2 MouseDelta { get; }
    float MouseWheel { get; }
    bool GamepadConnected { get; }
    bool GetGamepadButton(GamepadButton button);
    bool GetGamepadButtonDown(GamepadButton button);
    bool GetGamepadButtonUp(GamepadButton button);
    float GetGamepadAxis(GamepadAxis axis);

    /// <summary>The characters typed this frame, in order; empty when none.</summary>
    string TypedText { get; }
}

public sealed class InputState : IInput
{
    private readonly InputSnapshot _current = new();
    private readonly InputSnapshot _previous = new();
    /// <summary>
    /// True from the second Update on, when the previous snapshot holds a polled state.
    /// </summary>
    private bool _hasPrevious;
    private bool _polled;

    public bool GetKey(Key key) => _current.Keys[(int)key];

    /// <summary>
    /// Down now and up at the previous poll. Over polls of up, down, down, up, this is true at the
    /// second only, and GetKeyUp at the fourth only.
    /// </summary>
    public bool GetKeyDown(Key key) => _current.Keys[(int)key] && !_previous.Keys[(int)key];

    public bool GetKeyUp(Key key) => !_current.Keys[(int)key] && _previous.Keys[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            // Starts at 1 to pass over Key.None. Mouse and gamepad buttons are not looked at.
            for (var i = 1; i < _current.Keys.Length; i++)
            {
                if (_current.Keys[i] && !_previous.Keys[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool GetMouseButton(MouseButton button) => _current.MouseButtons[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => _current.MouseButtons[(int)button] && !_previous.MouseButtons[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => !_current.MouseButtons[(int)button] && _previous.MouseButtons[(int)button];

    public Vector2 MousePosition => _current.MousePosition;

    /// <summary>
    /// Without the check, a pointer first seen at (400, 300) would report a jump of that size from
    /// the empty snapshot's origin.
    /// </summary>
    public Vector2 MouseDelta => _hasPrevious ? _current.MousePosition - _previous.MousePosition : Vector2.Zero;

    public float MouseWheel => _current.MouseWheel;

    public bool GamepadConnected => _current.GamepadConnected;

    public bool GetGamepadButton(GamepadButton button) => _current.GamepadButtons[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => _current.GamepadButtons[(int)button] && !_previous.GamepadButtons[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => !_current.GamepadButtons[(int)button] && _previous.GamepadButtons[(int)button];

    public float GetGamepadAxis(GamepadAxis axis) => _current.GamepadAxes[(int)axis];

    public string TypedText => _current.TypedText;

    internal void Update(IInputBackend backend)
    {
        // Must come before the poll, which overwrites the current snapshot in place. The values
        // are copied, so both snapshots keep their own arrays from frame to frame.
        _current.CopyTo(_previous);

        // Before the first poll the previous state is empty, not where the pointer was.
        _hasPrevious = _polled;
        // The first Update leaves _hasPrevious false and sets this; the second then carries true
        // over.
        _polled = true;
        // Wheel and text are amounts since the last poll, so they start empty in case the backend
        // writes them only when something happened. Keys, buttons, axes and pointer keep their
        // last values unless the backend changes them.
        _current.MouseWheel = 0;
        _current.TypedText = string.Empty;
        backend.Poll(_current);
    }
}

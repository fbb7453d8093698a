using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Input for tests and headless runs: keys and buttons are held until released; taps last one frame. The cursor's
/// capture and the gamepad's rumble are recorded.
/// </summary>
public sealed class ScriptedInput : IInputBackend, ICursorBackend, IGamepadRumbleBackend
{
    private readonly InputSnapshot _held = new();
    private readonly List<Action<InputSnapshot>> _afterNextPoll = new();
    private float _wheel;
    private string _typed = string.Empty;

    public void Press(Key key) => _held.Keys[(int)key] = true;

    public void Release(Key key) => _held.Keys[(int)key] = false;

    /// <summary>Down for the next frame, up again in the one after.</summary>
    public void Tap(Key key)
    {
        Press(key);
        _afterNextPoll.Add(s => Release(key));
    }

    public void MoveMouse(Vector2 position) => _held.MousePosition = position;

    public void MoveMouse(float x, float y) => MoveMouse(new Vector2(x, y));

    public void PressMouse(MouseButton button = MouseButton.Left) => _held.MouseButtons[(int)button] = true;

    public void ReleaseMouse(MouseButton button = MouseButton.Left) => _held.MouseButtons[(int)button] = false;

    /// <summary>A click: down for the next frame, up in the one after.</summary>
    public void Click(MouseButton button = MouseButton.Left)
    {
        PressMouse(button);
        _afterNextPoll.Add(_ => ReleaseMouse(button));
    }

    public void Scroll(float amount) => _wheel += amount;

    /// <summary>Characters typed, delivered with the next frame.</summary>
    public void Type(string text) => _typed += text ?? throw new ArgumentNullException(nameof(text));

    public void ConnectGamepad(bool connected = true) => _held.GamepadConnected = connected;

    public void PressGamepad(GamepadButton button) => _held.GamepadButtons[(int)button] = true;

    public void ReleaseGamepad(GamepadButton button) => _held.GamepadButtons[(int)button] = false;

    public void TapGamepad(GamepadButton button)
    {
        PressGamepad(button);
        _afterNextPoll.Add(_ => ReleaseGamepad(button));
    }

    public void SetAxis(GamepadAxis axis, float value) => _held.GamepadAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public bool IsCursorCaptured { get; private set; }

    /// <summary>The motor levels last asked for (left, right).</summary>
    public (float Left, float Right) GamepadRumble { get; private set; }

    public void SetCursorCaptured(bool captured) => IsCursorCaptured = captured;

    public void SetGamepadRumble(float leftMotor, float rightMotor) => GamepadRumble = (leftMotor, rightMotor);

    public void Poll(InputSnapshot snapshot)
    {
        _held.CopyTo(snapshot);
        snapshot.MouseWheel = _wheel;
        _wheel = 0;
        snapshot.TypedText = _typed;
        _typed = string.Empty;
        if (_afterNextPoll.Count > 0)
        {
            var actions = _afterNextPoll.ToArray();
            _afterNextPoll.Clear();
            foreach (var a in actions)
            {
                a(_held);
            }
        }
    }
}

using Platform.Input;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Keyboard, mouse and the first gamepad, read from Raylib into the engine's snapshot; the cursor's capture for
/// mouse-look, and the gamepad's rumble where the native library has it.
/// </summary>
internal sealed class RaylibInput : IInputBackend, ICursorBackend, IGamepadRumbleBackend
{
    private const int Gamepad = 0;

    // A rumble is renewed every frame for a little longer than one, so it stops by itself when the game stops asking.
    private const float RumbleRenewSeconds = 0.1f;

    private static readonly RlKey[] KeyMap = BuildKeyMap();

    private static readonly RlButton[] ButtonMap =
    [
        RlButton.RightFaceDown, // South
        RlButton.RightFaceRight, // East
        RlButton.RightFaceLeft, // West
        RlButton.RightFaceUp, // North
        RlButton.LeftTrigger1, // LeftShoulder
        RlButton.RightTrigger1, // RightShoulder
        RlButton.LeftThumb,
        RlButton.RightThumb,
        RlButton.MiddleRight, // Start
        RlButton.MiddleLeft, // Back
        RlButton.LeftFaceUp,
        RlButton.LeftFaceDown,
        RlButton.LeftFaceLeft,
        RlButton.LeftFaceRight,
    ];

    private static readonly RlMouse[] MouseMap = [RlMouse.Left, RlMouse.Right, RlMouse.Middle];

    private float _rumbleLeft;
    private float _rumbleRight;
    private bool _rumbleSent;

    // Captured: hidden and locked to the window; the reported position keeps moving with the mouse, so deltas stay right.
    public void SetCursorCaptured(bool captured)
    {
        if (captured)
        {
            RL.DisableCursor();
        }
        else
        {
            RL.EnableCursor();
        }
    }

    public void SetGamepadRumble(float leftMotor, float rightMotor)
    {
        _rumbleLeft = Math.Clamp(leftMotor, 0f, 1f);
        _rumbleRight = Math.Clamp(rightMotor, 0f, 1f);
    }

    public void Poll(InputSnapshot snapshot)
    {
        for (var i = 1; i < KeyMap.Length; i++)
        {
            snapshot.Keys[i] = KeyMap[i] != RlKey.Null && RL.IsKeyDown(KeyMap[i]);
        }

        for (var i = 0; i < MouseMap.Length; i++)
        {
            snapshot.MouseButtons[i] = RL.IsMouseButtonDown(MouseMap[i]);
        }

        snapshot.MousePosition = RL.GetMousePosition();
        snapshot.MouseWheel = RL.GetMouseWheelMove();
        snapshot.TypedText = TypedSincePoll();
        PollGamepad(snapshot);
        Rumble(snapshot.GamepadConnected);
    }

    private void Rumble(bool connected)
    {
        var on = connected && (_rumbleLeft > 0f || _rumbleRight > 0f);
        if (!on && !_rumbleSent)
        {
            return;
        }

        // The desktop builds of the native library have no rumble and say so as a warning on every call; the call is
        // kept for the builds that have it, with that warning silenced.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetGamepadVibration(Gamepad, on ? _rumbleLeft : 0f, on ? _rumbleRight : 0f, on ? RumbleRenewSeconds : 0f);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _rumbleSent = on;
    }

    // Raylib queues the characters the keyboard layout produced; a frame without typing allocates nothing.
    private static string TypedSincePoll()
    {
        var codepoint = RL.GetCharPressed();
        if (codepoint == 0)
        {
            return string.Empty;
        }

        var typed = new System.Text.StringBuilder();
        for (; codepoint != 0; codepoint = RL.GetCharPressed())
        {
            if (System.Text.Rune.TryCreate(codepoint, out var rune))
            {
                typed.Append(rune.ToString());
            }
        }

        return typed.ToString();
    }

    private static void PollGamepad(InputSnapshot snapshot)
    {
        var connected = RL.IsGamepadAvailable(Gamepad);
        snapshot.GamepadConnected = connected;
        if (!connected)
        {
            Array.Clear(snapshot.GamepadButtons);
            Array.Clear(snapshot.GamepadAxes);
            return;
        }

        for (var i = 0; i < ButtonMap.Length; i++)
        {
            snapshot.GamepadButtons[i] = RL.IsGamepadButtonDown(Gamepad, ButtonMap[i]);
        }

        // Sticks read up as positive, as the game expects; Raylib reports up as negative.
        snapshot.GamepadAxes[(int)GamepadAxis.LeftX] = RL.GetGamepadAxisMovement(Gamepad, RlAxis.LeftX);
        snapshot.GamepadAxes[(int)GamepadAxis.LeftY] = -RL.GetGamepadAxisMovement(Gamepad, RlAxis.LeftY);
        snapshot.GamepadAxes[(int)GamepadAxis.RightX] = RL.GetGamepadAxisMovement(Gamepad, RlAxis.RightX);
        snapshot.GamepadAxes[(int)GamepadAxis.RightY] = -RL.GetGamepadAxisMovement(Gamepad, RlAxis.RightY);

        // Triggers rest at -1 in Raylib; the game reads 0 (released) to 1 (fully pressed). Pads without them read 0.
        var hasTriggers = RL.GetGamepadAxisCount(Gamepad) > (int)RlAxis.RightTrigger;
        snapshot.GamepadAxes[(int)GamepadAxis.LeftTrigger] = hasTriggers ? Trigger(RlAxis.LeftTrigger) : 0f;
        snapshot.GamepadAxes[(int)GamepadAxis.RightTrigger] = hasTriggers ? Trigger(RlAxis.RightTrigger) : 0f;
    }

    private static float Trigger(RlAxis axis) => Math.Clamp((RL.GetGamepadAxisMovement(Gamepad, axis) + 1f) * 0.5f, 0f, 1f);

    private static RlKey[] BuildKeyMap()
    {
        var map = new RlKey[InputCounts.Keys];
        foreach (var key in Enum.GetValues<Key>())
        {
            map[(int)key] = key switch
            {
                Key.None => RlKey.Null,
                >= Key.A and <= Key.Z => RlKey.A + (key - Key.A),
                >= Key.Digit0 and <= Key.Digit9 => RlKey.Zero + (key - Key.Digit0),
                >= Key.F1 and <= Key.F12 => RlKey.F1 + (key - Key.F1),
                Key.Space => RlKey.Space,
                Key.Enter => RlKey.Enter,
                Key.Escape => RlKey.Escape,
                Key.Tab => RlKey.Tab,
                Key.Backspace => RlKey.Backspace,
                Key.Delete => RlKey.Delete,
                Key.Insert => RlKey.Insert,
                Key.Home => RlKey.Home,
                Key.End => RlKey.End,
                Key.PageUp => RlKey.PageUp,
                Key.PageDown => RlKey.PageDown,
                Key.Up => RlKey.Up,
                Key.Down => RlKey.Down,
                Key.Left => RlKey.Left,
                Key.Right => RlKey.Right,
                Key.LeftShift => RlKey.LeftShift,
                Key.RightShift => RlKey.RightShift,
                Key.LeftControl => RlKey.LeftControl,
                Key.RightControl => RlKey.RightControl,
                Key.LeftAlt => RlKey.LeftAlt,
                Key.RightAlt => RlKey.RightAlt,
                Key.Minus => RlKey.Minus,
                Key.Equals => RlKey.Equal,
                Key.LeftBracket => RlKey.LeftBracket,
                Key.RightBracket => RlKey.RightBracket,
                Key.Semicolon => RlKey.Semicolon,
                Key.Apostrophe => RlKey.Apostrophe,
                Key.Comma => RlKey.Comma,
                Key.Period => RlKey.Period,
                Key.Slash => RlKey.Slash,
                Key.Backslash => RlKey.Backslash,
                Key.Grave => RlKey.Grave,
                _ => throw new InvalidOperationException($"Key {key} has no Raylib key."),
            };
        }

        return map;
    }
}

/*
 * Defines the keys, buttons and axes of the input layer, whose numeric values serve as indexes
 * into the arrays of InputSnapshot. InputCounts sizes those arrays, so each enum must run from 0
 * without gaps or duplicate values.
 */
namespace Platform.Input;

/// <summary>Keyboard keys the game reads; the backend maps its own codes onto these.</summary>
public enum Key
{
    /// <summary>
    /// Takes slot 0 of the key array, which InputState.AnyKeyDown skips.
    /// </summary>
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>Gamepad buttons by position (South is A on most pads).</summary>
public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    LeftStick,
    RightStick,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

public static class InputCounts
{
    /// <summary>
    /// Counts members, not the highest value: Left, Right and Middle at 0 to 2 give 3. Were Middle
    /// 5, the length would still be 3 and index 5 would be out of range.
    /// </summary>
    public static readonly int Keys = Enum.GetValues<Key>().Length;
    public static readonly int MouseButtons = Enum.GetValues<MouseButton>().Length;
    public static readonly int GamepadButtons = Enum.GetValues<GamepadButton>().Length;
    public static readonly int GamepadAxes = Enum.GetValues<GamepadAxis>().Length;
}

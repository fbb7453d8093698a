using System.Numerics;

namespace Platform.Input;

/// <summary>The raw state a backend reports each frame: what is held down, where the pointer is.</summary>
public sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[InputCounts.Keys];
    public readonly bool[] MouseButtons = new bool[InputCounts.MouseButtons];
    public readonly bool[] GamepadButtons = new bool[InputCounts.GamepadButtons];
    public readonly float[] GamepadAxes = new float[InputCounts.GamepadAxes];

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition;

    /// <summary>Wheel movement since the last poll.</summary>
    public float MouseWheel;

    public bool GamepadConnected;

    /// <summary>The characters typed since the last poll, in order (what the keyboard layout made of the keys), for text fields.</summary>
    public string TypedText = string.Empty;

    public void CopyTo(InputSnapshot other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxes.Length);
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        other.GamepadConnected = GamepadConnected;
        other.TypedText = TypedText;
    }
}

/// <summary>Fills a snapshot with the device state; called once per frame, at early update.</summary>
public interface IInputBackend
{
    void Poll(InputSnapshot snapshot);
}

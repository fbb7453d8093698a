using Platform.Input;

namespace App.Systems.Inputs;

/// <summary>The system and menu actions, as held this frame.</summary>
public readonly record struct GameInputActions(bool Accept, bool Ok, bool Cancel, bool Any, bool Menu);

/// <summary>
/// Where the system and menu input providers read their actions each frame. The desktop's keys stand in until the
/// headset's controllers are read; binding another source rewires every provider.
/// </summary>
public interface IGameInputActionSource
{
    GameInputActions Read();
}

/// <summary>
/// The desktop's actions: accept and OK are Enter, Space or the gamepad's south button (held for long presses); cancel
/// is Escape, Backspace, the right mouse button or the gamepad's east button; the menu button is Tab or the gamepad's
/// Start; any is any key or button.
/// </summary>
public sealed class DesktopGameInputActionSource : IGameInputActionSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] GamepadButtons = Enum.GetValues<GamepadButton>();

    private readonly IInput _input;

    public DesktopGameInputActionSource(IInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        _input = input;
    }

    public GameInputActions Read()
    {
        var input = _input;
        var accept = input.GetKey(Key.Enter) || input.GetKey(Key.Space) || input.GetGamepadButton(GamepadButton.South);
        var cancel = input.GetKey(Key.Escape) || input.GetKey(Key.Backspace) || input.GetMouseButton(MouseButton.Right)
                     || input.GetGamepadButton(GamepadButton.East);
        var menu = input.GetKey(Key.Tab) || input.GetGamepadButton(GamepadButton.Start);
        return new GameInputActions(accept, accept, cancel, AnyHeld(input), menu);
    }

    private static bool AnyHeld(IInput input)
    {
        foreach (var key in Keys)
        {
            if (key != default && input.GetKey(key))
            {
                return true;
            }
        }

        foreach (var button in MouseButtons)
        {
            if (input.GetMouseButton(button))
            {
                return true;
            }
        }

        foreach (var button in GamepadButtons)
        {
            if (input.GetGamepadButton(button))
            {
                return true;
            }
        }

        return false;
    }
}

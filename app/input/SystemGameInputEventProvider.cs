using Platform.Engine;
using Platform.Input;
using Platform.Tasks;
using R3;

namespace App.Systems.Inputs;

/// <summary>
/// The system actions of dialogs and prompts in every scene. On the desktop the cancel action (the right controller's B)
/// is Escape, Backspace, the right mouse button or the gamepad's east button, read at the start of each frame.
/// </summary>
public sealed class SystemGameInputEventProvider : IDisposable
{
    private readonly ReactiveProperty<bool> _cancelInput = new(false);
    private readonly IDisposable _poll;

    public SystemGameInputEventProvider(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = engine.Input;
        _poll = engine.Loop.AddSystem(FramePhase.PreUpdate, -100, "system input", () => _cancelInput.Value = IsCancelHeld(input));
    }

    /// <summary>True while the cancel action is held; a new subscriber gets the current value first.</summary>
    public ReadOnlyReactiveProperty<bool> CancelInput => _cancelInput;

    public void Dispose()
    {
        _poll.Dispose();
        _cancelInput.Dispose();
    }

    private static bool IsCancelHeld(IInput input)
        => input.GetKey(Key.Escape) || input.GetKey(Key.Backspace) || input.GetMouseButton(MouseButton.Right)
           || input.GetGamepadButton(GamepadButton.East);
}

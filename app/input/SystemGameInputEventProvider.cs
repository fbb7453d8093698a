using Draskel;
using R3;

namespace App.Systems.Inputs;

/// <summary>Dialogs and system prompts in every scene: accept, ok, cancel and any button.</summary>
public sealed class SystemGameInputEventProvider
{
    private readonly ISystemGameInputKeyBind _keyBind;
    private ReadOnlyReactiveProperty<bool>? _acceptInput;
    private ReadOnlyReactiveProperty<bool>? _okInput;
    private ReadOnlyReactiveProperty<bool>? _cancelInput;
    private ReadOnlyReactiveProperty<bool>? _anyInput;

    public SystemGameInputEventProvider(ISystemGameInputKeyBind keyBind)
    {
        ArgumentNullException.ThrowIfNull(keyBind);
        _keyBind = keyBind;
    }

    /// <summary>The index triggers, A or X, whichever changed last.</summary>
    public ReadOnlyReactiveProperty<bool> AcceptInput => Ready(_acceptInput);

    /// <summary>A.</summary>
    public ReadOnlyReactiveProperty<bool> OkInput => Ready(_okInput);

    /// <summary>B; on the desktop Escape or Backspace, or the gamepad's east button. A new subscriber gets the current value first.</summary>
    public ReadOnlyReactiveProperty<bool> CancelInput => Ready(_cancelInput);

    /// <summary>Any controller button.</summary>
    public ReadOnlyReactiveProperty<bool> AnyInput => Ready(_anyInput);

    public void Initialize(DraskelGameInputSystem gameInputSystem)
    {
        _keyBind.StartListening(gameInputSystem);
        _acceptInput = _keyBind.Accept.Value;
        _cancelInput = _keyBind.Cancel.Value;
        _okInput = _keyBind.Ok.Value;
        _anyInput = _keyBind.Any.Value;
    }

    private static T Ready<T>(T? value, [System.Runtime.CompilerServices.CallerMemberName] string action = "")
        where T : class
        => ProviderFields.Ready(value, nameof(SystemGameInputEventProvider), action);
}

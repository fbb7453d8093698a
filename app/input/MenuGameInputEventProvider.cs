/*
 * Publishes the menu key bind's button as a reactive property. Initialize comes first: it lets the
 * key bind take its control from the input system, then stores the value property that MenuInput
 * hands out.
 */
using Draskel;
using R3;

namespace App.Systems.Inputs;

/// <summary>The menu button, which drives the pause menu.</summary>
public sealed class MenuGameInputEventProvider
{
    private readonly IMenuGameInputKeyBind _keyBind;
    private ReadOnlyReactiveProperty<bool>? _menuInput;

    public MenuGameInputEventProvider(IMenuGameInputKeyBind keyBind)
    {
        ArgumentNullException.ThrowIfNull(keyBind);
        _keyBind = keyBind;
    }

    public ReadOnlyReactiveProperty<bool> MenuInput => ProviderFields.Ready(_menuInput, nameof(MenuGameInputEventProvider), nameof(MenuInput));

    public void Initialize(DraskelGameInputSystem gameInputSystem)
    {
        _keyBind.StartListening(gameInputSystem);
        _menuInput = _keyBind.Menu.Value;
    }
}

/*
 * Takes the Start button from the input system when StartListening is called, and offers it as the
 * Menu input that MenuGameInputEventProvider publishes.
 */
using Draskel;
using static App.Systems.Inputs.OVRKeyBindInputs;

namespace App.Systems.Inputs;

/// <summary>The menu button on the controllers: Start.</summary>
public sealed class OVRMenuGameInputKeyBind : BaseMenuGameInputKeyBind
{
    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        Menu = RawButton(gameInputSystem, Platform.XR.RawButton.Start);
    }
}

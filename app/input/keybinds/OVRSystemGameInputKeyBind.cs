/*
 * Supplies the dialog actions from the controllers: StartListening takes the triggers and buttons
 * from the given system, then assigns them to the inherited properties, which this class fills
 * nowhere else.
 */
using Draskel;
using Platform.XR;
using static App.Systems.Inputs.OVRKeyBindInputs;

namespace App.Systems.Inputs;

/// <summary>Dialogs on the controllers: the index triggers (down above 0.2), A or X accept, A is ok, B cancels.</summary>
public sealed class OVRSystemGameInputKeyBind : BaseSystemGameInputKeyBind
{
    public const float ButtonInputThreshold = 0.1f;
    public const float ButtonInputHysteresis = 0.1f;

    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        var leftIndex = TriggerButton(gameInputSystem, RawAxis1D.LIndexTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var rightIndex = TriggerButton(gameInputSystem, RawAxis1D.RIndexTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var a = RawButton(gameInputSystem, Platform.XR.RawButton.A);
        var b = RawButton(gameInputSystem, Platform.XR.RawButton.B);
        var x = RawButton(gameInputSystem, Platform.XR.RawButton.X);
        var any = RawButton(gameInputSystem, Platform.XR.RawButton.Any);
        // A feeds both Accept and Ok, so one press raises the two together, while X and the index
        // triggers reach Accept but not Ok. Code that reads both has to expect this overlap.
        Accept = DraskelVirtualGameInput.FuseButtons([leftIndex, rightIndex, a, x]);
        Ok = a;
        Cancel = b;
        Any = any;
    }
}

/*
 * Supplies the town's single action, CombineTest, from the two hand triggers once StartListening
 * has been called with the input system.
 */
using Draskel;
using Platform.XR;
using static App.Systems.Inputs.OVRKeyBindInputs;

namespace App.Systems.Inputs;

/// <summary>The town on the controllers: both hand triggers together.</summary>
public sealed class OVRTownGameInputKeyBind : BaseTownGameInputKeyBind
{
    public const float ButtonInputThreshold = 0.1f;
    public const float ButtonInputHysteresis = 0.1f;

    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        var leftHand = TriggerButton(gameInputSystem, RawAxis1D.LHandTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var rightHand = TriggerButton(gameInputSystem, RawAxis1D.RHandTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        // A combo rather than a fuse: one squeezed trigger is not enough, both have to be down,
        // each past 0.1 + 0.1 = 0.2.
        CombineTest = DraskelVirtualGameInput.CreateComboButtonFrom([leftHand, rightHand]);
    }
}

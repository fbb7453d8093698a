/*
 * Turns controller sticks, triggers and buttons into the actions of a story sequence.
 * StartListening takes the raw inputs from the given system through the OVRKeyBindInputs helpers,
 * then assigns the inherited properties, either directly or from inputs derived from them. This
 * class sets those properties nowhere else, so the call has to come before they are read.
 */
using Draskel;
using Platform.XR;
using static App.Systems.Inputs.OVRKeyBindInputs;

namespace App.Systems.Inputs;

/// <summary>Story sequences on the controllers; the triggers go down above 0.2 and up only when fully let go.</summary>
public sealed class OVRSequenceGameInputKeyBind : BaseSequenceGameInputKeyBind
{
    /// <summary>
    /// Works as a pair with the hysteresis: a trigger goes down above 0.1 + 0.1 = 0.2 and up at 0.1
    /// - 0.1 = 0, so changing either number moves both points.
    /// </summary>
    public const float ButtonInputThreshold = 0.1f;
    public const float ButtonInputHysteresis = 0.1f;

    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        var leftStick = Stick(gameInputSystem, RawAxis2D.LThumbstick);
        var leftStickClick = RawButton(gameInputSystem, Platform.XR.RawButton.LThumbstick);

        // Taken here and not used.
        _ = RawButton(gameInputSystem, Platform.XR.RawButton.Start);
        var leftHand = TriggerButton(gameInputSystem, RawAxis1D.LHandTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var rightHand = TriggerButton(gameInputSystem, RawAxis1D.RHandTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var leftIndex = TriggerButton(gameInputSystem, RawAxis1D.LIndexTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var rightIndex = TriggerButton(gameInputSystem, RawAxis1D.RIndexTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var a = RawButton(gameInputSystem, Platform.XR.RawButton.A);
        var b = RawButton(gameInputSystem, Platform.XR.RawButton.B);

        MoveLog = DraskelVirtualGameInput.TakeVerticalInputFrom(leftStick);
        ShowLog = leftStickClick;
        // The same input is fused into RightTrigger below, so one squeeze of the right hand
        // trigger drives both actions.
        ShowWindow = rightHand;
        Accept = a;
        Skip = b;
        LeftTrigger = DraskelVirtualGameInput.FuseButtons([leftIndex, leftHand]);
        RightTrigger = DraskelVirtualGameInput.FuseButtons([rightIndex, rightHand]);
    }
}

/*
 * Binds the battle actions to the controllers. StartListening turns each trigger's axis into a
 * button, then uses those four buttons alone, in combinations and fused with A and X. Because
 * actions share buttons, one press can raise several of them.
 */
using Draskel;
using Platform.XR;
using static App.Systems.Inputs.OVRKeyBindInputs;

namespace App.Systems.Inputs;

/// <summary>
/// Battle on the controllers. The triggers are judged from their analogue axes: down above 0.15, up at 0.05 or below.
/// Both right triggers together reload; all four together release the ultimate ability.
/// </summary>
public sealed class OVRDungeonGameInputKeyBind : BaseDungeonGameInputKeyBind
{
    /// <summary>
    /// The borders are the threshold plus and minus the hysteresis: 0.1 + 0.05 = 0.15 and 0.1 -
    /// 0.05 = 0.05. A reading of 0.1 lies between them and keeps the button as it was.
    /// </summary>
    public const float ButtonInputThreshold = 0.1f;
    public const float ButtonInputHysteresis = 0.05f;

    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        var rightStick = Stick(gameInputSystem, RawAxis2D.RThumbstick);
        var rightStickClick = RawButton(gameInputSystem, Platform.XR.RawButton.RThumbstick);

        // Taken here and not used.
        _ = RawButton(gameInputSystem, Platform.XR.RawButton.Start);
        var leftIndex = TriggerButton(gameInputSystem, RawAxis1D.LIndexTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var leftHand = TriggerButton(gameInputSystem, RawAxis1D.LHandTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var rightIndex = TriggerButton(gameInputSystem, RawAxis1D.RIndexTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var rightHand = TriggerButton(gameInputSystem, RawAxis1D.RHandTrigger, ButtonInputThreshold, ButtonInputHysteresis);
        var a = RawButton(gameInputSystem, Platform.XR.RawButton.A);
        var x = RawButton(gameInputSystem, Platform.XR.RawButton.X);

        SelectItem = DraskelVirtualGameInput.TakeVerticalInputFrom(rightStick);
        ShowMagicSelect = rightStickClick;
        // Parry and DeployShield are the same object, so both change on the same press.
        Parry = leftHand;
        DeployShield = leftHand;
        Blink = leftIndex;
        UseMagic1 = rightIndex;
        UseMagic2 = rightHand;
        UseItem = rightIndex;
        // The right pair is part of this set, so holding all four triggers meets Reload's
        // condition too.
        UseUltimateAbility = DraskelVirtualGameInput.CreateComboButtonFrom([leftIndex, leftHand, rightIndex, rightHand]);
        Reload = DraskelVirtualGameInput.CreateComboButtonFrom([rightIndex, rightHand]);
        // A is fused in here and is also Ok, so pressing it raises both.
        Accept = DraskelVirtualGameInput.FuseButtons([leftIndex, rightIndex, a, x]);
        Ok = a;
    }
}

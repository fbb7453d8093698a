using System.Numerics;
using Draskel;
using Platform.XR;

namespace App.Systems.Inputs;

/// <summary>The controller inputs the VR key binds take, by the kinds the key binds speak of.</summary>
internal static class OVRKeyBindInputs
{
    public static DraskelGameInput<bool> RawButton(DraskelGameInputSystem system, RawButton button)
        => system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(button));

    public static DraskelGameInput<Vector2> Stick(DraskelGameInputSystem system, RawAxis2D stick)
        => system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRaw2DAxis(stick));

    public static DraskelGameInput<bool> Touch(DraskelGameInputSystem system, RawTouch touch)
        => system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawTouch(touch));

    /// <summary>The trigger's analogue axis, then a button over it judged with the key bind's own borders.</summary>
    public static DraskelGameInput<bool> TriggerButton(DraskelGameInputSystem system, RawAxis1D trigger, float threshold, float hysteresis)
    {
        var axis = system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRaw1DAxis(trigger));
        return DraskelVirtualGameInput.CreateButtonFrom1DAxis(system, axis, SmartThreshold.CreateNormalWithHysteresis(threshold, hysteresis));
    }
}

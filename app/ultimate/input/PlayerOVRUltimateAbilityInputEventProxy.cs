using Platform.XR;

namespace App.UltimateAbilities;

/// <summary>
/// The headset's triggers for ultimate controllers, read from the VR runtime on the controllers in use: the primary
/// is the left index trigger, the secondary the right one. It polls from its creation until disposed.
/// </summary>
public sealed class PlayerOVRUltimateAbilityInputEventProxy : PolledUltimateAbilityInputEventProxy
{
    private readonly IXRControllerInput _controllerInput;

    public PlayerOVRUltimateAbilityInputEventProxy(IXRControllerInput controllerInput)
    {
        ArgumentNullException.ThrowIfNull(controllerInput);
        _controllerInput = controllerInput;
    }

    protected override (TriggerEdges Primary, TriggerEdges Secondary) Poll() => (Read(LogicalButton.PrimaryIndexTrigger), Read(LogicalButton.SecondaryIndexTrigger));

    private TriggerEdges Read(LogicalButton trigger)
        => new(_controllerInput.GetDown(trigger), _controllerInput.Get(trigger), _controllerInput.GetUp(trigger));
}

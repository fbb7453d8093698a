/*
 * Binds the player's body to the controllers. StartListening first takes all the controls from the
 * input system, then assigns them to the actions, some of which share one control. The right stick
 * is split by direction: its horizontal part turns the view, while its two vertical ends act as
 * separate buttons.
 */
using System.Numerics;
using Draskel;
using Platform.XR;
using R3;
using static App.Systems.Inputs.OVRKeyBindInputs;

namespace App.Systems.Inputs;

/// <summary>
/// The body on the controllers: sticks for walking and turning, the controllers' own grip and trigger buttons, the
/// right stick pushed past 0.85 (with 0.1 of hysteresis) up for the next item and down for a quick turn, and the thumbs
/// resting on X and A.
/// </summary>
public sealed class OVRCommonPlayerGameInputKeyBind : BaseCommonPlayerGameInputKeyBind
{
    public const float StickButtonThreshold = 0.85f;
    /// <summary>
    /// Hysteresis sets the press and release borders apart, so a stick wavering around the
    /// threshold doesn't press and release over and over.
    /// </summary>
    public const float StickButtonHysteresis = 0.1f;

    /// <summary>Any button of either controller.</summary>
    public DraskelGameInput<bool> Any { get; private set; } = null!;

    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        // The order of these calls matters beyond this method, since controls are polled in the
        // order they are first taken.
        var leftStick = Stick(gameInputSystem, RawAxis2D.LThumbstick);
        var rightStick = Stick(gameInputSystem, RawAxis2D.RThumbstick);
        var leftHand = RawButton(gameInputSystem, Platform.XR.RawButton.LHandTrigger);
        var leftIndex = RawButton(gameInputSystem, Platform.XR.RawButton.LIndexTrigger);
        var rightHand = RawButton(gameInputSystem, Platform.XR.RawButton.RHandTrigger);
        var rightIndex = RawButton(gameInputSystem, Platform.XR.RawButton.RIndexTrigger);
        // PositiveOnly on Y means that only an upward push counts; the same stick pulled to -1
        // leaves this button up and works the one below.
        var up = DraskelVirtualGameInput.CreateButtonFrom2DAxisOn1Direction(
            gameInputSystem, Stick(gameInputSystem, RawAxis2D.RThumbstick),
            Vector1SmartThreshold.CreateNormalWithHysteresis(StickButtonThreshold, StickButtonHysteresis, Vector1SmartThreshold.ThresholdTargetDirection.PositiveOnly),
            Draskel2DAxisOn1DirectionButton.TargetDirection.Y);
        var down = DraskelVirtualGameInput.CreateButtonFrom2DAxisOn1Direction(
            gameInputSystem, Stick(gameInputSystem, RawAxis2D.RThumbstick),
            Vector1SmartThreshold.CreateNormalWithHysteresis(StickButtonThreshold, StickButtonHysteresis, Vector1SmartThreshold.ThresholdTargetDirection.NegativeOnly),
            Draskel2DAxisOn1DirectionButton.TargetDirection.Y);
        var touchA = Touch(gameInputSystem, RawTouch.A);
        var touchX = Touch(gameInputSystem, RawTouch.X);
        var any = RawButton(gameInputSystem, Platform.XR.RawButton.Any);

        Move = leftStick;
        // Only the horizontal part is passed on, so a straight pull for an item or a quick turn
        // doesn't also turn the view.
        ViewPoint = DraskelVirtualGameInput.TakeHorizontalInputFrom(rightStick);
        // Nothing else holds this new property, so the lift stays at 0; it fills the slot so that
        // readers don't meet null.
        ViewPointLift = DraskelVirtualGameInput.Create1DAxisFromReactiveProperty(new ReactiveProperty<float>(0f));
        RightStickDown = down;
        GrabLeft = leftHand;
        GrabRight = rightHand;
        GripLeftIndexFinger = leftIndex;
        GripRightIndexFinger = rightIndex;
        GripLeftThumbStickInput = leftStick;
        GripRightThumbStickInput = rightStick;
        SelectNextItem = up;
        // X sits on the left controller and A on the right, hence the crossing with the order
        // above.
        TouchLeftThumbFinger = touchX;
        TouchRightThumbFinger = touchA;
        Any = any;
    }
}

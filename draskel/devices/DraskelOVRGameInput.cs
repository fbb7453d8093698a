/*
 * Pairs each VR control with a table id and the code that builds its source. Getting an axis info
 * touches no device: its lambda runs when a system's TakeGameInput finds no input under that id,
 * inside the table's writer lock, and later takes of the id return the stored input. The factory
 * reads the runtime from the system, appends the source to the poll list and returns the input,
 * which holds false, 0 or the zero vector until a poll writes it. The class keeps no state, so one
 * axis info can serve several systems, each getting its own source.
 */
using System.Numerics;
using Platform.XR;

namespace Draskel;

/// <summary>
/// The VR controllers' sources, by control kind: an axis info (id and factory) to take from a system, and the factory
/// that makes the source, registers it for polling and hands out its input. The id is the kind's prefix and the
/// control's name.
/// </summary>
public static class DraskelOVRGameInput
{
    /// <summary>
    /// Role buttons, raw buttons, touches and keyboard keys share the system's one bool table, so
    /// the prefix keeps equal control names apart; under a common prefix, the first one taken would
    /// answer for both.
    /// </summary>
    public const string ButtonPrefix = "ds_bt_ovr_";
    public const string Axis1DPrefix = "ds_a1_ovr_";
    public const string Axis2DPrefix = "ds_a2_ovr_";
    public const string RawButtonPrefix = "ds_rbt_ovr_";
    public const string Raw1DAxisPrefix = "ds_ra1_ovr_";
    public const string Raw2DAxisPrefix = "ds_ra2_ovr_";
    public const string RawNearTouchPrefix = "ds_raNT_ovr_";

    /// <summary>Apart from every other prefix, so a touch and a near-touch of one control get different sources.</summary>
    public const string RawTouchPrefix = "ds_raT_ovr_";

    public static DraskelGameAxisInfo<bool> GetAxisInfoFromOVRButton(LogicalButton button)
        => new(ButtonPrefix + button, s => CreateGameInputFromOVRButton(s, button));

    /// <summary>
    /// A direct call bypasses the table: each one registers another source that is polled from then
    /// on, while taking the axis info reuses the first.
    /// </summary>
    public static DraskelGameInput<bool> CreateGameInputFromOVRButton(DraskelGameInputSystem gameInputSystem, LogicalButton button)
        => Register(gameInputSystem, new DraskelOVRButtonEventSource(gameInputSystem.XRInput, button)).GameInput;

    public static DraskelGameAxisInfo<float> GetAxisInfoFromOVR1DAxis(Axis1D axis1D)
        => new(Axis1DPrefix + axis1D, s => CreateGameInputFromOVR1DAxis(s, axis1D));

    public static DraskelGameInput<float> CreateGameInputFromOVR1DAxis(DraskelGameInputSystem gameInputSystem, Axis1D axis1D)
        => Register(gameInputSystem, new DraskelOVR1DAxisEventSource(gameInputSystem.XRInput, axis1D)).GameInput;

    public static DraskelGameAxisInfo<Vector2> GetAxisInfoFromOVR2DAxis(Axis2D axis2D)
        => new(Axis2DPrefix + axis2D, s => CreateGameInputFromOVR2DAxis(s, axis2D));

    public static DraskelGameInput<Vector2> CreateGameInputFromOVR2DAxis(DraskelGameInputSystem gameInputSystem, Axis2D axis2D)
        => Register(gameInputSystem, new DraskelOVR2DAxisEventSource(gameInputSystem.XRInput, axis2D)).GameInput;

    /// <summary>
    /// A role button and a raw button on the same physical control have different ids, so taking
    /// both polls two independent sources.
    /// </summary>
    public static DraskelGameAxisInfo<bool> GetAxisInfoFromOVRRawButton(RawButton button)
        => new(RawButtonPrefix + button, s => CreateGameInputFromOVRRawButton(s, button));

    public static DraskelGameInput<bool> CreateGameInputFromOVRRawButton(DraskelGameInputSystem gameInputSystem, RawButton button)
        => Register(gameInputSystem, new DraskelOVRRawButtonEventSource(gameInputSystem.XRInput, button)).GameInput;

    public static DraskelGameAxisInfo<float> GetAxisInfoFromOVRRaw1DAxis(RawAxis1D axis1D)
        => new(Raw1DAxisPrefix + axis1D, s => CreateGameInputFromOVRRaw1DAxis(s, axis1D));

    public static DraskelGameInput<float> CreateGameInputFromOVRRaw1DAxis(DraskelGameInputSystem gameInputSystem, RawAxis1D axis1D)
        => Register(gameInputSystem, new DraskelOVRRaw1DAxisEventSource(gameInputSystem.XRInput, axis1D)).GameInput;

    public static DraskelGameAxisInfo<Vector2> GetAxisInfoFromOVRRaw2DAxis(RawAxis2D axis2D)
        => new(Raw2DAxisPrefix + axis2D, s => CreateGameInputFromOVRRaw2DAxis(s, axis2D));

    public static DraskelGameInput<Vector2> CreateGameInputFromOVRRaw2DAxis(DraskelGameInputSystem gameInputSystem, RawAxis2D axis2D)
        => Register(gameInputSystem, new DraskelOVRRaw2DAxisEventSource(gameInputSystem.XRInput, axis2D)).GameInput;

    /// <summary>
    /// The sensor goes through the button rule, so a finger already near it when polling starts
    /// reads false until it leaves and returns.
    /// </summary>
    public static DraskelGameAxisInfo<bool> GetAxisInfoFromOVRRawNearTouch(RawNearTouch rawNearTouch)
        => new(RawNearTouchPrefix + rawNearTouch, s => CreateGameInputFromOVRRawNearTouch(s, rawNearTouch));

    public static DraskelGameInput<bool> CreateGameInputFromOVRRawNearTouch(DraskelGameInputSystem gameInputSystem, RawNearTouch rawNearTouch)
        => Register(gameInputSystem, new DraskelOVRRawNearTouchEventSource(gameInputSystem.XRInput, rawNearTouch)).GameInput;

    public static DraskelGameAxisInfo<bool> GetAxisInfoFromOVRRawTouch(RawTouch rawTouch)
        => new(RawTouchPrefix + rawTouch, s => CreateGameInputFromOVRRawTouch(s, rawTouch));

    public static DraskelGameInput<bool> CreateGameInputFromOVRRawTouch(DraskelGameInputSystem gameInputSystem, RawTouch rawTouch)
        => Register(gameInputSystem, new DraskelOVRRawTouchEventSource(gameInputSystem.XRInput, rawTouch)).GameInput;

    /// <summary>
    /// Returns the concrete type because GameInput is not on the polling interface; the callers can
    /// then register and read it in one expression.
    /// </summary>
    private static T Register<T>(DraskelGameInputSystem gameInputSystem, T source)
        where T : IDraskelUpdatableGameInput
    {
        // Only polls write the value, so an unregistered source would keep its initial one.
        gameInputSystem.AddGameInputSource(source);
        return source;
    }
}

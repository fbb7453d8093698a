/*
 * Turns a guard, a parry and the start and end of an overheat into fixed vibrations of the left
 * controller. PlayerEquippedShieldManager creates it, calls RequestShieldVibration from its shield
 * handlers and disposes it with itself. A request looks up its numbers in PropertyOf and hands
 * them to the controller vibrator; no pattern is remembered between requests.
 */
using App.Systems.Inputs.Vibrations;
using Platform.Tasks;

namespace App.Players.Equipments.Shields;

public enum ShieldVibrationPattern
{
    Parry = 0,
    Guard = 1,
    /// <summary>
    /// Requested once when an overheat begins: nothing here repeats it, so it is a single 0.5
    /// second vibration. OverHeatFinish follows when the overheating flag turns false.
    /// </summary>
    OverHeatLoop = 2,
    OverHeatFinish = 3,
}

/// <summary>The left controller's answer to the shield: one vibration per event, each starting at once and overwriting the last.</summary>
public sealed class EquippedShieldVibrator : IDisposable
{
    private const float OnGuardVibrationDurationSecond = 0.2f;
    private const float OnGuardVibrationFrequency = 1f;
    private const float OnGuardVibrationAmplitude = 1f;
    private const float OnParryVibrationDurationSecond = 0.5f;
    private const float OnParryVibrationFrequency = 1f;
    private const float OnParryVibrationAmplitude = 1f;
    private const float OnOverHeatVibrationDurationSecond = 0.5f;
    private const float OnOverHeatVibrationFrequency = 1f;
    private const float OnOverHeatVibrationAmplitude = 1f;
    /// <summary>
    /// The end of an overheat lasts twice as long as its start, 1 against 0.5 seconds, at half the
    /// amplitude.
    /// </summary>
    private const float OnOverHeatFinishVibrationDurationSecond = 1f;
    private const float OnOverHeatFinishVibrationFrequency = 1f;
    private const float OnOverHeatFinishVibrationAmplitude = 0.5f;

    private readonly IControllerVibrator _controllerVibrator;
    /// <summary>
    /// Its token is shared by all requests, so a newer vibration displaces a running one through
    /// the Overwrite method, not by cancellation.
    /// </summary>
    private readonly CancellationTokenSource _controllerVibrationCts = new();

    public EquippedShieldVibrator(IControllerVibrator controllerVibrator)
    {
        ArgumentNullException.ThrowIfNull(controllerVibrator);
        _controllerVibrator = controllerVibrator;
    }

    /// <summary>
    /// Guard, for example, gives 0.2 seconds at frequency 1 and amplitude 1. An undefined value
    /// throws before the controller is reached.
    /// </summary>
    public static VibrationProperty PropertyOf(ShieldVibrationPattern pattern) => pattern switch
    {
        ShieldVibrationPattern.Parry => new(OnParryVibrationDurationSecond, OnParryVibrationFrequency, OnParryVibrationAmplitude, ConflictVibrationResolveMethod.Overwrite),
        ShieldVibrationPattern.Guard => new(OnGuardVibrationDurationSecond, OnGuardVibrationFrequency, OnGuardVibrationAmplitude, ConflictVibrationResolveMethod.Overwrite),
        ShieldVibrationPattern.OverHeatLoop => new(OnOverHeatVibrationDurationSecond, OnOverHeatVibrationFrequency, OnOverHeatVibrationAmplitude, ConflictVibrationResolveMethod.Overwrite),
        ShieldVibrationPattern.OverHeatFinish => new(OnOverHeatFinishVibrationDurationSecond, OnOverHeatFinishVibrationFrequency, OnOverHeatFinishVibrationAmplitude, ConflictVibrationResolveMethod.Overwrite),
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Not a shield vibration."),
    };

    /// <summary>Starts the pattern's vibration on the left controller and returns without waiting for it.</summary>
    public void RequestShieldVibration(ShieldVibrationPattern pattern)
        => _controllerVibrator.WaitCompleteVibration(PropertyOf(pattern), _controllerVibrationCts.Token, VibrationTarget.ControllerLeft).Forget();

    public void Dispose() => _controllerVibrationCts.Dispose();
}

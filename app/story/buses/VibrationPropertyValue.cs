/*
 * Reads a vibration's four settings from a scene file into a mutable holder, which ToProperty then
 * turns into the VibrationProperty the buses use.
 */
using App.Systems.Inputs.Vibrations;
using Platform.Assets;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>A vibration as a scene file writes it: { "durationSecond", "frequency", "amplitude", "conflictResolveMethod" }.</summary>
internal sealed class VibrationPropertyValue
{
    public static readonly PrefabValue<VibrationPropertyValue> Field = PrefabValue.Record("a vibration", static () => new VibrationPropertyValue(), Describe);

    private float _durationSecond;
    private float _frequency;
    private float _amplitude;
    private ConflictVibrationResolveMethod _conflictResolveMethod;

    public VibrationProperty ToProperty() => new(_durationSecond, _frequency, _amplitude, _conflictResolveMethod);

    /// <summary>
    /// Out-of-range values are treated in two ways. A negative or NaN duration throws, while
    /// frequency and amplitude are pulled into 0 to 1, so 1.5 is stored as 1 and -0.2 as 0.
    /// </summary>
    private static void Describe(PrefabFields<VibrationPropertyValue> fields) => fields
        .Float("durationSecond", static (c, v) => c._durationSecond = v >= 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A vibration lasts 0 seconds or more."))
        .Float("frequency", static (c, v) => c._frequency = Math.Clamp(v, 0f, 1f))
        .Float("amplitude", static (c, v) => c._amplitude = Math.Clamp(v, 0f, 1f))
        .Enum<ConflictVibrationResolveMethod>("conflictResolveMethod", static (c, v) => c._conflictResolveMethod = v);
}

/*
 * Carries the vibration and hand-reaction parts of a level record from JSON to the property
 * objects the game uses. The constructors store what they are given unchecked; FindProblem then
 * returns the first fault as text that starts with the caller's field path, or null when there is
 * none. ToProperty checks nothing, so FindProblem has to pass first. The vector helper has no such
 * step and throws on a malformed pair.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using App.Systems.Inputs.Vibrations;

namespace App.Magics;

/// <summary>One vibration as a level record writes it.</summary>
public sealed class VibrationRecord
{
    /// <summary>
    /// The properties have no setters, so the serializer fills them through these parameters,
    /// matched by name: rename a parameter together with its property. Without
    /// conflictResolveMethod in the JSON, Overwrite applies.
    /// </summary>
    [JsonConstructor]
    public VibrationRecord(float durationSecond, float frequency, float amplitude, ConflictVibrationResolveMethod conflictResolveMethod = ConflictVibrationResolveMethod.Overwrite)
    {
        DurationSecond = durationSecond;
        Frequency = frequency;
        Amplitude = amplitude;
        ConflictResolveMethod = conflictResolveMethod;
    }

    [JsonPropertyName("durationSecond")]
    public float DurationSecond { get; }

    [JsonPropertyName("frequency")]
    public float Frequency { get; }

    [JsonPropertyName("amplitude")]
    public float Amplitude { get; }

    [JsonPropertyName("conflictResolveMethod")]
    public ConflictVibrationResolveMethod ConflictResolveMethod { get; }

    public VibrationProperty ToProperty() => new(DurationSecond, Frequency, Amplitude, ConflictResolveMethod);

    public string? FindProblem(string field)
    {
        // NaN < 0f is false, so IsFinite has to catch it; a duration of 0 passes.
        if (!float.IsFinite(DurationSecond) || DurationSecond < 0f)
        {
            return $"{field}.durationSecond {DurationSecond} is not a time";
        }

        // Negated range patterns refuse NaN too, since it matches no range; 0 and 1 themselves
        // pass.
        if (!(Frequency is >= 0f and <= 1f) || !(Amplitude is >= 0f and <= 1f))
        {
            return $"{field}: frequency and amplitude go from 0 to 1";
        }

        return Enum.IsDefined(ConflictResolveMethod) ? null : $"{field}.conflictResolveMethod {(int)ConflictResolveMethod} is not a resolve method";
    }
}

/// <summary>The hand's reactions to one charge level as a level record writes them.</summary>
public sealed class MagicReactionPropertyRecord
{
    [JsonConstructor]
    public MagicReactionPropertyRecord(float emitVelocity, float burstImpact, VibrationRecord holdVibrationProperty, VibrationRecord emitVibrationProperty)
    {
        EmitVelocity = emitVelocity;
        BurstImpact = burstImpact;
        HoldVibrationProperty = holdVibrationProperty;
        EmitVibrationProperty = emitVibrationProperty;
    }

    [JsonPropertyName("emitVelocity")]
    public float EmitVelocity { get; }

    [JsonPropertyName("burstImpact")]
    public float BurstImpact { get; }

    [JsonPropertyName("holdVibrationProperty")]
    public VibrationRecord HoldVibrationProperty { get; }

    [JsonPropertyName("emitVibrationProperty")]
    public VibrationRecord EmitVibrationProperty { get; }

    public MagicReactionProperty ToProperty() => new(EmitVelocity, BurstImpact, HoldVibrationProperty.ToProperty(), EmitVibrationProperty.ToProperty());

    public string? FindProblem(string field)
    {
        // Non-nullable types do not stop the serializer from passing null for an absent object.
        // This goes first because the last step calls into both.
        if (HoldVibrationProperty is null || EmitVibrationProperty is null)
        {
            return $"{field} needs holdVibrationProperty and emitVibrationProperty";
        }

        if (!float.IsFinite(EmitVelocity) || !float.IsFinite(BurstImpact))
        {
            return $"{field}: emitVelocity and burstImpact are numbers";
        }

        // The emit vibration is checked only when the hold one is fine. For field "r", an emit
        // amplitude of 1.5 yields "r.emitVibrationProperty: frequency and amplitude go from 0 to
        // 1".
        return HoldVibrationProperty.FindProblem(field + ".holdVibrationProperty") ?? EmitVibrationProperty.FindProblem(field + ".emitVibrationProperty");
    }
}

public static class MagicContentRecordExtensions
{
    /// <summary>[x, y] as a vector; anything else is refused.</summary>
    public static Vector2 ToVector2(this float[]? pair, string field)
        => pair is { Length: 2 } ? new Vector2(pair[0], pair[1]) : throw new FormatException($"{field} is written [x, y]");
}

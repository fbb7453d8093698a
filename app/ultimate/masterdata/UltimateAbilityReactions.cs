using System.Text.Json.Serialization;
using App.Magics;
using App.Systems.Audio;
using App.Systems.Inputs.Vibrations;
using Platform.Rendering;

namespace App.UltimateAbilities;

/// <summary>The arm animation a charged reaction asks of the emit anchors.</summary>
public enum RequestUltimateAnimationType
{
    Charge = 0,
    Throw = 1,
    Point = 2,
}

/// <summary>What an ultimate controller asks of an emit anchor: a pose of both arms, a vibration, a tint and a sound.</summary>
public readonly struct UltimateAbilityChargedReaction
{
    public UltimateAbilityChargedReaction(RequestUltimateAnimationType ultimateAnimationType, VibrationProperty onCompleteShotVibrationProperty,
        VibrationProperty sustainVibrationProperty, Color fromColor, Color toColor, CueInfo cueInfo)
    {
        UltimateAnimationType = ultimateAnimationType;
        OnCompleteShotVibrationProperty = onCompleteShotVibrationProperty;
        SustainVibrationProperty = sustainVibrationProperty;
        FromColor = fromColor;
        ToColor = toColor;
        CueInfo = cueInfo;
    }

    public RequestUltimateAnimationType UltimateAnimationType { get; }

    /// <summary>Played first, to its end.</summary>
    public VibrationProperty OnCompleteShotVibrationProperty { get; }

    /// <summary>Held after it until the reaction is reset.</summary>
    public VibrationProperty SustainVibrationProperty { get; }

    /// <summary>Carried; the anchors do not read it.</summary>
    public Color FromColor { get; }

    /// <summary>The tint of the arm animation.</summary>
    public Color ToColor { get; }

    /// <summary>Played from the hand.</summary>
    public CueInfo CueInfo { get; }
}

/// <summary>The hands' reactions of an ultimate ability, as its controller (or the laser's beam) is authored with them.</summary>
public readonly struct UltimateAbilityReactionProperty
{
    public UltimateAbilityReactionProperty(float emitVelocity, VibrationProperty onChargeCompleteShotVibrationProperty, VibrationProperty chargedVibrationProperty,
        RequestAnimationType emitAnimationType, VibrationProperty emitVibrationProperty, VibrationProperty hitVibrationProperty)
    {
        EmitVelocity = emitVelocity;
        OnChargeCompleteShotVibrationProperty = onChargeCompleteShotVibrationProperty;
        ChargedVibrationProperty = chargedVibrationProperty;
        EmitAnimationType = emitAnimationType;
        EmitVibrationProperty = emitVibrationProperty;
        HitVibrationProperty = hitVibrationProperty;
    }

    public enum RequestAnimationType
    {
        Standard = 0,
    }

    /// <summary>Authored; nothing reads it.</summary>
    public float EmitVelocity { get; }

    public VibrationProperty OnChargeCompleteShotVibrationProperty { get; }

    public VibrationProperty ChargedVibrationProperty { get; }

    /// <summary>Authored; nothing reads it.</summary>
    public RequestAnimationType EmitAnimationType { get; }

    public VibrationProperty EmitVibrationProperty { get; }

    /// <summary>Authored; nothing reads it.</summary>
    public VibrationProperty HitVibrationProperty { get; }
}

/// <summary>An emit reaction of an ultimate ability: part of the reactions' vocabulary, made by nothing yet.</summary>
public readonly record struct UltimateAbilityEmitReactionRequest(float Velocity, VibrationProperty VibrationProperty, UltimateAbilityReactionProperty.RequestAnimationType AnimationType);

/// <summary>A hit reaction of an ultimate ability: part of the reactions' vocabulary, made by nothing yet.</summary>
public readonly record struct UltimateAbilityHitReactionRequest(float Velocity, VibrationProperty VibrationProperty);

/// <summary>The reactions as a template writes them.</summary>
public sealed class UltimateAbilityReactionPropertyRecord
{
    [JsonConstructor]
    public UltimateAbilityReactionPropertyRecord(float emitVelocity, VibrationRecord onChargeCompleteShotVibrationProperty, VibrationRecord chargedVibrationProperty,
        UltimateAbilityReactionProperty.RequestAnimationType emitAnimationType, VibrationRecord emitVibrationProperty, VibrationRecord hitVibrationProperty)
    {
        EmitVelocity = emitVelocity;
        OnChargeCompleteShotVibrationProperty = onChargeCompleteShotVibrationProperty;
        ChargedVibrationProperty = chargedVibrationProperty;
        EmitAnimationType = emitAnimationType;
        EmitVibrationProperty = emitVibrationProperty;
        HitVibrationProperty = hitVibrationProperty;
    }

    [JsonPropertyName("emitVelocity")]
    public float EmitVelocity { get; }

    [JsonPropertyName("onChargeCompleteShotVibrationProperty")]
    public VibrationRecord OnChargeCompleteShotVibrationProperty { get; }

    [JsonPropertyName("chargedVibrationProperty")]
    public VibrationRecord ChargedVibrationProperty { get; }

    [JsonPropertyName("emitAnimationType")]
    public UltimateAbilityReactionProperty.RequestAnimationType EmitAnimationType { get; }

    [JsonPropertyName("emitVibrationProperty")]
    public VibrationRecord EmitVibrationProperty { get; }

    [JsonPropertyName("hitVibrationProperty")]
    public VibrationRecord HitVibrationProperty { get; }

    /// <exception cref="FormatException">A vibration is missing or out of range.</exception>
    public UltimateAbilityReactionProperty ToProperty()
    {
        var problem = Check("onChargeCompleteShotVibrationProperty", OnChargeCompleteShotVibrationProperty)
            ?? Check("chargedVibrationProperty", ChargedVibrationProperty)
            ?? Check("emitVibrationProperty", EmitVibrationProperty)
            ?? Check("hitVibrationProperty", HitVibrationProperty);
        if (problem is not null)
        {
            throw new FormatException(problem);
        }

        if (!float.IsFinite(EmitVelocity) || !Enum.IsDefined(EmitAnimationType))
        {
            throw new FormatException("emitVelocity is a number and emitAnimationType is Standard");
        }

        return new UltimateAbilityReactionProperty(EmitVelocity, OnChargeCompleteShotVibrationProperty.ToProperty(), ChargedVibrationProperty.ToProperty(),
            EmitAnimationType, EmitVibrationProperty.ToProperty(), HitVibrationProperty.ToProperty());
    }

    private static string? Check(string field, VibrationRecord? record) => record is null ? $"{field} is missing" : record.FindProblem(field);
}

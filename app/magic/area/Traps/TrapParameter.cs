using System.Text.Json.Serialization;
using App.Characters.Parameters;

namespace App.Magics.Entities.BaseTrapMagics;

/// <summary>What a trap set by one charge level is: how far it looks, how long it waits, and effects it carries along.</summary>
public sealed class TrapParameter
{
    [JsonConstructor]
    public TrapParameter(float searchRange, float lifeTimeSecond, ParameterEffect[]? trapParameterEffects)
    {
        SearchRange = searchRange;
        LifeTimeSecond = lifeTimeSecond;
        TrapParameterEffects = trapParameterEffects ?? [];
    }

    /// <summary>Radius of the search sphere, metres.</summary>
    [JsonPropertyName("searchRange")]
    public float SearchRange { get; }

    /// <summary>Seconds from setting until the trap springs by itself.</summary>
    [JsonPropertyName("lifeTimeSecond")]
    public float LifeTimeSecond { get; }

    /// <summary>Carried into the trap; the slow trap grants status effects instead.</summary>
    [JsonPropertyName("trapParameterEffects")]
    public ParameterEffect[] TrapParameterEffects { get; }

    public string? FindProblem(string field)
    {
        if (!float.IsFinite(SearchRange) || SearchRange <= 0f)
        {
            return $"{field}.searchRange {SearchRange} is not a radius above 0";
        }

        return !float.IsFinite(LifeTimeSecond) || LifeTimeSecond < 0f ? $"{field}.lifeTimeSecond {LifeTimeSecond} is not a time" : null;
    }
}

/// <summary>One charge level of a trap magic: its charge and the trap its carrier sets.</summary>
public sealed class ChargeLevelInfo : ChargeLevelRecord
{
    [JsonConstructor]
    public ChargeLevelInfo(float changeToNextMagicTimeSecond, TrapParameter trapParameter, MagicReactionPropertyRecord reactionProperty,
        Platform.Rendering.Color startColor, Platform.Rendering.Color endColor, float[] applyColorLevel)
        : base(changeToNextMagicTimeSecond, reactionProperty, startColor, endColor, applyColorLevel)
    {
        TrapParameter = trapParameter;
    }

    [JsonPropertyName("trapParameter")]
    public TrapParameter TrapParameter { get; }

    public override string? FindProblem(string field)
        => base.FindProblem(field) ?? (TrapParameter is null ? $"{field} needs a trapParameter" : TrapParameter.FindProblem(field + ".trapParameter"));
}

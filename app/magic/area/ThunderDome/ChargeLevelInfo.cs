using System.Text.Json.Serialization;
using App.Characters.Parameters;
using Platform.Rendering;

namespace App.Magics.Entities.ThunderDomeMagics;

/// <summary>One charge level of the thunder dome: its radius, its damage and how often one target may take it.</summary>
public sealed class ChargeLevelInfo : BaseChargeLevelRecord
{
    [JsonConstructor]
    public ChargeLevelInfo(float changeToNextMagicTimeSecond, ParameterEffect[]? parameterEffects, MagicReactionPropertyRecord reactionProperty, float scale,
        Color startColor, Color endColor, float[] applyColorLevel, kexo.ThunderDome.Cue chargeCue, int maxHitCount)
        : base(changeToNextMagicTimeSecond, parameterEffects, reactionProperty, startColor, endColor, applyColorLevel)
    {
        Scale = scale;
        ChargeCue = chargeCue;
        MaxHitCount = maxHitCount;
    }

    /// <summary>The dome's radius: its scale, the reach of its burst and the radius its range marker shows.</summary>
    [JsonPropertyName("scale")]
    public float Scale { get; }

    /// <summary>Played when this level is set up.</summary>
    [JsonPropertyName("chargeCue")]
    public kexo.ThunderDome.Cue ChargeCue { get; }

    /// <summary>Damage applications allowed per target in one burst.</summary>
    [JsonPropertyName("maxHitCount")]
    public int MaxHitCount { get; }

    public override string? FindProblem(string field)
    {
        if (base.FindProblem(field) is { } problem)
        {
            return problem;
        }

        if (!float.IsFinite(Scale) || Scale <= 0f)
        {
            return $"{field}.scale {Scale} is not a radius above 0";
        }

        if (MaxHitCount < 0)
        {
            return $"{field}.maxHitCount {MaxHitCount} is below 0";
        }

        return Enum.IsDefined(ChargeCue) ? null : $"{field}.chargeCue {(int)ChargeCue} is not a ThunderDome cue";
    }
}

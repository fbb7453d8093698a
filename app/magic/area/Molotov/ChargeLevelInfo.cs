using System.Text.Json.Serialization;
using App.Characters.Parameters;
using Platform.Rendering;

namespace App.Magics.Entities.MolotovCocktailMagics;

/// <summary>How the fire areas of one charge level are thrown out of the burst.</summary>
public sealed class DamageAreaScatterInfo
{
    [JsonConstructor]
    public DamageAreaScatterInfo(int damageAreaScatterCount, float damageAreaLifeTimeSecond)
    {
        DamageAreaScatterCount = damageAreaScatterCount;
        DamageAreaLifeTimeSecond = damageAreaLifeTimeSecond;
    }

    /// <summary>Areas thrown out at a burst.</summary>
    [JsonPropertyName("damageAreaScatterCount")]
    public int DamageAreaScatterCount { get; }

    /// <summary>Seconds an area burns after it has landed, on its own timeline.</summary>
    [JsonPropertyName("damageAreaLifeTimeSecond")]
    public float DamageAreaLifeTimeSecond { get; }

    public string? FindProblem(string field)
    {
        if (DamageAreaScatterCount is < 0 or > MolotovCocktailMagic.MaxScatterCount)
        {
            return $"{field}.damageAreaScatterCount {DamageAreaScatterCount} is not from 0 to {MolotovCocktailMagic.MaxScatterCount}";
        }

        return !float.IsFinite(DamageAreaLifeTimeSecond) || DamageAreaLifeTimeSecond < 0f ? $"{field}.damageAreaLifeTimeSecond {DamageAreaLifeTimeSecond} is not a time" : null;
    }
}

/// <summary>One charge level of the molotov: the direct hit, the burning that follows, its areas and its cues.</summary>
public sealed class ChargeLevelInfo : ChargeLevelRecord
{
    [JsonConstructor]
    public ChargeLevelInfo(float changeToNextMagicTimeSecond, ParameterEffect[]? onHitParameterEffects, float continuousApplyEffectIntervalSecond, int continuousCount,
        ParameterEffect[]? continuousParameterEffects, DamageAreaScatterInfo damageAreaScatterInfo, MagicReactionPropertyRecord reactionProperty,
        Color startColor, Color endColor, float[] applyColorLevel, kexo.MolotovCocktail.Cue chargeCue, kexo.MolotovCocktail.Cue hitCue)
        : base(changeToNextMagicTimeSecond, reactionProperty, startColor, endColor, applyColorLevel)
    {
        OnHitParameterEffects = onHitParameterEffects ?? [];
        ContinuousApplyEffectIntervalSecond = continuousApplyEffectIntervalSecond;
        ContinuousCount = continuousCount;
        ContinuousParameterEffects = continuousParameterEffects ?? [];
        DamageAreaScatterInfo = damageAreaScatterInfo;
        ChargeCue = chargeCue;
        HitCue = hitCue;
    }

    /// <summary>The damage of the direct hit.</summary>
    [JsonPropertyName("onHitParameterEffects")]
    public ParameterEffect[] OnHitParameterEffects { get; }

    /// <summary>Seconds between two burns of one target.</summary>
    [JsonPropertyName("continuousApplyEffectIntervalSecond")]
    public float ContinuousApplyEffectIntervalSecond { get; }

    /// <summary>Burns per target each time it enters.</summary>
    [JsonPropertyName("continuousCount")]
    public int ContinuousCount { get; }

    /// <summary>The damage of one burn.</summary>
    [JsonPropertyName("continuousParameterEffects")]
    public ParameterEffect[] ContinuousParameterEffects { get; }

    [JsonPropertyName("damageAreaScatterInfo")]
    public DamageAreaScatterInfo DamageAreaScatterInfo { get; }

    /// <summary>Played when this level is set up.</summary>
    [JsonPropertyName("chargeCue")]
    public kexo.MolotovCocktail.Cue ChargeCue { get; }

    /// <summary>Played when the bottle of this level bursts.</summary>
    [JsonPropertyName("hitCue")]
    public kexo.MolotovCocktail.Cue HitCue { get; }

    public override string? FindProblem(string field)
    {
        if (base.FindProblem(field) is { } problem)
        {
            return problem;
        }

        if (FindTimeProblem(ContinuousApplyEffectIntervalSecond, field + ".continuousApplyEffectIntervalSecond", above0: ContinuousCount > 1) is { } interval)
        {
            return interval;
        }

        if (ContinuousCount < 0)
        {
            return $"{field}.continuousCount {ContinuousCount} is below 0";
        }

        if (!Enum.IsDefined(ChargeCue) || !Enum.IsDefined(HitCue))
        {
            return $"{field}: chargeCue and hitCue are MolotovCocktail cues";
        }

        return FindEffectsProblem(OnHitParameterEffects, field + ".onHitParameterEffects")
            ?? FindEffectsProblem(ContinuousParameterEffects, field + ".continuousParameterEffects")
            ?? (DamageAreaScatterInfo is null ? $"{field} needs a damageAreaScatterInfo" : DamageAreaScatterInfo.FindProblem(field + ".damageAreaScatterInfo"));
    }
}

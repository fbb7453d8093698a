using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Magics;
using Platform.Engine;
using Platform.Rendering;

namespace App.Magics.Entities.PointExplosionMagics;

/// <summary>One charge level of a point explosion: how long to reach the next, the explosion, its size and damage, the hand's reactions and the reticle's reach and marker.</summary>
public readonly struct ChargeLevelInfo : IChargeLevelInfo
{
    public ChargeLevelInfo(PointExplosionLevelRecord record, PointExplosionMagic? pointExplosionMagic, GameObject? predictPointExplosionObject)
    {
        ArgumentNullException.ThrowIfNull(record);
        ChangeToNextMagicTimeSecond = record.ChangeToNextMagicTimeSecond;
        PointExplosionMagic = pointExplosionMagic;
        LandingDelayTimeSecond = record.LandingDelayTimeSecond;
        ParameterEffects = record.ParameterEffects;
        ReactionProperty = record.ReactionProperty.ToProperty();
        ExplosionScale = record.ExplosionScale;
        StartColor = record.StartColor;
        EndColor = record.EndColor;
        ApplyColorLevel = record.ApplyColorLevel.ToVector2("applyColorLevel");
        ChargeCue = record.ChargeCue;
        LineDistance = record.LineDistance;
        PredictPointExplosionObject = predictPointExplosionObject;
        MaxHitCount = record.MaxHitCount;
    }

    public float ChangeToNextMagicTimeSecond { get; }

    /// <summary>The explosion of this level; none makes the release fire nothing.</summary>
    public PointExplosionMagic? PointExplosionMagic { get; }

    /// <summary>Authored; nothing reads it.</summary>
    public float LandingDelayTimeSecond { get; }

    public ParameterEffect[] ParameterEffects { get; }

    public MagicReactionProperty ReactionProperty { get; }

    /// <summary>The explosion sphere's diameter, in metres.</summary>
    public float ExplosionScale { get; }

    public Color StartColor { get; }

    public Color EndColor { get; }

    public Vector2 ApplyColorLevel { get; }

    /// <summary>Authored; nothing reads it.</summary>
    public kexo.FireBall.Cue ChargeCue { get; }

    /// <summary>The changeable reticle's reach at this level.</summary>
    public float LineDistance { get; }

    /// <summary>The marker the reticle shows where the explosion will be.</summary>
    public GameObject? PredictPointExplosionObject { get; }

    /// <summary>Damage applications allowed per target of one release.</summary>
    public int MaxHitCount { get; }
}

/// <summary>A charge level as the template writes it (its explosion and marker are named beside the records, in the same order).</summary>
public sealed class PointExplosionLevelRecord : BaseChargeLevelRecord
{
    [JsonConstructor]
    public PointExplosionLevelRecord(float changeToNextMagicTimeSecond, ParameterEffect[]? parameterEffects, MagicReactionPropertyRecord reactionProperty,
        float explosionScale, Color startColor, Color endColor, float[] applyColorLevel, float lineDistance, int maxHitCount,
        float landingDelayTimeSecond = 0f, kexo.FireBall.Cue chargeCue = kexo.FireBall.Cue.charge_start)
        : base(changeToNextMagicTimeSecond, parameterEffects, reactionProperty, startColor, endColor, applyColorLevel)
    {
        ExplosionScale = explosionScale;
        LineDistance = lineDistance;
        MaxHitCount = maxHitCount;
        LandingDelayTimeSecond = landingDelayTimeSecond;
        ChargeCue = chargeCue;
    }

    [JsonPropertyName("explosionScale")]
    public float ExplosionScale { get; }

    [JsonPropertyName("lineDistance")]
    public float LineDistance { get; }

    [JsonPropertyName("maxHitCount")]
    public int MaxHitCount { get; }

    [JsonPropertyName("landingDelayTimeSecond")]
    public float LandingDelayTimeSecond { get; }

    [JsonPropertyName("chargeCue")]
    public kexo.FireBall.Cue ChargeCue { get; }

    public override string? FindProblem(string field)
    {
        if (MaxHitCount < 0)
        {
            return $"{field}.maxHitCount {MaxHitCount} is below 0";
        }

        return base.FindProblem(field)
            ?? FindLengthProblem(field, "explosionScale", ExplosionScale)
            ?? FindLengthProblem(field, "lineDistance", LineDistance);
    }
}

using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Magics;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.Magics.Entities.TrackingMagics;

/// <summary>One charge level of a tracking volley: how long to the next, the bullets it launches and how, their damage and the hand's reactions.</summary>
public readonly struct ChargeLevelInfo : IChargeLevelInfo
{
    public ChargeLevelInfo(TrackingLevelRecord record, GameObjectTemplate? trackingMagicController)
    {
        ArgumentNullException.ThrowIfNull(record);
        ChangeToNextMagicTimeSecond = record.ChangeToNextMagicTimeSecond;
        TrackingMagicController = trackingMagicController;
        ParameterEffects = record.ParameterEffects;
        ReactionProperty = record.ReactionProperty.ToProperty();
        BulletCount = record.BulletCount;
        LandingTime = record.LandingTime;
        LockOnDistance = record.LockOnDistance;
        StartColor = record.StartColor;
        EndColor = record.EndColor;
        ApplyColorLevel = record.ApplyColorLevel.ToVector2("applyColorLevel");
    }

    /// <summary>Seconds of holding to reach the next level, before the caster's charge speed scales it; also the colour fade's duration.</summary>
    public float ChangeToNextMagicTimeSecond { get; }

    /// <summary>The template of one bullet's controller (with its bullet inside).</summary>
    public GameObjectTemplate? TrackingMagicController { get; }

    /// <summary>The damage of each bullet of the level.</summary>
    public ParameterEffect[] ParameterEffects { get; }

    public MagicReactionProperty ReactionProperty { get; }

    public int BulletCount { get; }

    /// <summary>Seconds in which the first bullet is to reach its aim point.</summary>
    public float LandingTime { get; }

    /// <summary>Reach of the lock-on reticle; only the first level's is applied.</summary>
    public float LockOnDistance { get; }

    public Color StartColor { get; }

    public Color EndColor { get; }

    public Vector2 ApplyColorLevel { get; }
}

/// <summary>A charge level as the charger's template writes it (the controller templates are listed beside, in the same order).</summary>
public sealed class TrackingLevelRecord
{
    [JsonConstructor]
    public TrackingLevelRecord(float changeToNextMagicTimeSecond, ParameterEffect[]? parameterEffects, MagicReactionPropertyRecord reactionProperty, int bulletCount,
        float landingTime, float lockOnDistance, Color startColor, Color endColor, float[] applyColorLevel)
    {
        ChangeToNextMagicTimeSecond = changeToNextMagicTimeSecond;
        ParameterEffects = parameterEffects ?? [];
        ReactionProperty = reactionProperty;
        BulletCount = bulletCount;
        LandingTime = landingTime;
        LockOnDistance = lockOnDistance;
        StartColor = startColor;
        EndColor = endColor;
        ApplyColorLevel = applyColorLevel;
    }

    [JsonPropertyName("changeToNextMagicTimeSecond")]
    public float ChangeToNextMagicTimeSecond { get; }

    [JsonPropertyName("parameterEffects")]
    public ParameterEffect[] ParameterEffects { get; }

    [JsonPropertyName("reactionProperty")]
    public MagicReactionPropertyRecord ReactionProperty { get; }

    [JsonPropertyName("bulletCount")]
    public int BulletCount { get; }

    [JsonPropertyName("landingTime")]
    public float LandingTime { get; }

    [JsonPropertyName("lockOnDistance")]
    public float LockOnDistance { get; }

    [JsonPropertyName("startColor")]
    public Color StartColor { get; }

    [JsonPropertyName("endColor")]
    public Color EndColor { get; }

    /// <summary>[start, end] strength of the colour over the fade.</summary>
    [JsonPropertyName("applyColorLevel")]
    public float[] ApplyColorLevel { get; }

    /// <summary>Why the record cannot be used, naming the field, or null.</summary>
    public string? FindProblem(string field)
    {
        if (!float.IsFinite(ChangeToNextMagicTimeSecond) || ChangeToNextMagicTimeSecond < 0f)
        {
            return $"{field}.changeToNextMagicTimeSecond {ChangeToNextMagicTimeSecond} is not a time";
        }

        if (BulletCount < 0)
        {
            return $"{field}.bulletCount {BulletCount} is below 0";
        }

        if (!float.IsFinite(LandingTime) || LandingTime <= 0f)
        {
            return $"{field}.landingTime {LandingTime} is not a time above 0";
        }

        if (!float.IsFinite(LockOnDistance) || LockOnDistance <= 0f)
        {
            return $"{field}.lockOnDistance {LockOnDistance} is not a distance above 0";
        }

        if (ApplyColorLevel is not { Length: 2 })
        {
            return $"{field}.applyColorLevel is written [start, end]";
        }

        for (var i = 0; i < ParameterEffects.Length; i++)
        {
            if (ParameterEffectCheck.FindProblem(ParameterEffects[i]) is { } problem)
            {
                return $"{field}.parameterEffects[{i}]: {problem}";
            }
        }

        return ReactionProperty is null ? $"{field} needs a reactionProperty" : ReactionProperty.FindProblem(field + ".reactionProperty");
    }
}

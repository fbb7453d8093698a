using System.Text.Json.Serialization;
using App.Characters.Parameters;

namespace App.Turrets;

/// <summary>What a turret raised by one charge level is: its reach, its bullets, its durability and how long it stands.</summary>
public sealed class TurretParameter
{
    [JsonConstructor]
    public TurretParameter(float searchRange, float bulletSpeed, float initialDurability, float emitIntervalSecond, float lifeTimeSecond, ParameterEffect[]? bulletParameterEffects)
    {
        SearchRange = searchRange;
        BulletSpeed = bulletSpeed;
        InitialDurability = initialDurability;
        EmitIntervalSecond = emitIntervalSecond;
        LifeTimeSecond = lifeTimeSecond;
        BulletParameterEffects = bulletParameterEffects ?? [];
    }

    /// <summary>Radius of the search sphere, metres.</summary>
    [JsonPropertyName("searchRange")]
    public float SearchRange { get; }

    /// <summary>m/s.</summary>
    [JsonPropertyName("bulletSpeed")]
    public float BulletSpeed { get; }

    [JsonPropertyName("initialDurability")]
    public float InitialDurability { get; }

    /// <summary>Seconds between two searches, and so between two shots.</summary>
    [JsonPropertyName("emitIntervalSecond")]
    public float EmitIntervalSecond { get; }

    /// <summary>Seconds from set-up until the turret ends by itself.</summary>
    [JsonPropertyName("lifeTimeSecond")]
    public float LifeTimeSecond { get; }

    /// <summary>The damage of each bullet.</summary>
    [JsonPropertyName("bulletParameterEffects")]
    public ParameterEffect[] BulletParameterEffects { get; }

    public string? FindProblem(string field)
    {
        if (!float.IsFinite(SearchRange) || SearchRange <= 0f)
        {
            return $"{field}.searchRange {SearchRange} is not a radius above 0";
        }

        if (!float.IsFinite(BulletSpeed) || BulletSpeed <= 0f)
        {
            return $"{field}.bulletSpeed {BulletSpeed} is not a speed above 0";
        }

        if (!float.IsFinite(InitialDurability) || InitialDurability <= 0f)
        {
            return $"{field}.initialDurability {InitialDurability} is not above 0";
        }

        // An interval of 0 would search and shoot every frame.
        if (!float.IsFinite(EmitIntervalSecond) || EmitIntervalSecond <= 0f)
        {
            return $"{field}.emitIntervalSecond {EmitIntervalSecond} is not a time above 0";
        }

        if (!float.IsFinite(LifeTimeSecond) || LifeTimeSecond < 0f)
        {
            return $"{field}.lifeTimeSecond {LifeTimeSecond} is not a time";
        }

        for (var i = 0; i < BulletParameterEffects.Length; i++)
        {
            if (ParameterEffectCheck.FindProblem(BulletParameterEffects[i]) is { } problem)
            {
                return $"{field}.bulletParameterEffects[{i}]: {problem}";
            }
        }

        return null;
    }
}

using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Magics;
using Platform.Rendering;

namespace App.Magics.Entities.FireChargeMagics;

/// <summary>One charge level of a fire charge: how long to reach the next, what it launches and how, its damage and the hand's reactions.</summary>
public readonly struct ChargeLevelInfo
{
    public ChargeLevelInfo(FireChargeLevelRecord record, FireChargeMagic? fireChargeMagic)
    {
        ArgumentNullException.ThrowIfNull(record);
        ChangeToNextMagicTimeSecond = record.ChangeToNextMagicTimeSecond;
        FireChargeMagic = fireChargeMagic;
        MoveSpeed = record.MoveSpeed;
        ParameterEffects = record.ParameterEffects;
        ReactionProperty = record.ReactionProperty.ToProperty();
        StartColor = record.StartColor;
        EndColor = record.EndColor;
        ApplyColorLevel = record.ApplyColorLevel.ToVector2("applyColorLevel");
        ChargeLevelCue = record.ChargeLevelCue;
    }

    /// <summary>Seconds of holding to reach the next level, before the caster's charge speed scales it; also the colour fade's duration.</summary>
    public float ChangeToNextMagicTimeSecond { get; }

    /// <summary>The fire charge launched at this level; none makes the launch fire nothing.</summary>
    public FireChargeMagic? FireChargeMagic { get; }

    public float MoveSpeed { get; }

    /// <summary>The level's damage (shared with the template: copied by the damage built from it).</summary>
    public ParameterEffect[] ParameterEffects { get; }

    public MagicReactionProperty ReactionProperty { get; }

    public Color StartColor { get; }

    public Color EndColor { get; }

    public Vector2 ApplyColorLevel { get; }

    public kexo.FireBall.Cue ChargeLevelCue { get; }
}

/// <summary>A charge level as the template writes it (its fire charge is named beside the records, in the same order).</summary>
public sealed class FireChargeLevelRecord
{
    [JsonConstructor]
    public FireChargeLevelRecord(float changeToNextMagicTimeSecond, float moveSpeed, ParameterEffect[]? parameterEffects, MagicReactionPropertyRecord reactionProperty,
        Color startColor, Color endColor, float[] applyColorLevel, kexo.FireBall.Cue chargeLevelCue)
    {
        ChangeToNextMagicTimeSecond = changeToNextMagicTimeSecond;
        MoveSpeed = moveSpeed;
        ParameterEffects = parameterEffects ?? [];
        ReactionProperty = reactionProperty;
        StartColor = startColor;
        EndColor = endColor;
        ApplyColorLevel = applyColorLevel;
        ChargeLevelCue = chargeLevelCue;
    }

    [JsonPropertyName("changeToNextMagicTimeSecond")]
    public float ChangeToNextMagicTimeSecond { get; }

    [JsonPropertyName("moveSpeed")]
    public float MoveSpeed { get; }

    [JsonPropertyName("parameterEffects")]
    public ParameterEffect[] ParameterEffects { get; }

    [JsonPropertyName("reactionProperty")]
    public MagicReactionPropertyRecord ReactionProperty { get; }

    [JsonPropertyName("startColor")]
    public Color StartColor { get; }

    [JsonPropertyName("endColor")]
    public Color EndColor { get; }

    /// <summary>[start, end] strength of the colour over the fade.</summary>
    [JsonPropertyName("applyColorLevel")]
    public float[] ApplyColorLevel { get; }

    [JsonPropertyName("chargeLevelCue")]
    public kexo.FireBall.Cue ChargeLevelCue { get; }

    /// <summary>Why the record cannot be used, naming the field, or null.</summary>
    public string? FindProblem(string field)
    {
        if (!float.IsFinite(ChangeToNextMagicTimeSecond) || ChangeToNextMagicTimeSecond < 0f)
        {
            return $"{field}.changeToNextMagicTimeSecond {ChangeToNextMagicTimeSecond} is not a time";
        }

        if (!float.IsFinite(MoveSpeed) || MoveSpeed <= 0f)
        {
            return $"{field}.moveSpeed {MoveSpeed} is not a speed above 0";
        }

        if (ApplyColorLevel is not { Length: 2 })
        {
            return $"{field}.applyColorLevel is written [start, end]";
        }

        if (!Enum.IsDefined(ChargeLevelCue))
        {
            return $"{field}.chargeLevelCue {(int)ChargeLevelCue} is not a FireBall cue";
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

using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Magics;
using Platform.Rendering;

namespace App.Magics.Entities.FireChargeMagics;

/// <summary>One charge level of a fire charge: how long to reach the next, what it launches and how, its damage and the hand's reactions.</summary>
public readonly struct ChargeLevelInfo : IChargeLevelInfo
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
public sealed class FireChargeLevelRecord : BaseChargeLevelRecord
{
    [JsonConstructor]
    public FireChargeLevelRecord(float changeToNextMagicTimeSecond, float moveSpeed, ParameterEffect[]? parameterEffects, MagicReactionPropertyRecord reactionProperty,
        Color startColor, Color endColor, float[] applyColorLevel, kexo.FireBall.Cue chargeLevelCue)
        : base(changeToNextMagicTimeSecond, parameterEffects, reactionProperty, startColor, endColor, applyColorLevel)
    {
        MoveSpeed = moveSpeed;
        ChargeLevelCue = chargeLevelCue;
    }

    [JsonPropertyName("moveSpeed")]
    public float MoveSpeed { get; }

    [JsonPropertyName("chargeLevelCue")]
    public kexo.FireBall.Cue ChargeLevelCue { get; }

    public override string? FindProblem(string field)
    {
        if (base.FindProblem(field) is { } problem)
        {
            return problem;
        }

        if (!float.IsFinite(MoveSpeed) || MoveSpeed <= 0f)
        {
            return $"{field}.moveSpeed {MoveSpeed} is not a speed above 0";
        }

        return Enum.IsDefined(ChargeLevelCue) ? null : $"{field}.chargeLevelCue {(int)ChargeLevelCue} is not a FireBall cue";
    }
}

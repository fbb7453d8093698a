using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Magics;
using Platform.Engine;
using Platform.Rendering;

namespace App.Magics.Entities.WallMagics;

/// <summary>One charge level of a wall: how long to reach the next, the wall it places and how much it takes, the hand's reactions, and the reticle's reach and marker (where the wall stands).</summary>
public readonly struct ChargeLevelInfo : IChargeLevelInfo
{
    public ChargeLevelInfo(WallLevelRecord record, WallMagic? wallMagic, GameObject? objectReticle)
    {
        ArgumentNullException.ThrowIfNull(record);
        ChangeToNextMagicTimeSecond = record.ChangeToNextMagicTimeSecond;
        WallMagic = wallMagic;
        ParameterEffects = record.ParameterEffects;
        MaxDurability = record.MaxDurability;
        ReactionProperty = record.ReactionProperty.ToProperty();
        StartColor = record.StartColor;
        EndColor = record.EndColor;
        ApplyColorLevel = record.ApplyColorLevel.ToVector2("applyColorLevel");
        ChargeLevelCue = record.ChargeLevelCue;
        LineDistance = record.LineDistance;
        WallScale = record.WallScale;
        ObjectReticle = objectReticle;
    }

    public float ChangeToNextMagicTimeSecond { get; }

    /// <summary>The wall placed at this level; none makes the release place nothing.</summary>
    public WallMagic? WallMagic { get; }

    /// <summary>Only the wall's attacker is taken from the damage built from these: the wall deals none.</summary>
    public ParameterEffect[] ParameterEffects { get; }

    /// <summary>The placed wall's starting and greatest durability.</summary>
    public float MaxDurability { get; }

    public MagicReactionProperty ReactionProperty { get; }

    public Color StartColor { get; }

    public Color EndColor { get; }

    public Vector2 ApplyColorLevel { get; }

    /// <summary>Authored; nothing reads it.</summary>
    public kexo.FireBall.Cue ChargeLevelCue { get; }

    /// <summary>The changeable reticle's reach at this level.</summary>
    public float LineDistance { get; }

    /// <summary>Authored; nothing reads it.</summary>
    public float WallScale { get; }

    /// <summary>The marker the reticle shows at its aim point; the wall stands where it stands.</summary>
    public GameObject? ObjectReticle { get; }
}

/// <summary>A charge level as the template writes it (its wall and marker are named beside the records, in the same order).</summary>
public sealed class WallLevelRecord : BaseChargeLevelRecord
{
    [JsonConstructor]
    public WallLevelRecord(float changeToNextMagicTimeSecond, ParameterEffect[]? parameterEffects, float maxDurability, MagicReactionPropertyRecord reactionProperty,
        Color startColor, Color endColor, float[] applyColorLevel, float lineDistance, kexo.FireBall.Cue chargeLevelCue = kexo.FireBall.Cue.charge_start, float wallScale = 1f)
        : base(changeToNextMagicTimeSecond, parameterEffects, reactionProperty, startColor, endColor, applyColorLevel)
    {
        MaxDurability = maxDurability;
        LineDistance = lineDistance;
        ChargeLevelCue = chargeLevelCue;
        WallScale = wallScale;
    }

    [JsonPropertyName("maxDurability")]
    public float MaxDurability { get; }

    [JsonPropertyName("lineDistance")]
    public float LineDistance { get; }

    [JsonPropertyName("chargeLevelCue")]
    public kexo.FireBall.Cue ChargeLevelCue { get; }

    [JsonPropertyName("wallScale")]
    public float WallScale { get; }

    public override string? FindProblem(string field)
        => base.FindProblem(field) ?? FindLengthProblem(field, "maxDurability", MaxDurability) ?? FindLengthProblem(field, "lineDistance", LineDistance);
}

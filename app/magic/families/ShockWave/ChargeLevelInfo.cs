using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Magics;
using Platform.Rendering;

namespace App.Magics.Entities.ShockWaveMagics;

/// <summary>One charge level of a shock wave: how long to reach the next, the wave it launches, how fast and how high it climbs, its damage and the hand's reactions.</summary>
public readonly struct ChargeLevelInfo : IChargeLevelInfo
{
    public ChargeLevelInfo(ShockWaveLevelRecord record, ShockWaveMagic? shockWaveMagic)
    {
        ArgumentNullException.ThrowIfNull(record);
        ChangeToNextMagicTimeSecond = record.ChangeToNextMagicTimeSecond;
        ShockWaveMagic = shockWaveMagic;
        MoveSpeed = record.MoveSpeed;
        CrossOverableHeight = record.CrossOverableHeight;
        ParameterEffects = record.ParameterEffects;
        ReactionProperty = record.ReactionProperty.ToProperty();
        StartColor = record.StartColor;
        EndColor = record.EndColor;
        ApplyColorLevel = record.ApplyColorLevel.ToVector2("applyColorLevel");
    }

    public float ChangeToNextMagicTimeSecond { get; }

    /// <summary>The wave launched at this level; none makes the launch fire nothing.</summary>
    public ShockWaveMagic? ShockWaveMagic { get; }

    /// <summary>Metres a second.</summary>
    public float MoveSpeed { get; }

    /// <summary>The tallest step the wave climbs, in metres.</summary>
    public float CrossOverableHeight { get; }

    public ParameterEffect[] ParameterEffects { get; }

    public MagicReactionProperty ReactionProperty { get; }

    public Color StartColor { get; }

    public Color EndColor { get; }

    public Vector2 ApplyColorLevel { get; }
}

/// <summary>A charge level as the template writes it (its wave is named beside the records, in the same order).</summary>
public sealed class ShockWaveLevelRecord : BaseChargeLevelRecord
{
    [JsonConstructor]
    public ShockWaveLevelRecord(float changeToNextMagicTimeSecond, float moveSpeed, float crossOverableHeight, ParameterEffect[]? parameterEffects,
        MagicReactionPropertyRecord reactionProperty, Color startColor, Color endColor, float[] applyColorLevel)
        : base(changeToNextMagicTimeSecond, parameterEffects, reactionProperty, startColor, endColor, applyColorLevel)
    {
        MoveSpeed = moveSpeed;
        CrossOverableHeight = crossOverableHeight;
    }

    [JsonPropertyName("moveSpeed")]
    public float MoveSpeed { get; }

    [JsonPropertyName("crossOverableHeight")]
    public float CrossOverableHeight { get; }

    public override string? FindProblem(string field)
    {
        if (!float.IsFinite(CrossOverableHeight) || CrossOverableHeight < 0f)
        {
            return $"{field}.crossOverableHeight {CrossOverableHeight} is not a height";
        }

        return base.FindProblem(field) ?? FindLengthProblem(field, "moveSpeed", MoveSpeed);
    }
}

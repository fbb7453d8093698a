using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Magics;
using Platform.Engine;
using Platform.Rendering;

namespace App.Magics.Entities.ParticleMagics;

/// <summary>One charge level of a particle magic: how long to reach the next, the stream it switches on, its damage, the hand's reactions and, for the changeable reticle, its reach and marker.</summary>
public readonly struct ChargeLevelInfo : IChargeLevelInfo
{
    public ChargeLevelInfo(ParticleLevelRecord record, ParticleMagic? particleMagic, GameObject? objectReticle)
    {
        ArgumentNullException.ThrowIfNull(record);
        ChangeToNextMagicTimeSecond = record.ChangeToNextMagicTimeSecond;
        ParticleMagic = particleMagic;
        ParameterEffects = record.ParameterEffects;
        ReactionProperty = record.ReactionProperty.ToProperty();
        StartColor = record.StartColor;
        EndColor = record.EndColor;
        ApplyColorLevel = record.ApplyColorLevel.ToVector2("applyColorLevel");
        LineDistance = record.LineDistance;
        ObjectReticle = objectReticle;
    }

    public float ChangeToNextMagicTimeSecond { get; }

    /// <summary>The stream switched on at this level; none makes the launch fire nothing.</summary>
    public ParticleMagic? ParticleMagic { get; }

    public ParameterEffect[] ParameterEffects { get; }

    public MagicReactionProperty ReactionProperty { get; }

    public Color StartColor { get; }

    public Color EndColor { get; }

    public Vector2 ApplyColorLevel { get; }

    /// <summary>The changeable reticle's reach at this level.</summary>
    public float LineDistance { get; }

    /// <summary>The changeable reticle's marker at this level.</summary>
    public GameObject? ObjectReticle { get; }
}

/// <summary>A charge level as the template writes it (its stream and marker are named beside the records, in the same order).</summary>
public sealed class ParticleLevelRecord : BaseChargeLevelRecord
{
    [JsonConstructor]
    public ParticleLevelRecord(float changeToNextMagicTimeSecond, ParameterEffect[]? parameterEffects, MagicReactionPropertyRecord reactionProperty,
        Color startColor, Color endColor, float[] applyColorLevel, float lineDistance = UnaimedLineDistance)
        : base(changeToNextMagicTimeSecond, parameterEffects, reactionProperty, startColor, endColor, applyColorLevel)
        => LineDistance = lineDistance;

    /// <summary>The reach of a level that names none: the changeable reticle's own default.</summary>
    public const float UnaimedLineDistance = 100f;

    /// <summary>Read only when the magic aims with the changeable reticle; its default reach otherwise.</summary>
    [JsonPropertyName("lineDistance")]
    public float LineDistance { get; }

    public override string? FindProblem(string field) => base.FindProblem(field) ?? FindLengthProblem(field, "lineDistance", LineDistance);
}

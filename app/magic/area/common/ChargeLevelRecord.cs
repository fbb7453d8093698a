using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using Platform.Rendering;

namespace App.Magics.Entities;

/// <summary>
/// What every charge level of a placed or thrown magic writes: the time to the next level, the hand's reactions and the
/// colour of the charge. A family's level record adds its own fields.
/// </summary>
public abstract class ChargeLevelRecord
{
    protected ChargeLevelRecord(float changeToNextMagicTimeSecond, MagicReactionPropertyRecord reactionProperty, Color startColor, Color endColor, float[] applyColorLevel)
    {
        ChangeToNextMagicTimeSecond = changeToNextMagicTimeSecond;
        ReactionProperty = reactionProperty;
        StartColor = startColor;
        EndColor = endColor;
        ApplyColorLevel = applyColorLevel;
    }

    /// <summary>Seconds of holding to reach the next level, before the caster's charge speed scales it; also the colour fade's duration.</summary>
    [JsonPropertyName("changeToNextMagicTimeSecond")]
    public float ChangeToNextMagicTimeSecond { get; }

    [JsonPropertyName("reactionProperty")]
    public MagicReactionPropertyRecord ReactionProperty { get; }

    [JsonPropertyName("startColor")]
    public Color StartColor { get; }

    [JsonPropertyName("endColor")]
    public Color EndColor { get; }

    /// <summary>[start, end] strength of the colour over the fade.</summary>
    [JsonPropertyName("applyColorLevel")]
    public float[] ApplyColorLevel { get; }

    public MagicReactionProperty GetReactionProperty() => ReactionProperty.ToProperty();

    public Vector2 GetApplyColorLevel() => ApplyColorLevel.ToVector2("applyColorLevel");

    /// <summary>Why the record cannot be used, naming the field, or null.</summary>
    public virtual string? FindProblem(string field)
    {
        if (!float.IsFinite(ChangeToNextMagicTimeSecond) || ChangeToNextMagicTimeSecond < 0f)
        {
            return $"{field}.changeToNextMagicTimeSecond {ChangeToNextMagicTimeSecond} is not a time";
        }

        if (ApplyColorLevel is not { Length: 2 })
        {
            return $"{field}.applyColorLevel is written [start, end]";
        }

        return ReactionProperty is null ? $"{field} needs a reactionProperty" : ReactionProperty.FindProblem(field + ".reactionProperty");
    }

    /// <summary>The first effect of <paramref name="effects"/> that cannot be applied, named under <paramref name="field"/>, or null.</summary>
    protected static string? FindEffectsProblem(ParameterEffect[] effects, string field)
    {
        for (var i = 0; i < effects.Length; i++)
        {
            if (ParameterEffectCheck.FindProblem(effects[i]) is { } problem)
            {
                return $"{field}[{i}]: {problem}";
            }
        }

        return null;
    }

    protected static string? FindTimeProblem(float seconds, string field, bool above0 = false)
        => !float.IsFinite(seconds) || seconds < 0f || (above0 && seconds == 0f) ? $"{field} {seconds} is not a time{(above0 ? " above 0" : string.Empty)}" : null;
}

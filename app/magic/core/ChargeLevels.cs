using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using Platform.Rendering;

namespace App.Magics;

/// <summary>What every family's charge level gives the charge loop and the muzzle; a family's own level adds what it launches.</summary>
public interface IChargeLevelInfo
{
    /// <summary>Seconds of holding to reach the next level, before the caster's charge speed scales it; also the colour fade's duration.</summary>
    float ChangeToNextMagicTimeSecond { get; }

    MagicReactionProperty ReactionProperty { get; }

    Color StartColor { get; }

    Color EndColor { get; }

    Vector2 ApplyColorLevel { get; }
}

/// <summary>
/// What every family's charge level writes in its template: the time to the next level, the hand's reactions and the
/// colour fade of the charge. A family's record adds its own fields and names its objects beside the records.
/// </summary>
public abstract class ChargeLevelRecord : IChargeLevelInfo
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

    MagicReactionProperty IChargeLevelInfo.ReactionProperty => GetReactionProperty();

    Vector2 IChargeLevelInfo.ApplyColorLevel => GetApplyColorLevel();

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

    /// <summary>A distance the level's record must hold above 0 (a reach, a scale), or the problem naming it.</summary>
    protected static string? FindLengthProblem(string field, string name, float value)
        => float.IsFinite(value) && value > 0f ? null : $"{field}.{name} {value} is not a length above 0";
}

/// <summary>A charge level that deals its own damage: the shared fields and the level's <c>parameterEffects</c>.</summary>
public abstract class BaseChargeLevelRecord : ChargeLevelRecord
{
    protected BaseChargeLevelRecord(float changeToNextMagicTimeSecond, ParameterEffect[]? parameterEffects, MagicReactionPropertyRecord reactionProperty,
        Color startColor, Color endColor, float[] applyColorLevel)
        : base(changeToNextMagicTimeSecond, reactionProperty, startColor, endColor, applyColorLevel)
    {
        ParameterEffects = parameterEffects ?? [];
    }

    [JsonPropertyName("parameterEffects")]
    public ParameterEffect[] ParameterEffects { get; }

    public override string? FindProblem(string field) => base.FindProblem(field) ?? FindEffectsProblem(ParameterEffects, field + ".parameterEffects");
}

/// <summary>The levels of a template: one record each, checked together, with the objects each level names.</summary>
public static class ChargeLevelRecords
{
    /// <summary>Why the levels cannot be charged, or null: none, a record at fault, or an object list of another length.</summary>
    public static string? FindProblem<TRecord>(string owner, TRecord[] records, params ReadOnlySpan<(string Field, int Length)> objectLists)
        where TRecord : ChargeLevelRecord
    {
        ArgumentNullException.ThrowIfNull(records);
        if (records.Length == 0)
        {
            return $"{owner} has no charge level.";
        }

        foreach (var (field, length) in objectLists)
        {
            if (length != records.Length)
            {
                return $"{owner} has {records.Length} charge levels but {length} {field}.";
            }
        }

        for (var i = 0; i < records.Length; i++)
        {
            if (records[i].FindProblem($"chargeLevelInfos[{i}]") is { } problem)
            {
                return $"{owner}: {problem}.";
            }
        }

        return null;
    }

    /// <summary>Element <paramref name="index"/> of an optional object list: none when the list is shorter.</summary>
    public static T? At<T>(T?[] objects, int index)
        where T : class
        => (uint)index < (uint)objects.Length ? objects[index] : null;
}

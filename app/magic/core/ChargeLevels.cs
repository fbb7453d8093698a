using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using Platform.Rendering;

namespace App.Magics;

/// <summary>What every family's charge level gives the charge loop and the muzzle.</summary>
public interface IChargeLevelInfo
{
    /// <summary>Seconds of holding to reach the next level, before the caster's charge speed scales it; also the colour fade's duration.</summary>
    float ChangeToNextMagicTimeSecond { get; }

    /// <summary>The level's damage (shared with the template: copied by the damage built from it).</summary>
    ParameterEffect[] ParameterEffects { get; }

    MagicReactionProperty ReactionProperty { get; }

    Color StartColor { get; }

    Color EndColor { get; }

    Vector2 ApplyColorLevel { get; }
}

/// <summary>
/// The fields every family's charge level writes in its template: time to the next level, damage, the hand's reactions
/// and colour fade. A family's record adds its own and names its objects beside the records.
/// </summary>
public abstract class BaseChargeLevelRecord
{
    protected BaseChargeLevelRecord(float changeToNextMagicTimeSecond, ParameterEffect[]? parameterEffects, MagicReactionPropertyRecord reactionProperty,
        Color startColor, Color endColor, float[] applyColorLevel)
    {
        ChangeToNextMagicTimeSecond = changeToNextMagicTimeSecond;
        ParameterEffects = parameterEffects ?? [];
        ReactionProperty = reactionProperty;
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

    [JsonPropertyName("startColor")]
    public Color StartColor { get; }

    [JsonPropertyName("endColor")]
    public Color EndColor { get; }

    /// <summary>[start, end] strength of the colour over the fade.</summary>
    [JsonPropertyName("applyColorLevel")]
    public float[] ApplyColorLevel { get; }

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

        for (var i = 0; i < ParameterEffects.Length; i++)
        {
            if (ParameterEffectCheck.FindProblem(ParameterEffects[i]) is { } problem)
            {
                return $"{field}.parameterEffects[{i}]: {problem}";
            }
        }

        return ReactionProperty is null ? $"{field} needs a reactionProperty" : ReactionProperty.FindProblem(field + ".reactionProperty");
    }

    /// <summary>A distance the level's record must hold above 0 (a reach, a scale), or the problem naming it.</summary>
    protected static string? FindLengthProblem(string field, string name, float value)
        => float.IsFinite(value) && value > 0f ? null : $"{field}.{name} {value} is not a length above 0";
}

/// <summary>The levels of a template: one record each, checked together, with the objects each level names.</summary>
public static class ChargeLevelRecords
{
    /// <summary>Why the levels cannot be charged, or null: none, a record at fault, or an object list of another length.</summary>
    public static string? FindProblem<TRecord>(string owner, TRecord[] records, params ReadOnlySpan<(string Field, int Length)> objectLists)
        where TRecord : BaseChargeLevelRecord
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

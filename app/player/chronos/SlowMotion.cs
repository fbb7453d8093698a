using System.Text.Json.Serialization;
using App.Players;
using App.Utilities.Content;
using Platform.Assets;
using Platform.Rendering;

namespace App.Chronos;

/// <summary>The game's global slow-motion moments.</summary>
public enum RequestType
{
    Parry = 0,
    OverHeat = 1,
    JustAvoid = 2,
    EliminateBossEnemy = 3,
}

/// <summary>One clock's part of a moment: a full stop, then a slow-down that eases back to normal speed (designer data).</summary>
public sealed class SlowMotionParameter
{
    public static readonly SlowMotionParameter None = new(null, 0, 0f);

    [JsonConstructor]
    public SlowMotionParameter(FloatCurve? durationCurve, int onStartStopFrame, float durationSecond)
    {
        DurationCurve = durationCurve ?? new FloatCurve();
        OnStartStopFrame = onStartStopFrame;
        DurationSecond = durationSecond;
    }

    /// <summary>The slow-down's weight over its progress 0..1: 0 is normal speed, 1 full slow motion.</summary>
    [JsonPropertyName("durationCurve")]
    public FloatCurve DurationCurve { get; }

    /// <summary>The full stop at the start, in frames of the database's pseudo frame rate.</summary>
    [JsonPropertyName("onStartStopFrame")]
    public int OnStartStopFrame { get; }

    /// <summary>The slow-down, in seconds of engine frame time.</summary>
    [JsonPropertyName("durationSecond")]
    public float DurationSecond { get; }

    public string? FindProblem()
    {
        if (CurveCheck.FindWeightProblem(DurationCurve, "durationCurve") is { } problem)
        {
            return problem;
        }

        if (OnStartStopFrame < 0)
        {
            return $"onStartStopFrame {OnStartStopFrame} is below 0";
        }

        return float.IsFinite(DurationSecond) && DurationSecond >= 0f ? null : $"durationSecond {DurationSecond} is not a number of seconds";
    }
}

/// <summary>A moment's settings for the three clocks it drives.</summary>
public sealed class SlowMotionConfiguration
{
    [JsonConstructor]
    public SlowMotionConfiguration(SlowMotionParameter? worldClockParameter, SlowMotionParameter? playerClockParameter, SlowMotionParameter? enemyClockParameter)
    {
        WorldClockParameter = worldClockParameter ?? SlowMotionParameter.None;
        PlayerClockParameter = playerClockParameter ?? SlowMotionParameter.None;
        EnemyClockParameter = enemyClockParameter ?? SlowMotionParameter.None;
    }

    /// <summary>For the clock of the world without the player.</summary>
    [JsonPropertyName("worldClockParameter")]
    public SlowMotionParameter WorldClockParameter { get; }

    [JsonPropertyName("playerClockParameter")]
    public SlowMotionParameter PlayerClockParameter { get; }

    [JsonPropertyName("enemyClockParameter")]
    public SlowMotionParameter EnemyClockParameter { get; }

    public string? FindProblem()
        => Named("worldClockParameter", WorldClockParameter.FindProblem())
            ?? Named("playerClockParameter", PlayerClockParameter.FindProblem())
            ?? Named("enemyClockParameter", EnemyClockParameter.FindProblem());

    private static string? Named(string field, string? problem) => problem is null ? null : $"{field}.{problem}";
}

/// <summary>The four moments' settings.</summary>
public sealed class SlowMotionConfigurationDictionary
{
    [JsonConstructor]
    public SlowMotionConfigurationDictionary(SlowMotionConfiguration parry, SlowMotionConfiguration overHeat, SlowMotionConfiguration justAvoid, SlowMotionConfiguration eliminateBossEnemy)
    {
        Parry = parry;
        OverHeat = overHeat;
        JustAvoid = justAvoid;
        EliminateBossEnemy = eliminateBossEnemy;
    }

    [JsonPropertyName("parry")]
    public SlowMotionConfiguration Parry { get; }

    [JsonPropertyName("overHeat")]
    public SlowMotionConfiguration OverHeat { get; }

    [JsonPropertyName("justAvoid")]
    public SlowMotionConfiguration JustAvoid { get; }

    [JsonPropertyName("eliminateBossEnemy")]
    public SlowMotionConfiguration EliminateBossEnemy { get; }
}

/// <summary>The slow-motion moments (designer data).</summary>
public sealed class SlowMotionDatabase
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "player/SlowMotionDatabase";

    [JsonConstructor]
    public SlowMotionDatabase(SlowMotionConfigurationDictionary contents, float slowMotionTimeScale = 0.1f, int pseudoFrameRate = 60)
    {
        Contents = contents;
        SlowMotionTimeScale = slowMotionTimeScale;
        PseudoFrameRate = pseudoFrameRate;
    }

    [JsonPropertyName("contents")]
    public SlowMotionConfigurationDictionary Contents { get; }

    /// <summary>The clock's scale where a curve reaches 1.</summary>
    [JsonPropertyName("slowMotionTimeScale")]
    public float SlowMotionTimeScale { get; }

    /// <summary>The frame rate in which full stops are counted.</summary>
    [JsonPropertyName("pseudoFrameRate")]
    public int PseudoFrameRate { get; }

    /// <summary>Loads and checks the authored moments.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or holds a value the clocks cannot take.</exception>
    public static SlowMotionDatabase Load(AssetDatabase assets)
        => CheckedContent.Load<SlowMotionDatabase>(assets, PlayerJsonContext.Default, Address, static database => database.FindProblem());

    public SlowMotionConfiguration GetSlowMotionConfigBy(RequestType requestType) => requestType switch
    {
        RequestType.Parry => Contents.Parry,
        RequestType.OverHeat => Contents.OverHeat,
        RequestType.JustAvoid => Contents.JustAvoid,
        RequestType.EliminateBossEnemy => Contents.EliminateBossEnemy,
        _ => throw new ArgumentOutOfRangeException(nameof(requestType), requestType, "Not a slow-motion request."),
    };

    /// <summary>Why the database cannot be used, naming the field, or null.</summary>
    public string? FindProblem()
    {
        if (Contents is null)
        {
            return "contents is missing";
        }

        if (!float.IsFinite(SlowMotionTimeScale) || SlowMotionTimeScale < 0f)
        {
            return $"slowMotionTimeScale {SlowMotionTimeScale} is not a time scale";
        }

        if (PseudoFrameRate <= 0)
        {
            return $"pseudoFrameRate {PseudoFrameRate} is not above 0";
        }

        foreach (var (name, config) in new[] { ("parry", Contents.Parry), ("overHeat", Contents.OverHeat), ("justAvoid", Contents.JustAvoid), ("eliminateBossEnemy", Contents.EliminateBossEnemy) })
        {
            if (config is null)
            {
                return $"contents.{name} is missing";
            }

            if (config.FindProblem() is { } problem)
            {
                return $"contents.{name}.{problem}";
            }
        }

        return null;
    }
}

using Platform.Rendering;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Talkers;

namespace Tolvane.Kirunes.Scenarios;

/// <summary>One line of a scenario: who speaks, if anyone, and what; or, for a selection, the question and its answers.</summary>
public sealed class KiruneScenarioData
{
    public KiruneScenarioData(KiruneTalkerData? talkerData, KiruneMultiLanguageTextData textData)
    {
        ArgumentNullException.ThrowIfNull(textData);
        TalkerData = talkerData;
        TextData = textData;
    }

    public KiruneTalkerData? TalkerData { get; }

    /// <summary>Which of the talker's icons shows.</summary>
    public int TalkerIconSpriteId { get; init; }

    /// <summary>Which window frame the dialogue window uses for the line.</summary>
    public int WindowSpriteId { get; init; }

    /// <summary>The line in every language; for a selection, the question.</summary>
    public KiruneMultiLanguageTextData TextData { get; private set; }

    public bool IsSelection { get; init; }

    /// <summary>The answers in display order; an answer's index is its choice index.</summary>
    public IReadOnlyList<KiruneScenarioSelection> Selections { get; init; } = [];

    public TextAlignment TextAnchor { get; init; } = TextAlignment.UpperLeft;

    /// <summary>Reveal the line at <see cref="CharDisplayPerSecond"/> instead of the window's speed.</summary>
    public bool IsOverrideTextPlaySpeed { get; init; }

    /// <summary>Seconds per character when overriding: 0.05 reveals twenty characters a second.</summary>
    public float CharDisplayPerSecond { get; init; }

    public IReadOnlyList<KiruneScenarioAnimationData> AnimationDataList { get; init; } = [];

    /// <summary>For import tools.</summary>
    public void SetTextData(KiruneMultiLanguageTextData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        TextData = data;
    }
}

/// <summary>One answer of a choice.</summary>
public sealed record KiruneScenarioSelection(KiruneMultiLanguageTextData TextData);

/// <summary>What a line animation moves.</summary>
public enum AnimationTarget
{
    Text = 0,
    TextWindow = 1,
}

/// <summary>The animations a line may name; <see cref="Custom"/> takes the window's custom animation of an id.</summary>
public enum StandardAnimationType
{
    None = 0,
    Shake = 1,
    Custom = 999,
}

/// <summary>One animation entry of a line.</summary>
public readonly record struct KiruneScenarioAnimationData(AnimationTarget Target, StandardAnimationType AnimationType, int CustomAnimationId)
{
    public bool IsCustomAnimation => AnimationType == StandardAnimationType.Custom;
}

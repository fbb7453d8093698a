using App.Systems.Audio;
using App.BlendMeshControllers.Faces;
using Tolvane.Kirunes.Scenarios;

namespace App.Talks.FreeTalks;

/// <summary>One character's body trigger and face for a command.</summary>
public sealed record FreeTalkCharacterAnimationProperty(
    FreeTalkCharacterType TargetCharacterType,
    BodyAnimationTrigger BodyAnimationTrigger,
    string? UserDefinedBodyAnimationTrigger,
    CharacterFacialProperties? FacialProperties)
{
    /// <summary>The user's trigger name for <see cref="BodyAnimationTrigger.UserDefinedTrigger"/>, else the named trigger's.</summary>
    public string BodyAnimationTriggerName => BodyAnimationTrigger == BodyAnimationTrigger.UserDefinedTrigger
        ? UserDefinedBodyAnimationTrigger ?? string.Empty
        : BodyAnimationTrigger.ToTriggerName();
}

/// <summary>A voice cue one character of the cast speaks with a line.</summary>
public sealed record FreeTalkSoundInfo(FreeTalkCharacterType TargetCharacterType, CueSheet CueSheet, int CueId)
{
    /// <summary>The voice in the bank loaded for the sheet now (an empty bank when it is not loaded).</summary>
    public CueInfo CueInfo => new(CueSheetLoader.Shared.GetAcbFor(CueSheet), CueId, false);
}

/// <summary>One step of a conversation: animations to start, and perhaps a line to show and wait for.</summary>
public sealed class FreeTalkSequenceCommand
{
    public bool IsPlayScenario { get; init; }

    public KiruneScenarioData? ScenarioData { get; init; }

    /// <summary>The line ignores advance requests and ends by itself.</summary>
    public bool RestrictSkip { get; init; }

    public IReadOnlyList<FreeTalkCharacterAnimationProperty> AnimationProperties { get; init; } = [];

    public IReadOnlyList<FreeTalkSoundInfo> SoundInfoList { get; init; } = [];

    /// <summary>Replaces the line's texts, as the translation import does.</summary>
    public void SetTextData(Tolvane.Kirunes.Languages.KiruneMultiLanguageTextData texts)
        => (ScenarioData ?? throw new InvalidOperationException("The command shows no line.")).SetTextData(texts);
}

/// <summary>One conversation: the exact cast it needs, the chapters it is offered in, and its commands.</summary>
public sealed class FreeTalkSequenceData
{
    public IReadOnlyList<FreeTalkCharacterType> RequireCharacterTypes { get; init; } = [];

    public bool IsLimitedFreeTalk { get; init; }

    public int StartChapterIndex { get; init; }

    public int EndChapterIndex { get; init; }

    public IReadOnlyList<FreeTalkSequenceCommand> Commands { get; init; } = [];

    /// <summary>The address it was read from, for messages and the translators' rows.</summary>
    public string Name { get; init; } = string.Empty;

    /// <summary>True when the chapter is in range (or the talk is not limited) and one of the casts is exactly this one's, in order.</summary>
    public bool IsMatchCondition(IEnumerable<IReadOnlyList<FreeTalkCharacterType>> characterTypesList, int chapterIndex)
    {
        ArgumentNullException.ThrowIfNull(characterTypesList);
        if (IsLimitedFreeTalk && (chapterIndex < StartChapterIndex || chapterIndex > EndChapterIndex))
        {
            return false;
        }

        foreach (var cast in characterTypesList)
        {
            if (IsMatchCharacterTypes(cast))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsMatchCharacterTypes(IReadOnlyList<FreeTalkCharacterType> characterTypes)
        => characterTypes is not null && characterTypes.SequenceEqual(RequireCharacterTypes);
}

/// <summary>Every conversation; the assigner shuffles them, so their order means nothing.</summary>
public sealed class FreeTalkSequenceDatabase(IReadOnlyList<FreeTalkSequenceData> dataList)
{
    public IReadOnlyList<FreeTalkSequenceData> DataList { get; } = dataList ?? throw new ArgumentNullException(nameof(dataList));
}

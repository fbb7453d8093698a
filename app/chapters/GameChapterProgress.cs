using System.Text.Json.Serialization;

namespace App.Chapters;

/// <summary>The story position as saved: the current chapter index and that chapter's flags.</summary>
public readonly struct GameChapterProgress
{
    [JsonConstructor]
    public GameChapterProgress(int chapterIndex, bool[] chapterFlagList)
    {
        ChapterIndex = chapterIndex;
        ChapterFlagList = chapterFlagList;
    }

    [JsonPropertyName("chapterIndex")]
    public int ChapterIndex { get; }

    [JsonPropertyName("chapterFlagList")]
    public bool[] ChapterFlagList { get; }

    /// <summary>The number of true flags; none for a missing list.</summary>
    public int CountTrueFlag()
    {
        var count = 0;
        foreach (var flag in ChapterFlagList ?? [])
        {
            if (flag)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>A copy with its own flag array.</summary>
    public GameChapterProgress Clone() => new(ChapterIndex, ChapterFlagList is null ? [] : (bool[])ChapterFlagList.Clone());
}

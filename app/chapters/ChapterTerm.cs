using System.Text.Json.Serialization;

namespace App.Chapters;

/// <summary>A range of chapter indexes. A disabled term stands for every chapter.</summary>
public readonly struct ChapterTerm
{
    [JsonConstructor]
    public ChapterTerm(bool isEnabled, int startChapterIndex, bool isUseEndChapterIndex, int endChapterIndex)
    {
        IsEnabled = isEnabled;
        StartChapterIndex = startChapterIndex;
        IsUseEndChapterIndex = isUseEndChapterIndex;
        EndChapterIndex = endChapterIndex;
    }

    [JsonPropertyName("isEnabled")]
    public bool IsEnabled { get; }

    [JsonPropertyName("startChapterIndex")]
    public int StartChapterIndex { get; }

    [JsonPropertyName("isUseEndChapterIndex")]
    public bool IsUseEndChapterIndex { get; }

    /// <summary>The last chapter of the range, inclusive; read only when <see cref="IsUseEndChapterIndex"/> is set.</summary>
    [JsonPropertyName("endChapterIndex")]
    public int EndChapterIndex { get; }

    public bool Contains(int chapterIndex)
        => !IsEnabled || (chapterIndex >= StartChapterIndex && (!IsUseEndChapterIndex || chapterIndex <= EndChapterIndex));
}

public static class ChapterTermExtensions
{
    /// <summary>True when any term contains the index; an empty (or missing) list contains none.</summary>
    public static bool IsDuringChapterTerm(ChapterTerm[]? chapterTerms, int currentChapterIndex)
    {
        if (chapterTerms is null)
        {
            return false;
        }

        foreach (var term in chapterTerms)
        {
            if (term.Contains(currentChapterIndex))
            {
                return true;
            }
        }

        return false;
    }
}

using System.Text.Json.Serialization;
using App.Chapters;
using kexo.BGM;

namespace App.Systems.Audio;

/// <summary>One line of a route's chapter-dependent music: the chapters it covers, and what to play or whether to stop.</summary>
public readonly struct ChapterTermBGMCue
{
    [JsonConstructor]
    public ChapterTermBGMCue(ChapterTerm[] chapterTerms, Cue bgmCue, bool isRequestStopBgm)
    {
        ChapterTerms = chapterTerms;
        BgmCue = bgmCue;
        IsRequestStopBgm = isRequestStopBgm;
    }

    [JsonPropertyName("chapterTerms")]
    public ChapterTerm[] ChapterTerms { get; }

    [JsonPropertyName("bgmCue")]
    public Cue BgmCue { get; }

    [JsonPropertyName("isRequestStopBgm")]
    public bool IsRequestStopBgm { get; }

    public bool IsDuringChapterTerm(int currentChapterIndex) => ChapterTermExtensions.IsDuringChapterTerm(ChapterTerms, currentChapterIndex);
}

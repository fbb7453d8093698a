namespace App.Towns;

/// <summary>
/// Works out the town's situation from the chapter: midnight in chapter 24, rain in 25 and 26 (26 turns common again once
/// the game is cleared), common otherwise. It resolves lazily on the first query and again at every chapter change.
/// </summary>
public sealed class TownSituationSolver
{
    public const int MidNightChapterIndex = 24;
    public const int LastChapterIndexValue = 26;

    private readonly Func<int> _currentChapterIndex;
    private readonly Func<bool> _isClearGame;
    private TownSituation _currentSituation = TownSituation.Common;

    public TownSituationSolver(Func<int> currentChapterIndex, Func<bool> isClearGame)
    {
        ArgumentNullException.ThrowIfNull(currentChapterIndex);
        ArgumentNullException.ThrowIfNull(isClearGame);
        _currentChapterIndex = currentChapterIndex;
        _isClearGame = isClearGame;
    }

    /// <summary>The chapter on which the situation was last resolved from the current chapter; -1 when none.</summary>
    public int LastChapterIndex { get; set; } = -1;

    /// <summary>The chapter the town's content follows; -1 before any.</summary>
    public int ChapterIndexForSituation { get; set; } = -1;

    /// <summary>
    /// Follows the current chapter. A resumed chapter (the story chapter entered again after a replayed quest) is the
    /// current chapter as well: the replay's manager has already been replaced by it, so the town shows the story's
    /// chapter and not the one after the replayed chapter.
    /// </summary>
    public void OnChangeChapter(bool isResume)
    {
        var chapterIndex = _currentChapterIndex();
        ChapterIndexForSituation = chapterIndex;
        _currentSituation = ResolveBy(chapterIndex);
        LastChapterIndex = chapterIndex;
    }

    /// <summary>The situation last resolved; the first query resolves it from the current chapter.</summary>
    public TownSituation ResolveTownSituation()
    {
        if (LastChapterIndex >= 0)
        {
            return _currentSituation;
        }

        LastChapterIndex = _currentChapterIndex();
        _currentSituation = ResolveBy(LastChapterIndex);
        return _currentSituation;
    }

    public TownSituation ResolveBy(int chapterIndex) => chapterIndex switch
    {
        MidNightChapterIndex => TownSituation.MidNight,
        25 => TownSituation.Rainy,
        LastChapterIndexValue => _isClearGame() ? TownSituation.Common : TownSituation.Rainy,
        _ => TownSituation.Common,
    };

    /// <summary>The chapter after <paramref name="chapterIndex"/>, at most the last.</summary>
    public static int NextChapterIndexBy(int chapterIndex) => Math.Min(chapterIndex + 1, LastChapterIndexValue);

    public void Reset() => LastChapterIndex = -1;
}

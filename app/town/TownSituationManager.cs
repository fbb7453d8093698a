using System.Runtime.CompilerServices;
using App.Chapters;
using App.Systems;
using Platform.Engine;

namespace App.Towns;

/// <summary>
/// The town's state between quests: the districts' progress by chapter, the districts forced open, the time of day that
/// turns after a few moves between town scenes, and the attention request. None of it is saved: the progress comes back
/// from the restored chapter, and a new process starts at noon.
/// </summary>
public sealed class TownSituationManager
{
    /// <summary>Shigai opens from this chapter once the add-on content is ready.</summary>
    public const int ShigaiOpenChapterIndex = 5;

    /// <summary>The least and the most moves between two changes of the time of day.</summary>
    public const int MinChangeTimeSlotCount = 3;
    public const int MaxChangeTimeSlotCount = 4;

    // The situation is the class's, shared by every manager of a running game; the newest manager's solver is the one in force.
    private static readonly ConditionalWeakTable<Engine, TownSituationSolver> Solvers = new();

    private readonly Func<int> _currentChapterIndex;
    private readonly Func<bool> _isPurchasedDlc;
    private readonly Random _random;
    private int _moveTownSceneCounter;
    private int _changeTimeSlotCounterValue;
    private bool _isForceOpenUraroji;
    private bool _isForceOpenZevivariv;
    private bool _isForceOpenTomarigi;
    private bool _isForceOpenShigai;

    /// <summary>The game's manager: the game master's chapter and add-on state, and the engine's random source.</summary>
    public TownSituationManager()
        : this(() => GameMaster.Instance.CurrentChapterIndex, () => GameMaster.Instance.IsPurchasedDlc, () => GameMaster.Instance.IsClearGame(), EngineContext.Random)
    {
    }

    /// <summary>A manager that reads the game's state through the three functions and draws the time of day from <paramref name="random"/>.</summary>
    public TownSituationManager(Func<int> currentChapterIndex, Func<bool> isPurchasedDlc, Func<bool> isClearGame, Random random)
    {
        ArgumentNullException.ThrowIfNull(currentChapterIndex);
        ArgumentNullException.ThrowIfNull(isPurchasedDlc);
        ArgumentNullException.ThrowIfNull(isClearGame);
        ArgumentNullException.ThrowIfNull(random);
        _currentChapterIndex = currentChapterIndex;
        _isPurchasedDlc = isPurchasedDlc;
        _random = random;
        Solvers.AddOrUpdate(EngineContext.Current, new TownSituationSolver(currentChapterIndex, isClearGame));
        ResetChangeTimeSlotCounterValue();
    }

    /// <summary>The chapter index that the town's content follows; -1 before any chapter.</summary>
    public static int ChapterIndexForSituation => Solver.ChapterIndexForSituation;

    /// <summary>The solver in force: the newest manager's.</summary>
    public static TownSituationSolver Solver => Solvers.GetValue(EngineContext.Current, static _ => new TownSituationSolver(static () => GameMaster.Instance.CurrentChapterIndex, static () => false));

    /// <summary>Never changed by the chapter.</summary>
    public int HirobaCurrentProgress { get; set; }

    /// <summary>0 to 3.</summary>
    public int ZevivarivCurrentProgress { get; set; }

    /// <summary>0 to 3.</summary>
    public int UrarojiCurrentProgress { get; set; }

    public TownTimeSlot CurrentTownTimeSlot { get; set; } = TownTimeSlot.Noon;

    /// <summary>Moves between town scenes since the time of day last changed.</summary>
    public int MoveTownSceneCounter => _moveTownSceneCounter;

    /// <summary>The number of moves, 3 or 4, after which the time of day changes next.</summary>
    public int ChangeTimeSlotCounterValue => _changeTimeSlotCounterValue;

    /// <summary>The attention markers' request; a new game starts with none.</summary>
    public TownAttentionManager AttentionManager { get; } = new();

    /// <summary>Tells the town the chapter changed; a resumed chapter is the one the story stood at before a replay.</summary>
    public static void OnChangeChapter(bool isResume) => Solver.OnChangeChapter(isResume);

    /// <summary>The town's situation in the current chapter.</summary>
    public static TownSituation GetSituationType() => Solver.ResolveTownSituation();

    /// <summary>Counts one move between town scenes; the third or fourth since the last change turns the time of day.</summary>
    public void OnMoveTownScene()
    {
        _moveTownSceneCounter++;
        if (_moveTownSceneCounter < _changeTimeSlotCounterValue)
        {
            return;
        }

        CurrentTownTimeSlot = CurrentTownTimeSlot.GetNext();
        _moveTownSceneCounter = 0;
        ResetChangeTimeSlotCounterValue();
    }

    /// <summary>Sets the time of day whatever the moves say, as a quest's step may; the count of moves starts again.</summary>
    public void SetTimeSlotForce(TownTimeSlot timeSlot)
    {
        CurrentTownTimeSlot = timeSlot;
        _moveTownSceneCounter = 0;
        ResetChangeTimeSlotCounterValue();
    }

    /// <summary>Draws the next change's count anew: 3 or 4, alike.</summary>
    public void ResetChangeTimeSlotCounterValue() => _changeTimeSlotCounterValue = _random.Next(MinChangeTimeSlotCount, MaxChangeTimeSlotCount + 1);

    /// <summary>Sets the districts' progress from the chapter index of <paramref name="gameChapterProgress"/>; its flags are not read.</summary>
    public void UpdateProgressBy(GameChapterProgress gameChapterProgress)
    {
        var chapterIndex = gameChapterProgress.ChapterIndex;
        UpdateHirobaProgress(chapterIndex);
        UpdateZevivarivProgress(chapterIndex);
        UpdateUrarojiProgress(chapterIndex);
    }

    public bool CanMoveToZevivariv() => IsOpenZevivariv();

    public bool IsOpenZevivariv() => ZevivarivCurrentProgress >= 1 || _isForceOpenZevivariv;

    public bool CanMoveToUraroji() => UrarojiCurrentProgress >= 1 || _isForceOpenUraroji;

    public bool IsOpenTomarigi() => UrarojiCurrentProgress > 1 || _isForceOpenTomarigi;

    public bool IsOpenShigai() => _isForceOpenShigai || (_currentChapterIndex() >= ShigaiOpenChapterIndex && _isPurchasedDlc());

    public bool CanMoveToShigai() => IsOpenShigai();

    public void OpenUrarojiForce() => _isForceOpenUraroji = true;

    public void OpenTomarigiForce() => _isForceOpenTomarigi = true;

    public void OpenZevivarivForce() => _isForceOpenZevivariv = true;

    public void OpenShigaiForce() => _isForceOpenShigai = true;

    public void DisableForceUrarojiOpen() => _isForceOpenUraroji = false;

    public void DisableForceTomarigiOpen() => _isForceOpenTomarigi = false;

    public void DisableForceZevivarivOpen() => _isForceOpenZevivariv = false;

    public void DisableForceShigaiOpen() => _isForceOpenShigai = false;

    /// <summary>
    /// A fresh town for the next game: no district forced open but Shigai (the add-on's own opening outlives a game), no
    /// progress, noon, no move counted, no attention, and a situation to be resolved again. The drawn count stays.
    /// </summary>
    public void Reset()
    {
        _isForceOpenZevivariv = false;
        _isForceOpenTomarigi = false;
        _isForceOpenUraroji = false;
        HirobaCurrentProgress = 0;
        ZevivarivCurrentProgress = 0;
        UrarojiCurrentProgress = 0;
        CurrentTownTimeSlot = TownTimeSlot.Noon;
        _moveTownSceneCounter = 0;
        AttentionManager.Reset();
        Solver.Reset();
    }

    // The square is the same in every chapter.
    private void UpdateHirobaProgress(int chapterIndex)
    {
    }

    private void UpdateZevivarivProgress(int chapterIndex)
    {
        int? progress = chapterIndex switch
        {
            >= 15 => 3,
            >= 9 => 2,
            >= 3 => 1,
            _ => null,
        };
        ZevivarivCurrentProgress = progress ?? ZevivarivCurrentProgress;
    }

    private void UpdateUrarojiProgress(int chapterIndex)
    {
        int? progress = chapterIndex switch
        {
            >= 14 => 3,
            >= 7 => 2,
            >= 4 => 1,
            _ => null,
        };
        UrarojiCurrentProgress = progress ?? UrarojiCurrentProgress;
    }
}

public static class TownTimeSlotExtensions
{
    /// <summary>Noon gives night and night gives noon.</summary>
    public static TownTimeSlot GetNext(this TownTimeSlot currentTimeSlot) => currentTimeSlot switch
    {
        TownTimeSlot.Noon => TownTimeSlot.Night,
        TownTimeSlot.Night => TownTimeSlot.Noon,
        _ => throw new ArgumentOutOfRangeException(nameof(currentTimeSlot), currentTimeSlot, "A town time slot is Noon or Night."),
    };
}

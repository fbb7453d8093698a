using System.Runtime.CompilerServices;
using App.Chapters;
using App.Systems;
using Platform.Engine;

namespace App.Towns;

/// <summary>The town's state between quests: the districts' progress, the forced openings and the time of day.</summary>
public sealed class TownSituationManager
{
    private const int ShigaiOpenChapterIndex = 5;

    // The situation is the class's, shared by every manager of a running game; the newest manager's solver is the one in force.
    private static readonly ConditionalWeakTable<Engine, TownSituationSolver> Solvers = new();

    private readonly Func<int> _currentChapterIndex;
    private bool _isForceOpenUraroji;
    private bool _isForceOpenZevivariv;
    private bool _isForceOpenTomarigi;

    public TownSituationManager()
        : this(() => GameMaster.Instance.CurrentChapterIndex)
    {
    }

    /// <summary>A manager that reads the current chapter from <paramref name="currentChapterIndex"/>.</summary>
    internal TownSituationManager(Func<int> currentChapterIndex)
    {
        ArgumentNullException.ThrowIfNull(currentChapterIndex);
        _currentChapterIndex = currentChapterIndex;
        Solvers.AddOrUpdate(EngineContext.Current, new TownSituationSolver());
    }

    /// <summary>The chapter index that the town's content follows; -1 before any chapter.</summary>
    public static int ChapterIndexForSituation => Solver.ChapterIndexForSituation;

    private static TownSituationSolver Solver => Solvers.GetValue(EngineContext.Current, static _ => new TownSituationSolver());

    public int HirobaCurrentProgress { get; set; }

    /// <summary>0 to 3.</summary>
    public int ZevivarivCurrentProgress { get; set; }

    /// <summary>0 to 3.</summary>
    public int UrarojiCurrentProgress { get; set; }

    public TownTimeSlot CurrentTownTimeSlot { get; set; } = TownTimeSlot.Noon;

    /// <summary>The town's situation in the current chapter.</summary>
    public static TownSituation GetSituationType() => Solver.ResolveTownSituation();

    public bool IsOpenShigai() => _currentChapterIndex() >= ShigaiOpenChapterIndex;

    public bool IsOpenZevivariv() => ZevivarivCurrentProgress >= 1 || _isForceOpenZevivariv;

    public bool CanMoveToUraroji() => UrarojiCurrentProgress >= 1 || _isForceOpenUraroji;

    public bool IsOpenTomarigi() => UrarojiCurrentProgress > 1 || _isForceOpenTomarigi;

    public void OpenZevivarivForce() => _isForceOpenZevivariv = true;

    public void DisableForceZevivarivOpen() => _isForceOpenZevivariv = false;

    /// <summary>Sets the time of day whatever the chapter says, as a quest's step may.</summary>
    public void SetTimeSlotForce(TownTimeSlot timeSlot) => CurrentTownTimeSlot = timeSlot;

    /// <summary>The attention markers' request; a new game starts with none.</summary>
    public TownAttentionManager AttentionManager { get; } = new();

    public void OpenUrarojiForce() => _isForceOpenUraroji = true;

    public void OpenTomarigiForce() => _isForceOpenTomarigi = true;

    /// <summary>A fresh town for a new game: no forced district, no progress, noon.</summary>
    public void Reset()
    {
        _isForceOpenZevivariv = false;
        _isForceOpenTomarigi = false;
        _isForceOpenUraroji = false;
        HirobaCurrentProgress = 0;
        ZevivarivCurrentProgress = 0;
        UrarojiCurrentProgress = 0;
        CurrentTownTimeSlot = TownTimeSlot.Noon;
        AttentionManager.Reset();
        Solver.Reset();
    }

    /// <summary>Sets the districts' progress from the chapter index of <paramref name="progress"/>; below chapter 3 nothing changes.</summary>
    public void UpdateProgressBy(GameChapterProgress progress)
    {
        var chapterIndex = progress.ChapterIndex;
        (int? zevivariv, int? uraroji) = chapterIndex switch
        {
            >= 15 => (3, 3),
            14 => (2, 3),
            >= 9 => (2, 2),
            >= 7 => (1, 2),
            >= 4 => (1, 1),
            3 => (1, (int?)null),
            _ => ((int?)null, (int?)null),
        };

        ZevivarivCurrentProgress = zevivariv ?? ZevivarivCurrentProgress;
        UrarojiCurrentProgress = uraroji ?? UrarojiCurrentProgress;
    }
}

/// <summary>Works out the town's situation from the chapter. Until chapters report their changes the town stays common.</summary>
public sealed class TownSituationSolver
{
    /// <summary>The chapter on which the situation was last resolved; -1 when none.</summary>
    public int LastChapterIndex { get; set; } = -1;

    public int ChapterIndexForSituation { get; set; } = -1;

    public TownSituation CurrentSituation { get; set; } = TownSituation.Common;

    public TownSituation ResolveTownSituation() => CurrentSituation;

    public void Reset() => LastChapterIndex = -1;
}

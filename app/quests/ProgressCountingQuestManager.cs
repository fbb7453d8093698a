namespace App.Quests;

/// <summary>
/// A quest that only counts what its dungeon tells it, until the quests themselves are built: so a dungeon can be
/// entered, fought and cleared, and a developer or a test can read how far it got.
/// </summary>
public class ProgressCountingQuestManager : BaseQuestManager
{
    private readonly List<int> _progressHistory = new();

    public int EnterCount { get; private set; }

    public int LeaveOnTheWayCount { get; private set; }

    public int AreaMoveCount { get; private set; }

    /// <summary>The latest progress reported; 0 before any.</summary>
    public int Progress { get; private set; }

    /// <summary>Every progress reported, in order.</summary>
    public IReadOnlyList<int> ProgressHistory => _progressHistory;

    public override void OnEnterDungeon()
    {
        EnterCount++;
        _progressHistory.Clear();
        Progress = 0;
    }

    public override void OnLeaveOnTheWayDungeon() => LeaveOnTheWayCount++;

    public override void OnMoveToOtherDungeonArea() => AreaMoveCount++;

    public override void UpdateProgressTo(int progress)
    {
        Progress = progress;
        _progressHistory.Add(progress);
        OnProgress(progress);
    }

    /// <summary>What a quest does at a step; nothing here.</summary>
    protected virtual void OnProgress(int progress)
    {
    }
}

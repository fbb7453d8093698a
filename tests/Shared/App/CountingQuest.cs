using App.Quests;
using Platform.Engine;
using Platform.Hosting;

namespace Vorlen.TestSupport;

/// <summary>
/// A quest driver that only counts what its dungeon tells it, never initialised: so a dungeon can be entered, fought
/// and cleared in a test, and the test can read how far it got.
/// </summary>
internal class CountingQuest : BaseQuestManager
{
    private readonly List<int> _progressHistory = new();

    public int EnterCount { get; private set; }

    public int LeaveOnTheWayCount { get; private set; }

    public int AreaMoveCount { get; private set; }

    /// <summary>The latest progress reported; 0 before any.</summary>
    public int Progress { get; private set; }

    /// <summary>Every progress reported, in order.</summary>
    public IReadOnlyList<int> ProgressHistory => _progressHistory;

    /// <summary>A new one on its own object, made on the host's thread.</summary>
    public static T Create<T>(GameHost host)
        where T : CountingQuest, new()
        => host.Run(() => new GameObject(typeof(T).Name).AddComponent<T>());

    public static CountingQuest Create(GameHost host) => Create<CountingQuest>(host);

    /// <summary>Gives it <paramref name="measures"/> as its result manager.</summary>
    public CountingQuest WithMeasures(QuestResultManager measures)
    {
        UseResultManager(measures);
        return this;
    }

    /// <summary>Gives it measures of its own that show <paramref name="restarts"/> restarts.</summary>
    public CountingQuest WithRestarts(int restarts)
    {
        var measures = new QuestResultManager(0, default, new QuestScoreRankRewards(QuestReward.Empty, QuestReward.Empty, QuestReward.Empty, QuestReward.Empty),
            new NoTimerDisplay(), Engine.Time, isReorder: false, chapterIndex: 0) { RestartCount = restarts };
        UseResultManager(measures);
        return this;
    }

    public override void OnEnterDungeon()
    {
        EnterCount++;
        _progressHistory.Clear();
        Progress = 0;
    }

    public override void OnLeaveOnTheWayDungeon() => LeaveOnTheWayCount++;

    public override void OnMoveToOtherDungeonArea() => AreaMoveCount++;

    protected override void OnInitialize()
    {
    }

    protected override void OnStartQuest()
    {
    }

    protected override ValueTask OnUpdateProgressTo(int progress, CancellationToken ct)
    {
        Progress = progress;
        _progressHistory.Add(progress);
        return ValueTask.CompletedTask;
    }

    protected override void OnCompleteQuest()
    {
    }

    protected override void OnFailedQuest()
    {
    }
}

/// <summary>A quest timer that shows nowhere.</summary>
internal sealed class NoTimerDisplay : IQuestTimerDisplay
{
    public List<int> Shown { get; } = [];

    public void UpdateTimerText(int second) => Shown.Add(second);
}

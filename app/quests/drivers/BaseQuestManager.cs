using App.Dungeons;
using App.Items.Repositories;
using App.Systems;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.Quests;

/// <summary>
/// The driver of one running quest. It owns the quest's result and restart managers, counts kills, switches the timer
/// around area moves, keeps the item inventory as it was at dungeon entry for a failure to put back, and guards the
/// quest's life with one-shot flags; what each progress value does is the subclass's.
/// </summary>
public abstract partial class BaseQuestManager : Behaviour
{
    private readonly ReplaySubject<TinyUnit> _completeSubject = new(1);
    private readonly ReplaySubject<TinyUnit> _failedSubject = new(1);
    private readonly CompositeDisposable _subscriptions = new();
    private QuestDriverServices? _services;
    private QuestResultManager? _resultManager;
    private QuestRestartManager? _restartManager;
    private IReadOnlyList<ItemRepositoryColumn>? _preservedBeforeQuestItemInventory;
    private bool _isStarted;

    /// <summary>The progress value of the step that runs now.</summary>
    public int CurrentProgress { get; private set; }

    public bool IsStarted => _isStarted;

    public bool IsCompleted { get; private set; }

    public bool IsFailed { get; private set; }

    public bool IsDisposed { get; private set; }

    public QuestMasterData MasterData { get; private set; } = null!;

    /// <summary>The order manager that made this driver; none for a driver made outside the order (a developer's).</summary>
    public QuestOrderManager? QuestOrderManager { get; private set; }

    public QuestResultManager ResultManager => _resultManager ?? throw NotInitialized();

    public QuestRestartManager RestartManager => _restartManager ?? throw NotInitialized();

    public bool IsInitialized => _services is not null;

    /// <summary>Emits once when the quest completes; a late subscriber still hears it.</summary>
    public Observable<TinyUnit> OnComplete => _completeSubject;

    /// <summary>Emits once when the quest fails; a late subscriber still hears it.</summary>
    public Observable<TinyUnit> OnFailed => _failedSubject;

    protected QuestDriverServices Services => _services ?? throw NotInitialized();

    protected DungeonMaster DungeonMaster => Services.DungeonMaster;

    /// <summary>
    /// Takes the services, makes the result manager (with the chapter's re-order flag and index as they are now) and the
    /// restart manager, starts watching dungeon entries, the impossible restart and the kills, then <see cref="OnInitialize"/>.
    /// </summary>
    public void Initialize(QuestDriverServices services, QuestOrderManager? questOrderManager, QuestMasterData masterData)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(masterData);
        if (_services is not null)
        {
            throw new InvalidOperationException($"{masterData} is initialised once.");
        }

        _services = services;
        QuestOrderManager = questOrderManager;
        MasterData = masterData;
        var gameMaster = GameMaster.Instance;
        _resultManager = new QuestResultManager(
            masterData.TotalEnemyCount,
            masterData.ScoreRankThresholds,
            masterData.ScoreRankRewards,
            services.TimerDisplay,
            Time,
            gameMaster.CurrentChapterManager?.IsReorder ?? false,
            gameMaster.CurrentChapterIndex);
        _restartManager = new QuestRestartManager(
            services.Player, _resultManager, services.DungeonMaster, services.RestartDialog, services.Blinder, services.SceneRouter,
            services.PauseController, services.BgmManager, services.Broker, services.Console);
        RegisterEvents();
        OnInitialize();
    }

    /// <summary>Ends the driver: the death watch and the timer stop, the shield's timer reads 0, the object goes.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        CancelStep();
        _restartManager?.Dispose();
        _resultManager?.Dispose();
        _services?.TimerDisplay.UpdateTimerText(0);
        if (!IsDestroyed)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>Gives a driver that no order initialises (a developer's or a check's) measures of its own.</summary>
    protected void UseResultManager(QuestResultManager resultManager)
    {
        ArgumentNullException.ThrowIfNull(resultManager);
        _resultManager ??= resultManager;
    }

    protected abstract void OnInitialize();

    protected abstract void OnStartQuest();

    /// <summary>Runs the step of <paramref name="progress"/>; a newer step cancels <paramref name="ct"/>.</summary>
    protected abstract ValueTask OnUpdateProgressTo(int progress, CancellationToken ct);

    protected abstract void OnCompleteQuest();

    protected abstract void OnFailedQuest();

    protected override void OnDestroy()
    {
        IsDisposed = true;
        CancelStep();
        _subscriptions.Dispose();
        _restartManager?.Dispose();
        _resultManager?.Dispose();
        _completeSubject.Dispose();
        _failedSubject.Dispose();
        base.OnDestroy();
    }

    private void RegisterEvents()
    {
        var services = Services;

        // Every entry while the driver lives: a quest retired from and entered again is timed again.
        services.DungeonMaster.OnEnterDungeon.Subscribe(this, static (dungeon, self) => self.TimeEntry(dungeon)).AddTo(_subscriptions);
        RestartManager.OnImpossibleRestartAsync.Take(1).Subscribe(this, static (_, self) => self.FailedQuest()).AddTo(_subscriptions);
        services.EnemyEliminateMessageBus.OnEliminate.Subscribe(this, static (_, self) => self.ResultManager.IncrementEliminateEnemyCount()).AddTo(_subscriptions);
    }

    private void TimeEntry(DungeonManager dungeon)
    {
        var entry = new CompositeDisposable();
        dungeon.OnStartMoveArea.Subscribe(this, static (_, self) => self.ResultManager.StopTimer()).AddTo(entry);
        dungeon.OnEndMoveArea.Subscribe(this, static (_, self) => self.ResultManager.StartTimer()).AddTo(entry);
        DungeonMaster.OnExitDungeon.Take(1).Subscribe(entry, static (_, e) => e.Dispose()).AddTo(entry);
        entry.AddTo(_subscriptions);
    }

    private InvalidOperationException NotInitialized() => new($"The quest driver on '{GameObject.Name}' is used before it was initialised.");
}

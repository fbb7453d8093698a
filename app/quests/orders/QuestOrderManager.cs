using App.Dungeons;
using App.Players;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Quests;

/// <summary>
/// The one quest in hand. Ordering makes the quest's driver from its template, injects it, keeps it in the application
/// base and initialises it (it does not start it: the caller does); un-ordering leaves the quest's dungeon and drops
/// the driver. At most one quest is in hand: a second order while one is refuses.
/// </summary>
public sealed class QuestOrderManager : IQuestOrderManager
{
    private readonly DungeonMaster? _dungeonMaster;
    private readonly Lazy<QuestOrderWiring>? _wiring;
    private readonly Subject<BaseQuestManager> _orderQuestSubject = new();
    private readonly Subject<QuestMasterData?> _unOrderQuestSubject = new();
    private bool _isWired;

    /// <summary>An order manager with nothing to order from, for the checks that need one to exist.</summary>
    public QuestOrderManager()
    {
    }

    /// <summary>One that can only un-order: the dungeon master's retire asks it to.</summary>
    public QuestOrderManager(DungeonMaster dungeonMaster)
    {
        ArgumentNullException.ThrowIfNull(dungeonMaster);
        _dungeonMaster = dungeonMaster;
        dungeonMaster.ProvideQuestOrderManager(this);
    }

    /// <summary>
    /// The game's: it hands itself to the dungeon master and the retire manager at once, and to the result sequencer and
    /// the two executors with the rest of what a driver is given, which is made at the first order.
    /// </summary>
    public QuestOrderManager(DungeonMaster dungeonMaster, RetireManager? retireManager, Lazy<QuestOrderWiring> wiring)
        : this(dungeonMaster)
    {
        ArgumentNullException.ThrowIfNull(wiring);
        retireManager?.ProvideQuestOrderManager(this);
        _wiring = wiring;
    }

    /// <summary>One wired at once, as the tests and checks make it.</summary>
    public QuestOrderManager(QuestOrderWiring wiring, RetireManager? retireManager = null)
        : this(Required(wiring).Services.DungeonMaster, retireManager, new Lazy<QuestOrderWiring>(wiring))
    {
        Wire();
    }

    public QuestMasterData? OrderingQuestMasterData { get; private set; }

    public BaseQuestManager? OrderingQuestManager { get; private set; }

    public bool IsOrderingQuest { get; private set; }

    public bool IsInQuestProgress => OrderingQuestManager is { IsCompleted: false, IsFailed: false };

    public bool IsInQuestFinishProgress => OrderingQuestManager is { } driver && (driver.IsCompleted || driver.IsFailed);

    /// <summary>The driver of every order; chapter managers watch it.</summary>
    public Observable<BaseQuestManager> OnOrderQuest => _orderQuestSubject;

    /// <summary>The quest of every un-order (none when nothing was in hand).</summary>
    public Observable<QuestMasterData?> OnUnOrderQuest => _unOrderQuestSubject;

    /// <summary>Puts <paramref name="questMasterData"/> in hand; false, changing nothing, while a quest is in hand or for a quest with no driver.</summary>
    /// <exception cref="InvalidOperationException">This order manager cannot make drivers, or the template holds none.</exception>
    public bool OrderQuest(QuestMasterData questMasterData)
    {
        ArgumentNullException.ThrowIfNull(questMasterData);
        var wiring = Wire() ?? throw new InvalidOperationException("This quest order manager cannot make quest drivers.");
        var services = wiring.Services;
        if (IsOrderingQuest)
        {
            services.Console?.LogWarning($"[Quest] {questMasterData} is not ordered: {OrderingQuestMasterData} is in hand.");
            return false;
        }

        if (questMasterData.QuestManagerPrefab is not { } template)
        {
            services.Console?.LogWarning($"[Quest] {questMasterData} has no driver in this build; it is not ordered.");
            return false;
        }

        var go = wiring.Instantiator.Instantiate(template);
        try
        {
            var driver = go.GetComponentInChildren<BaseQuestManager>(includeInactive: true)
                ?? throw new InvalidOperationException($"{template} holds no quest driver.");
            services.SceneRouter.MoveGameObjectToApplicationBaseScene(go);
            OrderingQuestMasterData = questMasterData;
            IsOrderingQuest = true;
            OrderingQuestManager = driver;
            driver.Initialize(services, this, questMasterData);
        }
        catch
        {
            OrderingQuestMasterData = null;
            OrderingQuestManager = null;
            IsOrderingQuest = false;
            EngineObject.Destroy(go);
            throw;
        }

        _orderQuestSubject.OnNext(OrderingQuestManager);
        return true;
    }

    /// <summary>Drops the quest in hand: leaves any entered dungeon as a finished one, forgets the quest dungeon, disposes the driver.</summary>
    public void UnOrderOrderingQuest()
    {
        if (_dungeonMaster is { } dungeonMaster)
        {
            dungeonMaster.ExitFromEnteringDungeon(false);
            dungeonMaster.UnRegisterQuestDungeon();
        }

        _unOrderQuestSubject.OnNext(OrderingQuestMasterData);
        OrderingQuestMasterData = null;
        IsOrderingQuest = false;
        if (OrderingQuestManager is { } driver)
        {
            OrderingQuestManager = null;
            driver.Dispose();
        }
    }

    // The sequencer and the executors learn of this manager before the first driver can finish.
    private QuestOrderWiring? Wire()
    {
        if (_wiring is not { } lazy)
        {
            return null;
        }

        var wiring = lazy.Value;
        if (!_isWired)
        {
            _isWired = true;
            wiring.ResultSequencer?.ProvideQuestOrderManager(this);
            wiring.CompleteActionExecutor?.ProvideQuestOrderManager(this);
            wiring.FailedActionExecutor?.ProvideQuestOrderManager(this);
        }

        return wiring;
    }

    private static QuestOrderWiring Required(QuestOrderWiring wiring)
    {
        ArgumentNullException.ThrowIfNull(wiring);
        return wiring;
    }
}

/// <summary>What the order manager needs to make drivers: their services, the instantiator, and those that learn of it.</summary>
public sealed record QuestOrderWiring(
    QuestDriverServices Services,
    IInstantiator Instantiator,
    IQuestResultSequencer? ResultSequencer = null,
    QuestCompleteActionExecutor? CompleteActionExecutor = null,
    QuestFailedActionExecutor? FailedActionExecutor = null);

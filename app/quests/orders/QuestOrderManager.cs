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
    private readonly QuestDriverServices? _services;
    private readonly IInstantiator? _instantiator;
    private readonly IQuestSceneRouter? _sceneRouter;
    private readonly Subject<BaseQuestManager> _orderQuestSubject = new();
    private readonly Subject<QuestMasterData?> _unOrderQuestSubject = new();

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

    /// <summary>The game's: it hands itself to the dungeon master, the retire manager, the result sequencer and the two executors.</summary>
    public QuestOrderManager(
        QuestDriverServices services,
        IInstantiator instantiator,
        RetireManager? retireManager = null,
        QuestResultSequencer? questResultSequencer = null,
        QuestCompleteActionExecutor? questCompleteActionExecutor = null,
        QuestFailedActionExecutor? questFailedActionExecutor = null)
        : this(Required(services).DungeonMaster)
    {
        ArgumentNullException.ThrowIfNull(instantiator);
        _services = services;
        _instantiator = instantiator;
        _sceneRouter = services.SceneRouter;
        retireManager?.ProvideQuestOrderManager(this);
        questResultSequencer?.ProvideQuestOrderManager(this);
        questCompleteActionExecutor?.ProvideQuestOrderManager(this);
        questFailedActionExecutor?.ProvideQuestOrderManager(this);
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
        var services = _services ?? throw new InvalidOperationException("This quest order manager cannot make quest drivers.");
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

        var go = _instantiator!.Instantiate(template);
        try
        {
            var driver = go.GetComponentInChildren<BaseQuestManager>(includeInactive: true)
                ?? throw new InvalidOperationException($"{template} holds no quest driver.");
            _sceneRouter!.MoveGameObjectToApplicationBaseScene(go);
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

    private static QuestDriverServices Required(QuestDriverServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return services;
    }
}

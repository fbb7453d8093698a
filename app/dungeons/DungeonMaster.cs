using App.Players;
using App.Quests;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Utilities;
using R3;

namespace App.Dungeons;

/// <summary>
/// The one way in and out of the dungeons: it keeps the dungeon the quest in hand allows and the freely enterable ones,
/// enters a dungeon (refilling the player and starting the move to its first area), leaves it when a quest ends, and
/// gives it up on the player's request, routing back to a town route.
/// </summary>
public sealed partial class DungeonMaster : IRetireable
{
    public const float RetireFadeSecond = 2.0f;

    private readonly IDungeonPlayer _player;
    private readonly RetireManager _retireManager;
    private readonly IDungeonSceneRouter _sceneRouter;
    private readonly IDungeonBlinder _blinder;
    private readonly ICueSheetLoader _cueSheetLoader;
    private readonly ITaskMessageBroker _broker;
    private readonly SceneRoute _hirobaSceneRoute;
    private readonly List<DungeonInfo> _enterableFreeDungeonInfoList = new();
    private readonly Subject<DungeonManager> _enterDungeonSubject = new();
    private readonly Subject<TinyUnit> _exitDungeonSubject = new();
    private readonly Subject<TinyUnit> _updateEnterableListSubject = new();
    private readonly ReactiveProperty<bool> _canRetire = new(false);
    private QuestOrderManager? _orderManager;
    private SceneRoute? _postRetireRoute;
    private bool _unOrderOnRetire;
    private bool _isRetiring;

    public DungeonMaster(
        IDungeonPlayer player,
        RetireManager retireManager,
        SceneRoute hirobaSceneRoute,
        IDungeonSceneRouter sceneRouter,
        IDungeonBlinder blinder,
        ICueSheetLoader cueSheetLoader,
        ITaskMessageBroker? broker = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(retireManager);
        ArgumentNullException.ThrowIfNull(hirobaSceneRoute);
        ArgumentNullException.ThrowIfNull(sceneRouter);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(cueSheetLoader);
        _player = player;
        _retireManager = retireManager;
        _hirobaSceneRoute = hirobaSceneRoute;
        _sceneRouter = sceneRouter;
        _blinder = blinder;
        _cueSheetLoader = cueSheetLoader;
        _broker = broker ?? TaskMessageBroker.Default;
    }

    /// <summary>The dungeon the quest in hand lets the player enter; none at start.</summary>
    public DungeonInfo? EnterableQuestDungeonInfo { get; private set; }

    /// <summary>The freely enterable dungeons, in order of registration.</summary>
    public IReadOnlyList<DungeonInfo> EnterableFreeDungeonInfoList => _enterableFreeDungeonInfoList;

    /// <summary>The dungeon being played; none outside one.</summary>
    public DungeonManager? EnteringDungeonManager { get; private set; }

    public Observable<DungeonManager> OnEnterDungeon => _enterDungeonSubject;

    /// <summary>One value on every call of <see cref="ExitFromEnteringDungeon"/>.</summary>
    public Observable<TinyUnit> OnExitDungeon => _exitDungeonSubject;

    public Observable<TinyUnit> OnUpdateEnterableList => _updateEnterableListSubject;

    public ReadOnlyReactiveProperty<bool> CanRetire => _canRetire;

    /// <summary>Where a retire leads now: the route given on entry, else the Hiroba route.</summary>
    public SceneRoute PostRetireRoute => _postRetireRoute ?? _hirobaSceneRoute;

    /// <summary>The quest order manager hands itself over while it is built, which breaks the cycle between the two.</summary>
    public void ProvideQuestOrderManager(QuestOrderManager orderManager)
    {
        ArgumentNullException.ThrowIfNull(orderManager);
        _orderManager = orderManager;
    }

    public void RegisterQuestDungeon(DungeonInfo dungeonInfo)
    {
        if (dungeonInfo.MasterData is null)
        {
            return;
        }

        EnterableQuestDungeonInfo = dungeonInfo;
    }

    /// <summary>Forgets the quest dungeon and forbids retiring; a dungeon already entered stays entered.</summary>
    public void UnRegisterQuestDungeon()
    {
        EnterableQuestDungeonInfo = null;
        _canRetire.Value = false;
    }

    public void RegisterFreeDungeon(DungeonInfo dungeonInfo)
    {
        if (dungeonInfo.MasterData is not { } masterData || _enterableFreeDungeonInfoList.Exists(d => ReferenceEquals(d.MasterData, masterData)))
        {
            return;
        }

        _enterableFreeDungeonInfoList.Add(dungeonInfo);
        _updateEnterableListSubject.OnNext(TinyUnit.Default);
    }

    public void UnRegisterFreeDungeon(DungeonInfo dungeonInfo)
    {
        if (dungeonInfo.MasterData is not { } masterData)
        {
            return;
        }

        var index = _enterableFreeDungeonInfoList.FindIndex(d => ReferenceEquals(d.MasterData, masterData));
        if (index < 0)
        {
            return;
        }

        _enterableFreeDungeonInfoList.RemoveAt(index);
        _updateEnterableListSubject.OnNext(TinyUnit.Default);
    }
}

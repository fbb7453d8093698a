using App.Dungeons;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Towns;
using Platform.Injection;
using Platform.Tasks;

namespace App.Quests;

/// <summary>
/// The quest driver designers author step by step: one action per progress value (a sequence, a scene change, the
/// complete step, the dungeon entry, an area move), each followed by its after-actions, and area hooks that take over
/// the player's arrival in an authored area once. Its progress moves only by its after-actions, its hooks and the dungeon.
/// </summary>
public partial class EditableQuestManager : BaseQuestManager
{
    private readonly List<int> _processedDungeonAreaMoveHookIndexes = new();
    private readonly Dictionary<string, SceneRoute> _routes = new(StringComparer.Ordinal);
    private QuestProgressAction[] _progressActions = [];
    private QuestDungeonAreaMoveHook[] _dungeonAreaMoveHooks = [];
    private QuestDungeonAreaMoveHook[]? _pendingHooks;
    private DungeonInfo _dungeonInfo;
    private TownAttentionRequestType? _requestedAttention;

    /// <summary>The id of the quest's dungeon in the dungeon list; none for a quest without one.</summary>
    public string? DungeonId { get; set; }

    public bool RegisterDungeonOnStart { get; set; }

    /// <summary>The address of the route a failure leads to.</summary>
    public string? OnFailedSceneRouteAddress { get; set; }

    public IReadOnlyList<QuestDungeonAreaMoveHook> DungeonAreaMoveHooks => _dungeonAreaMoveHooks;

    public IReadOnlyList<QuestProgressAction> ProgressActions => _progressActions;

    /// <summary>The quest's dungeon, once resolved.</summary>
    public DungeonMasterData? DungeonMasterData { get; private set; }

    public SceneRoute? OnFailedSceneRoute { get; private set; }

    /// <summary>The indices of the hooks that have fired.</summary>
    public IReadOnlyList<int> ProcessedDungeonAreaMoveHookIndexes => _processedDungeonAreaMoveHookIndexes;

    /// <summary>Resolves the authored dungeon and routes; a name that does not resolve fails here, naming it.</summary>
    [Inject]
    public void Contract(DungeonDatabase dungeons, SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(dungeons);
        ArgumentNullException.ThrowIfNull(routes);
        Resolve(id => dungeons.Load(id), routes.Load);
    }

    /// <summary>Takes the authored steps and hooks, checked first: a bad one fails, naming it, and nothing is taken.</summary>
    /// <exception cref="ArgumentException">A step or hook is not one the quest can run.</exception>
    public void SetSteps(QuestProgressAction[]? progressActions, QuestDungeonAreaMoveHook[]? dungeonAreaMoveHooks)
    {
        progressActions ??= [];
        dungeonAreaMoveHooks ??= [];
        if (QuestStepCheck.FindProblem(progressActions, dungeonAreaMoveHooks, !string.IsNullOrWhiteSpace(DungeonId)) is { } problem)
        {
            throw new ArgumentException(problem, nameof(progressActions));
        }

        _progressActions = progressActions;
        _dungeonAreaMoveHooks = dungeonAreaMoveHooks;
    }

    /// <summary>The hooks as authored, taken with the steps they jump to.</summary>
    internal void SetPendingHooks(QuestDungeonAreaMoveHook[]? hooks) => _pendingHooks = hooks;

    /// <summary>The authored steps, checked with the hooks given before them.</summary>
    internal void SetAuthoredSteps(QuestProgressAction[]? progressActions) => SetSteps(progressActions, _pendingHooks);

    /// <summary>Looks up the dungeon and every route the steps name.</summary>
    public void Resolve(Func<string, DungeonMasterData> dungeonById, Func<string, SceneRoute> routeByAddress)
    {
        ArgumentNullException.ThrowIfNull(dungeonById);
        ArgumentNullException.ThrowIfNull(routeByAddress);
        if (_progressActions.Length == 0)
        {
            throw new InvalidOperationException($"The quest driver '{GameObject.Name}' has no steps.");
        }

        DungeonMasterData = string.IsNullOrWhiteSpace(DungeonId) ? null : dungeonById(DungeonId);
        OnFailedSceneRoute = routeByAddress(OnFailedSceneRouteAddress ?? throw new InvalidOperationException($"The quest driver '{GameObject.Name}' names no route for a failure."));
        foreach (var address in _progressActions.SelectMany(static a => a.AfterActionList.Select(static b => b.SceneRoute).Prepend(a.SceneRoute)))
        {
            if (!string.IsNullOrWhiteSpace(address) && !_routes.ContainsKey(address))
            {
                _routes.Add(address, routeByAddress(address));
            }
        }
    }

    public override bool AskCanUpdateDungeonArea(int nextDungeonAreaIndex)
    {
        for (var i = 0; i < _dungeonAreaMoveHooks.Length; i++)
        {
            if (_dungeonAreaMoveHooks[i].TargetDungeonAreaIndex != nextDungeonAreaIndex || _processedDungeonAreaMoveHookIndexes.Contains(i))
            {
                continue;
            }

            _processedDungeonAreaMoveHookIndexes.Add(i);
            UpdateProgressTo(_dungeonAreaMoveHooks[i].UpdateToProgress);
            return false;
        }

        return true;
    }

    // Only the marker this quest put up goes with it: the next chapter, entered at the clear before the quest is let
    // go, may already have pointed the town somewhere of its own.
    public override void Dispose()
    {
        if (_requestedAttention is { } mine && GameMaster.Instance.TownSituationManagerOrNone?.AttentionManager is { } attention && attention.CurrentRequest == mine)
        {
            attention.Reset();
        }

        base.Dispose();
    }

    protected override void OnInitialize() => _dungeonInfo = new DungeonInfo(DungeonMasterData, this);

    protected override void OnStartQuest()
    {
        if (RegisterDungeonOnStart)
        {
            DungeonMaster.RegisterQuestDungeon(_dungeonInfo);
        }
    }

    protected override void OnCompleteQuest()
    {
        Services.PlayerQuestManager?.UnSetOrderableQuestMasterData();
        DungeonMaster.UnRegisterQuestDungeon();
    }

    protected override void OnFailedQuest() => RouteToFailure().Forget();

    protected SceneRoute RouteOf(string? address)
        => address is not null && _routes.TryGetValue(address, out var route)
            ? route
            : throw new InvalidOperationException($"The quest driver '{GameObject.Name}' has no route '{address}'.");

    private async ValueTask RouteToFailure()
    {
        var route = OnFailedSceneRoute ?? throw new InvalidOperationException($"The quest driver '{GameObject.Name}' has no route for a failure.");
        DungeonMaster.UnRegisterQuestDungeon();
        if (Services.FailedActionExecutor is { } executor)
        {
            GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(route.GetSceneRouteType(), executor, shouldInsertToFirst: true);
        }

        await ChangeRouteWithFade(route, shouldReloadIfSameRoute: false);
    }
}

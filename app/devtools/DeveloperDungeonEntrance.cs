using App.Dungeons;
using App.Players;
using App.Quests;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.DevTools;

/// <summary>
/// Enters the dungeon of "--dungeon" once a game is loaded: when the title's game reaches its chapter's scene, or when
/// the title opens on the debug flavour's restored game. A fall asks whether to retry the area, as a quest does;
/// clearing the boss, retiring or giving up goes back to the chapter's town. Lives in the application base.
/// </summary>
public sealed class DeveloperDungeonEntrance : DeveloperLoadedGameEntrance
{
    /// <summary>The progress a boss hall reports when its boss falls: the clear step of every quest template.</summary>
    public const int ClearProgress = 2;

    /// <summary>How long the view takes to go black after she falls.</summary>
    public const float DefeatFadeSecond = 2.0f;

    /// <summary>The id that takes "--dungeon" to the battle training stage, which is no dungeon but is fought in the same way.</summary>
    public const string TrainingStageId = "Training";

    public const string TrainingStageRouteAddress = "routes/BattleTrainingStage";

    private DeveloperDungeonRequest? _request;
    private DungeonMaster? _dungeonMaster;
    private DungeonDatabase? _dungeons;
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private IDungeonSceneRouter? _router;
    private SceneRoute? _townRoute;
    private SceneRoute? _trainingRoute;
    private SceneRoute? _checkRoute;
    private QuestDriverServices? _questServices;
    private DungeonOutcomeNotice? _outcome;

    /// <summary>The quest the developer's dungeon counts its steps in; none before the entry.</summary>
    public DeveloperDungeonQuest? Quest { get; private set; }

    [Inject]
    public void Contract([InjectOptional] DeveloperDungeonRequest? request, DungeonMaster dungeonMaster, DungeonDatabase dungeons, SceneRouteLoader routes,
        IDungeonPlayer player, IDungeonBlinder blinder, IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor,
        [InjectOptional] QuestDriverServices? questServices = null, [InjectOptional] DungeonOutcomeNotice? outcome = null)
    {
        _questServices = questServices;
        _outcome = outcome;
        _player = player;
        _blinder = blinder;
        _router = router;
        ArgumentNullException.ThrowIfNull(dungeonMaster);
        ArgumentNullException.ThrowIfNull(dungeons);
        ArgumentNullException.ThrowIfNull(routes);
        if (request is null)
        {
            return;
        }

        if (string.Equals(request.DungeonId, TrainingStageId, StringComparison.Ordinal))
        {
            _trainingRoute = routes.Load(TrainingStageRouteAddress);
        }
        else if (!dungeons.Contains(request.DungeonId))
        {
            Engine.Console.LogError($"[Dungeon] --dungeon {request.DungeonId}: there is no such dungeon; the dungeons are {string.Join(", ", dungeons.Ids)} (and {TrainingStageId}, the training stage).");
            return;
        }

        _request = request;
        _dungeonMaster = dungeonMaster;
        _dungeons = dungeons;
        _townRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Hiroba));
        _checkRoute = routes.Load(CheckDungeonScene.RouteAddress);
        Listen(routes, restoreExecutor);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Quest?.Dispose();
    }

    protected override bool TryTakeRequest() => _request is { } request && request.TryTake();

    protected override ValueTask Enter()
    {
        Enter(_request!);
        return ValueTask.CompletedTask;
    }

    // The dungeon check scene enters the dungeon once she is loaded there; its entry counts in a quest of ours.
    private void Enter(DeveloperDungeonRequest request)
    {
        if (_trainingRoute is { } training)
        {
            _router!.RouteTo(training, shouldReloadIfSameRoute: false).Forget();
            return;
        }

        request.Entries = () =>
        {
            Quest = NewQuest();
            return (Quest, _townRoute);
        };
        _router!.RouteTo(_checkRoute!, shouldReloadIfSameRoute: true).Forget();
    }

    // A quest of its own, kept in the application base: her falls are answered by its retry question.
    private DeveloperDungeonQuest NewQuest()
    {
        var go = new GameObject(nameof(DeveloperDungeonQuest));
        GameMaster.Instance.SceneRouter.MoveGameObjectToApplicationBaseScene(go);
        var quest = go.AddComponent<DeveloperDungeonQuest>();
        quest.Entrance = this;
        if (_questServices is { } services)
        {
            quest.Initialize(services, null, DeveloperDungeonQuest.Definition);
        }

        return quest;
    }

    /// <summary>A lost fight, given up at the retry question: the dungeon is left for the chapter's town.</summary>
    private async ValueTask LeaveDefeated()
    {
        _player!.ChangeStateTo(PlayerState.NotPlayable);
        await _blinder!.ShowBlack(DefeatFadeSecond, DestroyCancellationToken);
        _outcome?.Tell(DungeonOutcome.Defeated);
        _dungeonMaster!.ExitFromEnteringDungeon(true);
        await _router!.UnloadAllSubScenes();
        await _router.RouteTo(_townRoute!, shouldReloadIfSameRoute: true);
    }

    private async ValueTask LeaveCleared()
    {
        _player!.ChangeStateTo(PlayerState.NotPlayable);
        await _blinder!.ShowBlack(DungeonManager.MoveFadeSecond, DestroyCancellationToken);
        _outcome?.Tell(DungeonOutcome.Cleared);
        _dungeonMaster!.ExitFromEnteringDungeon(false);
        await _router!.UnloadAllSubScenes();
        await _router.RouteTo(_townRoute!, shouldReloadIfSameRoute: true);
    }

    /// <summary>Counts the developer's dungeon: the boss's clear step leaves it, and a fall given up leaves it lost.</summary>
    public sealed class DeveloperDungeonQuest : BaseQuestManager
    {
        internal static readonly QuestMasterData Definition = new(0, default, default, null);

        private readonly List<int> _progressHistory = new();

        internal DeveloperDungeonEntrance? Entrance { get; set; }

        /// <summary>Every progress reported, in order.</summary>
        public IReadOnlyList<int> ProgressHistory => _progressHistory;

        public override void OnEnterDungeon()
        {
            _progressHistory.Clear();
            if (IsInitialized)
            {
                base.OnEnterDungeon();
            }
        }

        public override void OnMoveToOtherDungeonArea()
        {
            if (IsInitialized)
            {
                base.OnMoveToOtherDungeonArea();
            }
        }

        public override void OnLeaveOnTheWayDungeon()
        {
            if (IsInitialized)
            {
                base.OnLeaveOnTheWayDungeon();
            }
        }

        protected override void OnInitialize()
        {
        }

        protected override void OnStartQuest()
        {
        }

        protected override ValueTask OnUpdateProgressTo(int progress, CancellationToken ct)
        {
            _progressHistory.Add(progress);
            if (progress >= ClearProgress)
            {
                Entrance?.LeaveCleared().Forget();
            }

            return ValueTask.CompletedTask;
        }

        protected override void OnCompleteQuest()
        {
        }

        protected override void OnFailedQuest() => Entrance?.LeaveDefeated().Forget();
    }
}

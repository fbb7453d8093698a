using App.Chapters;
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
/// the title opens on the debug flavour's restored game. Clearing the boss or retiring goes back to the chapter's
/// placeholder scene, as the title's flow does. Lives in the application base.
/// </summary>
public sealed class DeveloperDungeonEntrance : Behaviour
{
    public const int ClearProgress = 100;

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
    private RestoreGameByRepositoriesExecutor? _restoreExecutor;
    private SceneRoute? _placeholderRoute;
    private SceneRoute? _trainingRoute;
    private IDisposable? _subscription;
    private IDisposable? _deathWatch;
    private PlayerCore? _playerCore;
    private IBgmManager? _bgmManager;
    private DungeonOutcomeNotice? _outcome;

    /// <summary>The quest the developer's dungeon counts its steps in; none before the entry.</summary>
    public DeveloperDungeonQuest? Quest { get; private set; }

    [Inject]
    public void Contract([InjectOptional] DeveloperDungeonRequest? request, DungeonMaster dungeonMaster, DungeonDatabase dungeons, SceneRouteLoader routes,
        IDungeonPlayer player, IDungeonBlinder blinder, IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor,
        [InjectOptional] PlayerCore? playerCore = null, [InjectOptional] IBgmManager? bgmManager = null, [InjectOptional] DungeonOutcomeNotice? outcome = null)
    {
        _outcome = outcome;
        _playerCore = playerCore;
        _bgmManager = bgmManager;
        _restoreExecutor = restoreExecutor;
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
        _placeholderRoute = routes.Load(ChapterPlaceholderScene.RouteAddress);
    }

    protected override void Start()
    {
        if (_request is null)
        {
            return;
        }

        _subscription = GameMaster.Instance.SceneRouter.MainScenePostLoadMessageBroker.Subscribe<TinyUnit>(_ =>
        {
            OnRouteLoaded();
            return ValueTask.CompletedTask;
        });
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _deathWatch?.Dispose();
    }

    private void OnRouteLoaded()
    {
        var gameMaster = GameMaster.Instance;
        var route = gameMaster.SceneRouter.CurrentSceneRoute;
        var atChapter = ReferenceEquals(route, _placeholderRoute);
        var atDebugTitle = route?.Name == Scenes.Title.TitleScene.Name && gameMaster.GameEnvironment == GameEnvironment.Debug;
        if ((!atChapter && !atDebugTitle) || _request is not { } request || !request.TryTake())
        {
            return;
        }

        if (atDebugTitle)
        {
            // The title has put the boot's restored game away; the debug flavour loads it again, as its boot does.
            RestoreThenEnter(request).Forget();
            return;
        }

        Enter(request);
    }

    private async ValueTask RestoreThenEnter(DeveloperDungeonRequest request)
    {
        await _restoreExecutor!.Execute();
        Enter(request);
    }

    private void Enter(DeveloperDungeonRequest request)
    {
        if (_trainingRoute is { } training)
        {
            _router!.RouteTo(training, shouldReloadIfSameRoute: false).Forget();
            return;
        }

        var data = _dungeons!.Load(request.DungeonId);
        Quest = new DeveloperDungeonQuest(this);
        if (!_dungeonMaster!.EnterDungeonTo(new DungeonInfo(data, Quest), request.AreaIndex, _placeholderRoute, unOrderOnRetire: false))
        {
            Engine.Console.LogError($"[Dungeon] --dungeon {request.DungeonId} {request.AreaIndex}: it has areas 0 to {data.AreaSceneRoutes.Count - 1}.");
            return;
        }

        // Nothing else answers her death yet: without this the fight could not be lost, and she would stand at no health.
        if (_playerCore is { } playerCore)
        {
            _deathWatch = playerCore.OnDieAsync.Take(1).Subscribe(this, static (_, self) => self.LeaveDefeated().Forget());
        }
    }

    /// <summary>A lost fight: she falls, the view goes black, she is made whole and the dungeon is left for the chapter.</summary>
    private async ValueTask LeaveDefeated()
    {
        if (_dungeonMaster!.EnteringDungeonManager is null)
        {
            return;
        }

        // She sees her health run out: the battle's view, the HUD with it, stays until the black has covered it.
        _bgmManager?.Stop();
        await _blinder!.ShowBlack(DefeatFadeSecond, DestroyCancellationToken);
        _player!.ChangeStateTo(PlayerState.Dead);
        _playerCore!.RequestRestart();
        _player.ChangeStateTo(PlayerState.NotPlayable);
        _outcome?.Tell(DungeonOutcome.Defeated);
        _dungeonMaster.ExitFromEnteringDungeon(true);
        await _router!.UnloadAllSubScenes();
        await _router.RouteTo(_placeholderRoute!, shouldReloadIfSameRoute: true);
    }

    private async ValueTask LeaveCleared()
    {
        _deathWatch?.Dispose();
        _player!.ChangeStateTo(PlayerState.NotPlayable);
        await _blinder!.ShowBlack(DungeonManager.MoveFadeSecond, DestroyCancellationToken);
        _outcome?.Tell(DungeonOutcome.Cleared);
        _dungeonMaster!.ExitFromEnteringDungeon(false);
        await _router!.UnloadAllSubScenes();
        await _router.RouteTo(_placeholderRoute!, shouldReloadIfSameRoute: true);
    }

    /// <summary>Counts the developer's dungeon; the boss's clear step leaves it.</summary>
    public sealed class DeveloperDungeonQuest(DeveloperDungeonEntrance entrance) : ProgressCountingQuestManager
    {
        protected override void OnProgress(int progress)
        {
            if (progress >= ClearProgress)
            {
                entrance.LeaveCleared().Forget();
            }
        }
    }
}

using App.Dungeons;
using App.EndlessDungeon.Installers;
using App.Players;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.DevTools;

/// <summary>
/// Takes "--endless" to the Endless Dungeon's lobby once a game is loaded: when the title's game reaches its chapter's
/// town, or when the title opens on the debug flavour's restored game. The lobby then opens at its counter; a stage
/// asked for is opened directly instead, and enters a run of its own; "--leaderboard-check" opens its scene the same
/// way. Lives in the application base.
/// </summary>
public sealed class DeveloperEndlessEntrance : Behaviour
{
    public const float FadeSecond = 1.0f;
    public const string StageRouteFolder = "routes/endless";

    private DeveloperEndlessRequest? _request;
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private IDungeonSceneRouter? _router;
    private RestoreGameByRepositoriesExecutor? _restoreExecutor;
    private SceneRoute? _townRoute;
    private SceneRoute? _targetRoute;
    private IDisposable? _subscription;

    [Inject]
    public void Contract([InjectOptional] DeveloperEndlessRequest? request, SceneRouteLoader routes, IDungeonPlayer player, IDungeonBlinder blinder,
        IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor, [Id(EndlessDungeonInstaller.LobbySceneRouteId)] SceneRoute lobbyRoute)
    {
        ArgumentNullException.ThrowIfNull(routes);
        if (request is null)
        {
            return;
        }

        _request = request;
        _player = player;
        _blinder = blinder;
        _router = router;
        _restoreExecutor = restoreExecutor;
        _targetRoute = request.RouteAddress is { } address ? routes.Load(address) : request.Stage is { } stage ? routes.Load($"{StageRouteFolder}/{stage}") : lobbyRoute;
        _townRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Hiroba));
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

    protected override void OnDestroy() => _subscription?.Dispose();

    private void OnRouteLoaded()
    {
        var gameMaster = GameMaster.Instance;
        var route = gameMaster.SceneRouter.CurrentSceneRoute;
        var atChapter = ReferenceEquals(route, _townRoute);
        var atDebugTitle = route?.Name == Scenes.Title.TitleScene.Name && gameMaster.GameEnvironment == GameEnvironment.Debug;
        if ((!atChapter && !atDebugTitle) || !_request!.TryRouteToLobby())
        {
            return;
        }

        GoToRun(restoreFirst: atDebugTitle).Forget();
    }

    private async ValueTask GoToRun(bool restoreFirst)
    {
        if (restoreFirst)
        {
            // The title has put the boot's restored game away; the debug flavour loads it again, as its boot does.
            await _restoreExecutor!.Execute();
        }

        await _blinder!.ShowBlack(FadeSecond, DestroyCancellationToken);
        _player!.ChangeStateTo(PlayerState.NotPlayable);
        await _router!.UnloadAllSubScenes();
        await _router.RouteTo(_targetRoute!, shouldReloadIfSameRoute: false);
    }
}

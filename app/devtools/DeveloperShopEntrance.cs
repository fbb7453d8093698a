using App.Dungeons;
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
/// Takes "--shop-check" to the shop street once a game is loaded: when the title's game reaches its chapter's town, or
/// when the title opens on the debug flavour's restored game. Lives in the application base.
/// </summary>
public sealed class DeveloperShopEntrance : Behaviour
{
    public const float FadeSecond = 0.5f;

    private DeveloperShopRequest? _request;
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private IDungeonSceneRouter? _router;
    private RestoreGameByRepositoriesExecutor? _restoreExecutor;
    private SceneRoute? _townRoute;
    private SceneRoute? _streetRoute;
    private IDisposable? _subscription;

    [Inject]
    public void Contract([InjectOptional] DeveloperShopRequest? request, SceneRouteLoader routes, IDungeonPlayer player, IDungeonBlinder blinder,
        IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor)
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
        _streetRoute = routes.Load(ShopCheckScene.RouteAddress);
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
        if ((!atChapter && !atDebugTitle) || !_request!.TryRoute())
        {
            return;
        }

        GoToStreet(restoreFirst: atDebugTitle).Forget();
    }

    private async ValueTask GoToStreet(bool restoreFirst)
    {
        if (restoreFirst)
        {
            // The title has put the boot's restored game away; the debug flavour loads it again, as its boot does.
            await _restoreExecutor!.Execute();
        }

        await _blinder!.ShowBlack(FadeSecond, DestroyCancellationToken);
        _player!.ChangeStateTo(PlayerState.NotPlayable);
        await _router!.UnloadAllSubScenes();
        await _router.RouteTo(_streetRoute!, shouldReloadIfSameRoute: false);
    }
}

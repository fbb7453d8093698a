using App.Dungeons;
using App.Players;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;

namespace App.DevTools;

/// <summary>
/// A developer option that takes the loaded game to a route of its own: when the title's game reaches its chapter's
/// town, or when the title opens on the debug flavour's restored game, it restores that game if need be, fades to black,
/// puts her out of play and routes there, once. Lives in the application base.
/// </summary>
public abstract class DeveloperRouteEntrance : Behaviour
{
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private IDungeonSceneRouter? _router;
    private RestoreGameByRepositoriesExecutor? _restoreExecutor;
    private SceneRoute? _townRoute;
    private SceneRoute? _targetRoute;
    private IDisposable? _subscription;

    /// <summary>How long the fade to black before the route lasts, seconds.</summary>
    protected abstract float FadeSeconds { get; }

    /// <summary>Takes the request once: true the first time it should route, false after or without one.</summary>
    protected abstract bool TryTakeRequest();

    /// <summary>Called by the subclass's inject method when it has a request.</summary>
    protected void Bind(SceneRouteLoader routes, SceneRoute target, IDungeonPlayer player, IDungeonBlinder blinder, IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor)
    {
        ArgumentNullException.ThrowIfNull(routes);
        _targetRoute = target ?? throw new ArgumentNullException(nameof(target));
        _player = player;
        _blinder = blinder;
        _router = router;
        _restoreExecutor = restoreExecutor;
        _townRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Hiroba));
    }

    protected override void Start()
    {
        if (_targetRoute is null)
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
        if ((!atChapter && !atDebugTitle) || !TryTakeRequest())
        {
            return;
        }

        GoThere(restoreFirst: atDebugTitle).Forget();
    }

    private async ValueTask GoThere(bool restoreFirst)
    {
        if (restoreFirst)
        {
            // The title has put the boot's restored game away; the debug flavour loads it again, as its boot does.
            await _restoreExecutor!.Execute();
        }

        await _blinder!.ShowBlack(FadeSeconds, DestroyCancellationToken);
        _player!.ChangeStateTo(PlayerState.NotPlayable);
        await _router!.UnloadAllSubScenes();
        await _router.RouteTo(_targetRoute!, shouldReloadIfSameRoute: false);
    }
}

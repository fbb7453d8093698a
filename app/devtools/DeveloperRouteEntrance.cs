using App.Dungeons;
using App.Players;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;

namespace App.DevTools;

/// <summary>
/// A developer option that takes the loaded game to a route of its own: once the game is loaded (see
/// <see cref="DeveloperLoadedGameEntrance"/>) it fades to black, puts her out of play and routes there, once.
/// </summary>
public abstract class DeveloperRouteEntrance : DeveloperLoadedGameEntrance
{
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private IDungeonSceneRouter? _router;
    private SceneRoute? _targetRoute;

    /// <summary>How long the fade to black before the route lasts, seconds.</summary>
    protected abstract float FadeSeconds { get; }

    /// <summary>Called by the subclass's inject method when it has a request.</summary>
    protected void Bind(SceneRouteLoader routes, SceneRoute target, IDungeonPlayer player, IDungeonBlinder blinder, IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor)
    {
        _targetRoute = target ?? throw new ArgumentNullException(nameof(target));
        _player = player;
        _blinder = blinder;
        _router = router;
        Listen(routes, restoreExecutor);
    }

    protected override async ValueTask Enter()
    {
        await _blinder!.ShowBlack(FadeSeconds, DestroyCancellationToken);
        _player!.ChangeStateTo(PlayerState.NotPlayable);
        await _router!.UnloadAllSubScenes();
        await _router.RouteTo(_targetRoute!, shouldReloadIfSameRoute: false);
    }
}

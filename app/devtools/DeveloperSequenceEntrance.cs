using App.Sequences;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes.Data;
using Platform.Injection;

namespace App.DevTools;

/// <summary>
/// Plays the sequence of "--sequence" once a game is loaded (see <see cref="DeveloperLoadedGameEntrance"/>), as a
/// quest or a chapter would, then routes to the chapter's town. Lives in the application base.
/// </summary>
public sealed class DeveloperSequenceEntrance : DeveloperLoadedGameEntrance
{
    private DeveloperSequenceRequest? _request;
    private SceneRouteLoader? _routes;

    /// <summary>True once the asked sequence has signalled its end.</summary>
    public bool HasPlayed { get; private set; }

    [Inject]
    public void Contract([InjectOptional] DeveloperSequenceRequest? request, SceneRouteLoader routes, RestoreGameByRepositoriesExecutor restoreExecutor)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(restoreExecutor);
        _request = request;
        _routes = routes;
        if (request is not null)
        {
            Listen(routes, restoreExecutor);
        }
    }

    protected override bool TryTakeRequest() => _request is { } request && request.TryTake();

    protected override async ValueTask Enter()
    {
        var request = _request!;
        if (request.Language is { } language)
        {
            GameMaster.Instance.ChangeLocaleTo(language);
        }

        var route = _routes!.Load(request.Address);
        Engine.Console.Log($"[Sequence] --sequence {request.RouteName}: it plays, then the game comes back to the town.");
        if (await AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(route, DestroyCancellationToken))
        {
            return;
        }

        HasPlayed = true;
        await GameMaster.Instance.SceneRouter.RouteTo(TownRoute, shouldReloadIfSameRoute: true);
    }
}

using App.Sequences;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.DevTools;

/// <summary>
/// Plays the sequence of "--sequence" once the title's game has reached its chapter's town (or, in the debug flavour,
/// once the title opens on its restored game), as a quest or a chapter would, then routes to the town. Lives in the
/// application base.
/// </summary>
public sealed class DeveloperSequenceEntrance : Behaviour
{
    private DeveloperSequenceRequest? _request;
    private SceneRouteLoader? _routes;
    private App.Systems.Boot.RestoreGameByRepositoriesExecutor? _restoreExecutor;
    private SceneRoute? _townRoute;
    private IDisposable? _subscription;

    /// <summary>True once the asked sequence has signalled its end.</summary>
    public bool HasPlayed { get; private set; }

    [Inject]
    public void Contract([InjectOptional] DeveloperSequenceRequest? request, SceneRouteLoader routes, App.Systems.Boot.RestoreGameByRepositoriesExecutor restoreExecutor)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(restoreExecutor);
        _restoreExecutor = restoreExecutor;
        _request = request;
        _routes = routes;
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
            var gameMaster = GameMaster.Instance;
            var route = gameMaster.SceneRouter.CurrentSceneRoute;
            var atDebugTitle = route?.Name == Scenes.Title.TitleScene.Name && gameMaster.GameEnvironment == GameEnvironment.Debug;
            if ((ReferenceEquals(route, _townRoute) || atDebugTitle) && _request is { } request && request.TryTake())
            {
                Play(request, atDebugTitle).Forget();
            }

            return ValueTask.CompletedTask;
        });
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    private async ValueTask Play(DeveloperSequenceRequest request, bool restore)
    {
        if (restore)
        {
            // The title has put the boot's restored game away; the debug flavour loads it again, as its boot does.
            await _restoreExecutor!.Execute();
        }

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
        await GameMaster.Instance.SceneRouter.RouteTo(_townRoute, shouldReloadIfSameRoute: true);
    }
}

using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;

namespace App.DevTools;

/// <summary>
/// A developer option that acts on the loaded game once: when the title's game reaches its chapter's town, or when the
/// title opens on the debug flavour's restored game (restored again first, as its boot does). Lives in the application base.
/// </summary>
public abstract class DeveloperLoadedGameEntrance : Behaviour
{
    private RestoreGameByRepositoriesExecutor? _restoreExecutor;
    private SceneRoute? _townRoute;
    private IDisposable? _subscription;

    /// <summary>Takes the request once: true the first time it should act, false after or without one.</summary>
    protected abstract bool TryTakeRequest();

    /// <summary>What the option does with the loaded game.</summary>
    protected abstract ValueTask Enter();

    /// <summary>The chapter's town, where the options come back to.</summary>
    protected SceneRoute TownRoute => _townRoute ?? throw new InvalidOperationException($"{GetType().Name} has no request to act on.");

    /// <summary>Called by the subclass's inject method when it has a request; without one the entrance never listens.</summary>
    protected void Listen(SceneRouteLoader routes, RestoreGameByRepositoriesExecutor restoreExecutor)
    {
        ArgumentNullException.ThrowIfNull(routes);
        _restoreExecutor = restoreExecutor;
        _townRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Hiroba));
    }

    protected override void Start()
    {
        if (_townRoute is null)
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

        Go(restoreFirst: atDebugTitle).Forget();
    }

    private async ValueTask Go(bool restoreFirst)
    {
        if (restoreFirst)
        {
            // The title has put the boot's restored game away; the debug flavour loads it again, as its boot does, and
            // enters its chapter as Continue does (the boot does not): the chapter offers its quest and watches it, so
            // the town the option comes back to has the chapter's board.
            await _restoreExecutor!.Execute();
            (GameMaster.Instance.CurrentChapterManager ?? throw new InvalidOperationException("The restored game has no chapter to enter."))
                .Enter(isResume: false);
        }

        await Enter();
    }
}

using App.Systems;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Scenes;

/// <summary>
/// The base of every main scene's manager. It keeps its own copy of the request with which the scene was entered, loads and
/// unloads the route's sub-scenes, applies the route's music and active scene, runs the game master's intercept chains and
/// signals when the scene is ready. The concrete manager decides the order in <see cref="OnInitialized"/>.
/// </summary>
public abstract class BaseMainSceneManager : IDisposable
{
    private ReplaySubject<TinyUnit>? _sceneReadyAsyncSubject = new(1);
    private ReactiveProperty<bool>? _isLoadedSubScenes = new(false);
    private GameMaster? _gameMaster;
    private IBgmManager? _bgmManager;

    /// <summary>The router's latest request when the manager was initialised: the request of the route that loaded its scene.</summary>
    public LoadSceneRouteRequest? OwnSceneRouteRequest { get; protected set; }

    /// <summary>Emits once and completes when the scene is ready; a late subscriber still receives both.</summary>
    public Observable<TinyUnit> OnSceneReadyAsync => _sceneReadyAsyncSubject ?? throw Disposed();

    public ReadOnlyReactiveProperty<bool> IsLoadedSubScenes => _isLoadedSubScenes ?? throw Disposed();

    protected SceneRouter SceneRouter => (_gameMaster ?? throw NotInitialized()).SceneRouter;

    /// <summary>Called from the concrete manager's <c>Contract</c>: takes the router and the request, then starts <see cref="OnInitialized"/>.</summary>
    protected void Initialize(IBgmManager bgmManager)
    {
        ArgumentNullException.ThrowIfNull(bgmManager);
        var gameMaster = GameMaster.Instance;
        _gameMaster = gameMaster;
        _bgmManager = bgmManager;
        OwnSceneRouteRequest = gameMaster.SceneRouter.LatestLoadSceneRouteRequest;
        OnInitialized().Forget();
    }

    /// <summary>The concrete manager's start-up sequence, started and not awaited.</summary>
    protected abstract ValueTask OnInitialized();

    /// <summary>Applies the request's music: a stop wins over a play; with neither the music does not change.</summary>
    public void TryPlayOwnSceneRouteBGM()
    {
        if (OwnSceneRouteRequest is not { } request)
        {
            return;
        }

        var bgm = _bgmManager ?? throw NotInitialized();
        if (request.IsRequestStopBGM)
        {
            bgm.Stop();
        }
        else if (request.IsRequestPlayBGM)
        {
            bgm.Play(request.BGMCue);
        }
    }

    /// <summary>Pushes every sub-scene of the request at once; the router loads them one after another in array order.</summary>
    public async ValueTask LoadSubScenes()
    {
        if (OwnSceneRouteRequest is not { } request)
        {
            return;
        }

        var router = SceneRouter;
        await Task.WhenAll(request.SubSceneFields.Select(field => router.PushSubScene(field).AsTask()));
        SetLoadedSubScenes(true);
    }

    public async ValueTask UnLoadSubScenes()
    {
        if (OwnSceneRouteRequest is not { } request)
        {
            return;
        }

        var router = SceneRouter;
        await Task.WhenAll(request.SubSceneFields.Select(field => router.UnloadSubScene(field).AsTask()));
        SetLoadedSubScenes(false);
    }

    public void SetActiveScene()
    {
        if (OwnSceneRouteRequest is { } request)
        {
            SceneRouter.SetActiveSceneBy(request.ActiveSceneField);
        }
    }

    /// <summary>Starts the route and does not wait for it.</summary>
    public void MoveToOtherSceneRoute(SceneRoute sceneRoute) => SceneRouter.RouteTo(sceneRoute).Forget();

    /// <summary>Unloads the own sub-scenes, then starts the route; not awaited, a failure goes to the unobserved handler.</summary>
    public void MoveToOtherSceneRouteWithUnloadScenes(SceneRoute sceneRoute) => UnloadAndMoveTo(sceneRoute).Forget();

    public void MoveGameObjectToApplicationBaseScene(GameObject go) => SceneRouter.MoveGameObjectToApplicationBaseScene(go);

    /// <summary>Runs at most one pre-load executor for the request's route kind; true also when there was none to run.</summary>
    public ValueTask<bool> ExecuteInterceptActionOnPreLoadScene(bool shouldOnlyPopExactMatchType, CancellationToken externalCancellationToken = default)
        => ExecuteInterceptAction(RequireGameMaster().ScenePreLoadActionInterceptor, shouldOnlyPopExactMatchType, externalCancellationToken);

    public ValueTask<bool> ExecuteInterceptActionOnLoadedScene(bool shouldOnlyPopExactMatchType, CancellationToken externalCancellationToken = default)
        => ExecuteInterceptAction(RequireGameMaster().SceneLoadedActionInterceptor, shouldOnlyPopExactMatchType, externalCancellationToken);

    public ValueTask<bool> ExecuteInterceptActionOnExitScene(bool shouldOnlyPopExactMatchType, CancellationToken externalCancellationToken = default)
        => ExecuteInterceptAction(RequireGameMaster().SceneExitActionInterceptor, shouldOnlyPopExactMatchType, externalCancellationToken);

    public virtual void Dispose()
    {
        _sceneReadyAsyncSubject?.Dispose();
        _sceneReadyAsyncSubject = null;
        _isLoadedSubScenes?.Dispose();
        _isLoadedSubScenes = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>Signals that the scene is ready, once; a manager disposed with its scene has no one left to tell.</summary>
    protected void NotifySceneReady()
    {
        if (_sceneReadyAsyncSubject is not { } subject)
        {
            return;
        }

        subject.OnNext(TinyUnit.Default);
        subject.OnCompleted();
    }

    // The scene can be replaced, and this manager disposed, while its pushes wait behind the router's queue;
    // the start-up sequence then ends quietly rather than failing on the released flag.
    private void SetLoadedSubScenes(bool value)
    {
        if (_isLoadedSubScenes is { } flag)
        {
            flag.Value = value;
        }
    }

    private async ValueTask<bool> ExecuteInterceptAction(SceneActionInterceptor interceptor, bool shouldOnlyPopExactMatchType, CancellationToken externalCancellationToken)
    {
        if (OwnSceneRouteRequest is not { } request)
        {
            return true;
        }

        var executor = interceptor.PopTargetTypeAction(request.SceneRouteType, shouldOnlyPopExactMatchType);
        return executor is null || await executor.ExecuteSceneInterceptAction(externalCancellationToken);
    }

    private async ValueTask UnloadAndMoveTo(SceneRoute sceneRoute)
    {
        await UnLoadSubScenes();
        SceneRouter.RouteTo(sceneRoute).Forget();
    }

    private GameMaster RequireGameMaster() => _gameMaster ?? throw NotInitialized();

    private InvalidOperationException NotInitialized() => new($"{GetType().Name} is used before its Contract initialised it.");

    private ObjectDisposedException Disposed() => new(GetType().Name);
}

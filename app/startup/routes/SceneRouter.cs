using System.Runtime.CompilerServices;
using App.Systems.Audio;
using App.Systems.Telemetries;
using App.Utilities;
using Platform.Engine;
using Platform.Services;
using R3;

namespace App.Systems.SceneRoutes;

/// <summary>
/// Keeps the layout of loaded scenes and is the only way the game changes it: the permanent application-base scene, one main
/// scene replaced as a whole along a route, and sub-scenes registered under a key so that each is loaded once.
/// There is one router per running engine (so one for the game's process), made at first use; its scenes are loaded on the
/// engine whose frame runs on the calling thread, which is that engine's main thread.
/// </summary>
/// <remarks>
/// Routes run one after another in the order they were asked for; a receiver of the route messages must not await another
/// route, which would wait for the one that is publishing.
/// </remarks>
public sealed class SceneRouter
{
    private const string BreadcrumbPrefix = "Load SceneRoute: ";

    private static readonly ConditionalWeakTable<Engine, SceneRouter> Routers = new();

    private readonly ISceneFieldOperations _scenes;
    private readonly Action<string> _reportSceneChanged;
    private readonly Dictionary<int, SceneField> _subSceneFields = new();
    private readonly ReactiveProperty<bool> _isMainSceneLoaded = new(false);
    private readonly FifoAsyncSemaphore _updateMainSceneSemaphore = new();
    private readonly FifoAsyncSemaphore _updateSubSceneSemaphore = new();
    private readonly FifoAsyncSemaphore _routeToSemaphore = new();
    private Scene? _applicationBaseScene;
    private Services? _services;

    // The cue sheets this router holds a load of: those of the route entered last, until the next route releases them.
    private CueSheet[]? _heldCueSheets;

    /// <summary>A router over <paramref name="scenes"/>, reporting route changes to <paramref name="reportSceneChanged"/> (telemetry by default).</summary>
    internal SceneRouter(ISceneFieldOperations scenes, Action<string>? reportSceneChanged = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        _scenes = scenes;
        _reportSceneChanged = reportSceneChanged ?? Analytics.SceneChanged;
    }

    /// <summary>The router of the running game.</summary>
    public static SceneRouter Default => Routers.GetValue(EngineContext.Current, static _ => new SceneRouter(EngineSceneFieldOperations.Instance));

    /// <summary>The request of the latest route; none before the first.</summary>
    public LoadSceneRouteRequest? LatestLoadSceneRouteRequest { get; private set; }

    /// <summary>The current main scene; none before the first route and after a main-scene unload.</summary>
    public SceneField? MainSceneField { get; private set; }

    /// <summary>The sub-scene registry, by key (<see cref="SceneFieldEngine.GetRegistryKey"/>).</summary>
    public IReadOnlyDictionary<int, SceneField> SubSceneFields => _subSceneFields;

    /// <summary>The route of the latest call of <see cref="RouteTo"/> that went past its skip check.</summary>
    public SceneRoute? CurrentSceneRoute { get; private set; }

    /// <summary>The kind of the latest request as it stood when the latest route began; <see cref="SceneRouteType.Any"/> until then.</summary>
    public SceneRouteType PrevSceneRouteType { get; private set; } = SceneRouteType.Any;

    public ReadOnlyReactiveProperty<bool> IsMainSceneLoaded => _isMainSceneLoaded;

    /// <summary>Published with <see cref="TinyUnit"/> before a main scene is replaced; the route waits for every receiver.</summary>
    public TaskMessageBroker MainScenePreLoadMessageBroker { get; } = new();

    /// <summary>Published with <see cref="TinyUnit"/> once the old main scene has been unloaded.</summary>
    public TaskMessageBroker MainSceneUnloadedMessageBroker { get; } = new();

    /// <summary>Published with <see cref="TinyUnit"/> once a route has been entered.</summary>
    public TaskMessageBroker MainScenePostLoadMessageBroker { get; } = new();

    /// <summary>Gives the router the loader of its routes' cue sheets and the crash reporter of its breadcrumbs; start-up does this before the first route.</summary>
    public void BindServices(ICueSheetLoader cueSheetLoader, ICrashReporter crashReporter)
    {
        ArgumentNullException.ThrowIfNull(cueSheetLoader);
        ArgumentNullException.ThrowIfNull(crashReporter);
        _services = new Services(cueSheetLoader, crashReporter);
    }

    /// <summary>
    /// Enters a route: releases the cue sheets of the route it leaves, publishes the pre-load message, stores the new request,
    /// reports it, loads its cue sheets, replaces the main scene and publishes the post-load message. A missing route, and the
    /// current route unless a reload is asked, are skipped. The sub-scenes are left alone.
    /// </summary>
    public async ValueTask RouteTo(SceneRoute? sceneRoute, bool shouldReloadIfSameRoute = false)
    {
        // Overlapping routes run in the order they were asked for, so each releases exactly what the one before it loaded.
        await _routeToSemaphore.WaitAsync();
        try
        {
            if (LatestLoadSceneRouteRequest is { } latest)
            {
                PrevSceneRouteType = latest.SceneRouteType;
            }

            if (sceneRoute is null || (ReferenceEquals(sceneRoute, CurrentSceneRoute) && !shouldReloadIfSameRoute))
            {
                return;
            }

            var services = _services ?? throw new InvalidOperationException(
                "The scene router has no services bound: start-up calls BindServices before the first route.");

            var leaving = _heldCueSheets;
            _heldCueSheets = null;
            services.CueSheetLoader.UnloadCueSheetBy(leaving);

            await MainScenePreLoadMessageBroker.PublishAsync(TinyUnit.Default);

            CurrentSceneRoute = sceneRoute;
            var request = sceneRoute.BuildLoadRequest();
            LatestLoadSceneRouteRequest = request;

            _reportSceneChanged(request.Name);
            services.CrashReporter.LeaveBreadcrumb(BreadcrumbPrefix + request.Name, BreadcrumbType.Manual);

            services.CueSheetLoader.LoadCueSheetBy(request.RequireCueSheets);
            _heldCueSheets = request.RequireCueSheets;

            await ReplaceMainScene(request.MainSceneField);
            await MainScenePostLoadMessageBroker.PublishAsync(TinyUnit.Default);
        }
        finally
        {
            _routeToSemaphore.Release();
        }
    }

    /// <summary>Registers and loads one sub-scene; one already registered (or none) is not loaded again.</summary>
    public async ValueTask PushSubScene(SceneField? sceneField)
    {
        await _updateSubSceneSemaphore.WaitAsync();
        try
        {
            if (sceneField is null)
            {
                return;
            }

            var key = _scenes.GetRegistryKey(sceneField);
            if (!_subSceneFields.TryAdd(key, sceneField))
            {
                return;
            }

            try
            {
                await _scenes.LoadSceneBy(sceneField);
            }
            catch
            {
                // A scene that did not load is not registered, so a later push can try again.
                _subSceneFields.Remove(key);
                throw;
            }
        }
        finally
        {
            _updateSubSceneSemaphore.Release();
        }
    }

    /// <summary>Unloads and unregisters one sub-scene; one not registered (or none) is left alone.</summary>
    public async ValueTask UnloadSubScene(SceneField? sceneField)
    {
        await _updateSubSceneSemaphore.WaitAsync();
        try
        {
            if (sceneField is null)
            {
                return;
            }

            var key = _scenes.GetRegistryKey(sceneField);
            if (!_subSceneFields.ContainsKey(key))
            {
                return;
            }

            await _scenes.UnloadSceneBy(sceneField);
            _subSceneFields.Remove(key);
        }
        finally
        {
            _updateSubSceneSemaphore.Release();
        }
    }

    /// <summary>Unloads every registered sub-scene at once, then empties the registry.</summary>
    public async ValueTask UnloadAllSubScenes()
    {
        await _updateSubSceneSemaphore.WaitAsync();
        try
        {
            await UnloadAll(_subSceneFields.Values.ToArray());
            _subSceneFields.Clear();
        }
        finally
        {
            _updateSubSceneSemaphore.Release();
        }
    }

    /// <summary>Unloads the route's sub-scenes at once, then empties the whole registry, also of keys the route does not name.</summary>
    public async ValueTask UnloadAllSubScenesBy(SceneRoute sceneRoute)
    {
        ArgumentNullException.ThrowIfNull(sceneRoute);
        await _updateSubSceneSemaphore.WaitAsync();
        try
        {
            await UnloadAll(sceneRoute.GetSubSceneFields());
            _subSceneFields.Clear();
        }
        finally
        {
            _updateSubSceneSemaphore.Release();
        }
    }

    /// <summary>Unloads the main scene; no message is published.</summary>
    public async ValueTask UnloadMainScene()
    {
        await _updateMainSceneSemaphore.WaitAsync();
        try
        {
            await _scenes.UnloadSceneBy(MainSceneField);
            _isMainSceneLoaded.Value = false;
            MainSceneField = null;
        }
        finally
        {
            _updateMainSceneSemaphore.Release();
        }
    }

    /// <summary>Unloads the main scene when it is <paramref name="sceneField"/> (or none is set); fields are compared by registry key.</summary>
    public async ValueTask UnloadMainSceneIfMainSceneIs(SceneField sceneField)
    {
        ArgumentNullException.ThrowIfNull(sceneField);
        await _updateMainSceneSemaphore.WaitAsync();
        try
        {
            if (MainSceneField is not null && _scenes.GetRegistryKey(MainSceneField) != _scenes.GetRegistryKey(sceneField))
            {
                return;
            }

            await _scenes.UnloadSceneBy(MainSceneField);
            MainSceneField = null;
        }
        finally
        {
            _updateMainSceneSemaphore.Release();
        }
    }

    /// <summary>Unloads the main scene and every sub-scene at once; the only operation that holds both semaphores.</summary>
    public async ValueTask UnloadMainSceneAndSubScenes()
    {
        // Waits never fail, so both are held from here until the finally.
        await _updateMainSceneSemaphore.WaitAsync();
        await _updateSubSceneSemaphore.WaitAsync();
        try
        {
            await UnloadAll([MainSceneField, .. _subSceneFields.Values]);
            MainSceneField = null;
            _subSceneFields.Clear();
        }
        finally
        {
            _updateMainSceneSemaphore.Release();
            _updateSubSceneSemaphore.Release();
        }
    }

    /// <summary>Unloads one scene outside the bookkeeping: no semaphore, no registry, no flag.</summary>
    public ValueTask UnloadScene(SceneField? sceneField) => _scenes.UnloadSceneBy(sceneField);

    public bool SetActiveSceneBy(SceneField? sceneField) => _scenes.SetActiveSceneBy(sceneField);

    public void SetApplicationBaseScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _applicationBaseScene = scene;
    }

    /// <summary>Moves a root object into the application-base scene, so that it outlives every main-scene change.</summary>
    public void MoveGameObjectToApplicationBaseScene(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var scene = _applicationBaseScene ?? throw new InvalidOperationException(
            $"Cannot keep '{go.Name}' in the application-base scene: start-up has not recorded that scene yet.");
        go.Engine.Scenes.MoveGameObjectToScene(go, scene);
    }

    private async ValueTask ReplaceMainScene(SceneField? sceneField)
    {
        await _updateMainSceneSemaphore.WaitAsync();
        try
        {
            await _scenes.UnloadSceneBy(MainSceneField);
            _isMainSceneLoaded.Value = false;
            await MainSceneUnloadedMessageBroker.PublishAsync(TinyUnit.Default);
            MainSceneField = sceneField;
            await _scenes.LoadSceneBy(sceneField);
            _isMainSceneLoaded.Value = true;
        }
        finally
        {
            _updateMainSceneSemaphore.Release();
        }
    }

    private Task UnloadAll(SceneField?[] fields)
    {
        var unloads = new Task[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            unloads[i] = _scenes.UnloadSceneBy(fields[i]).AsTask();
        }

        return Task.WhenAll(unloads);
    }

    private sealed record Services(ICueSheetLoader CueSheetLoader, ICrashReporter CrashReporter);
}

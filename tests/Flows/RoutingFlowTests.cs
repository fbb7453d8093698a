/*
 * Builds a headless host with an application base, three main scenes and their sub-scenes, then
 * routes between them and compares the loaded scenes by name and order. The constructor registers
 * the scenes, makes the routes from the registry's build indexes and gives the router its services
 * and base scene, in that order. Entering a route creates a FlowSceneManager in the new main
 * scene, which plays the route's music, loads its sub-scenes and completes Ready. The tests wait
 * on that task through Settle before they look at anything. Music is observed through the one
 * RecordingBgm bound into the host.
 */
using App.Scenes;
using App.Systems;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Utilities;
using kexo.BGM;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Services;

namespace Flows;

/// <summary>
/// Three small main scenes, each with a manager that loads its route's sub-scenes, routed between on the headless host:
/// after every step exactly the application base, the new main scene and its own sub-scenes are loaded.
/// </summary>
public sealed class RoutingFlowTests : IDisposable
{
    private readonly GameHost _host;
    private readonly SceneRouter _router;
    /// <summary>
    /// Keyed by the name of the main scene, which is also the name given to the route.
    /// </summary>
    private readonly Dictionary<string, SceneRoute> _routes = new();
    private readonly RecordingBgm _bgm = new();

    public RoutingFlowTests()
    {
        _host = GameHost.Create(o =>
        {
            o.Scenes.Register("AppBase", _ => { });
            AddMainScene(o.Scenes, "Camp");
            AddMainScene(o.Scenes, "Market");
            AddMainScene(o.Scenes, "Harbour");
            foreach (var sub in new[] { "Camp_Fire", "Camp_Tents", "Market_Stalls", "Harbour_Ships", "Harbour_Gulls", "Harbour_Fog" })
            {
                o.Scenes.Register(sub, _ => { });
            }

            // Binds the recorder as the music service, so the cues that the scene managers play
            // end up in _bgm.Played.
            o.Installers.Add(new DelegateInstaller(b => b.BindInstance<IBgmManager>(_bgm)));
        });

        var registry = _host.Engine.Scenes.Registry;
        _routes["Camp"] = Route(registry, "Camp", SceneRouteType.Hiroba, Cue.Town_day, "Camp_Fire", "Camp_Tents");
        _routes["Market"] = Route(registry, "Market", SceneRouteType.Shigai, Cue.Town_night, "Market_Stalls");
        _routes["Harbour"] = Route(registry, "Harbour", SceneRouteType.Dungeon, Cue.Dungeon, "Harbour_Ships", "Harbour_Gulls", "Harbour_Fog");

        _router = _host.Run(() => GameMaster.Instance.SceneRouter);
        // Routing needs these two services but the tests don't, so they get versions that do
        // nothing.
        _router.BindServices(new NoCueSheets(), new NoCrashReports());
        var appBase = _host.LoadScene("AppBase");
        _router.SetApplicationBaseScene(appBase);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Routing_through_three_scenes_keeps_only_the_current_scene_and_its_own_sub_scenes_loaded()
    {
        RouteAndSettle("Camp");
        Assert.Equal(["AppBase", "Camp", "Camp_Fire", "Camp_Tents"], LoadedScenes());
        Assert.Equal("Camp", _host.Engine.Scenes.ActiveScene?.Name);
        Assert.Equal(["Camp_Fire", "Camp_Tents"], _router.SubSceneFields.Values.Select(f => f.SceneName));

        // The manager leaves the way the game's managers do: its own sub-scenes first, then the route.
        var entered = NextPostLoad();
        // The move returns nothing to wait on, so the post-load message was subscribed to
        // beforehand; a later subscription could miss it.
        CurrentManager().MoveToOtherSceneRouteWithUnloadScenes(_routes["Market"]);
        // Must come before Settle. Until the new scene is in, CurrentManager could still find
        // Camp's manager, whose Ready completed long ago, and Settle would return too early.
        _host.Await(entered);
        Settle();
        Assert.Equal(["AppBase", "Market", "Market_Stalls"], LoadedScenes());
        // The previous type is that of the route just left: Camp is Hiroba here, and Market's
        // Shigai follows after the next move.
        Assert.Equal(SceneRouteType.Hiroba, _router.PrevSceneRouteType);

        // A flow that clears every sub-scene before it routes.
        _host.Await(_router.UnloadAllSubScenes());
        RouteAndSettle("Harbour");
        Assert.Equal(["AppBase", "Harbour", "Harbour_Ships", "Harbour_Gulls", "Harbour_Fog"], LoadedScenes());
        Assert.Equal("Harbour", _host.Engine.Scenes.ActiveScene?.Name);
        Assert.Equal(SceneRouteType.Shigai, _router.PrevSceneRouteType);
        // One cue for each route entered, in order; a manager that started twice would add a
        // second.
        Assert.Equal([Cue.Town_day, Cue.Town_night, Cue.Dungeon], _bgm.Played);
    }

    [Fact]
    public void Routing_to_the_current_route_keeps_its_scene_and_a_reload_replaces_it()
    {
        RouteAndSettle("Camp");
        var first = _host.Engine.Scenes.GetSceneByName("Camp");
        var firstManager = CurrentManager();

        _host.Await(_router.RouteTo(_routes["Camp"]));
        // Gives an unwanted reload a few steps to show itself before the scene and its manager are
        // compared with the first ones.
        _host.Step(3);
        Assert.Same(first, _host.Engine.Scenes.GetSceneByName("Camp"));
        Assert.Same(firstManager, CurrentManager());

        _host.Await(_router.UnloadAllSubScenes());
        _host.Await(_router.RouteTo(_routes["Camp"], shouldReloadIfSameRoute: true));
        Settle();
        var reloaded = _host.Engine.Scenes.GetSceneByName("Camp");
        // The name and build index are the same after a reload, so only the identity of the scene
        // object tells the new one from the old.
        Assert.NotSame(first, reloaded);
        Assert.False(first!.IsLoaded);
        Assert.Equal(["AppBase", "Camp", "Camp_Fire", "Camp_Tents"], LoadedScenes());
    }

    private static void AddMainScene(SceneRegistry registry, string name)
        => registry.Register(name, c => c.AddMainSceneManager<FlowSceneManager>());

    /// <summary>
    /// Each scene must already be registered, because its build index is looked up by name. The
    /// main scene doubles as the active scene, and the music request is on, so entering the route
    /// plays its cue.
    /// </summary>
    private static SceneRoute Route(SceneRegistry registry, string main, SceneRouteType type, Cue cue, params string[] subs)
    {
        DeviceSceneFieldInfo Info(string scene) => new() { CommonSceneField = new SceneField(registry.Get(scene).BuildIndex, scene) };
        return new SceneRoute(main)
        {
            Type = type,
            MainSceneFieldInfo = Info(main),
            SubSceneFieldsInfos = subs.Select(Info).ToArray(),
            ActiveSceneFieldInfo = Info(main),
            IsRequestPlayBGM = true,
            BgmCue = cue,
        };
    }

    private void RouteAndSettle(string route)
    {
        _host.Await(_router.RouteTo(_routes[route]));
        Settle();
    }

    // Once a route is entered, waits for its scene's manager to finish its start: music, sub-scenes, active scene.
    private void Settle()
    {
        _host.Await(CurrentManager().Ready);
        _host.Step();
    }

    /// <summary>
    /// Completes at the next post-load message only: the handler drops its own subscription first,
    /// so later routes do not reach it. Continuations run asynchronously, which keeps the waiting
    /// test from resuming inside the handler.
    /// </summary>
    private Task NextPostLoad()
    {
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        IDisposable? subscription = null;
        subscription = _router.MainScenePostLoadMessageBroker.Subscribe<TinyUnit>(_ =>
        {
            subscription!.Dispose();
            entered.TrySetResult();
            return ValueTask.CompletedTask;
        });
        return entered.Task;
    }

    /// <summary>
    /// Goes from the router's main scene field to the loaded scene with that build index, and from
    /// there to the manager in the scene's own container. It throws when either is missing, so a
    /// failed route is reported here by name.
    /// </summary>
    private FlowSceneManager CurrentManager()
    {
        var main = _router.MainSceneField ?? throw new InvalidOperationException("No main scene.");
        var scene = _host.Engine.Scenes.GetSceneByBuildIndex(main.BuildIndex) ?? throw new InvalidOperationException("Main scene not loaded.");
        return scene.Context!.Resolve<FlowSceneManager>();
    }

    private string[] LoadedScenes() => _host.Engine.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    /// <summary>A main scene's manager in the order the town's uses the base: pre-load chain, music, sub-scenes, active scene, ready.</summary>
    public sealed class FlowSceneManager : BaseMainSceneManager
    {
        private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task Ready => _ready.Task;

        /// <summary>
        /// Called by injection with the bound music service; Initialize belongs to the base class,
        /// which leads on to OnInitialized.
        /// </summary>
        [Inject]
        public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

        protected override async ValueTask OnInitialized()
        {
            try
            {
                if (!await ExecuteInterceptActionOnPreLoadScene(shouldOnlyPopExactMatchType: false))
                {
                    // A false result ends the start here and leaves Ready incomplete, so Settle
                    // suits only routes whose pre-load chain lets the start go on.
                    return;
                }

                TryPlayOwnSceneRouteBGM();
                await LoadSubScenes();
                SetActiveScene();
                NotifySceneReady();
                // Completed last, so whoever awaits Ready finds the music, sub-scenes and active
                // scene already handled.
                _ready.TrySetResult();
            }
            catch (Exception e)
            {
                // Hands the failure to the test, where awaiting Ready throws it again.
                _ready.TrySetException(e);
            }
        }
    }

    private sealed class RecordingBgm : IBgmManager
    {
        public List<Cue> Played { get; } = new();

        public void Play(Cue cue) => Played.Add(cue);

        public void Stop()
        {
        }
    }

    private sealed class NoCueSheets : ICueSheetLoader
    {
        public void LoadCueSheetBy(CueSheet[]? cueSheets)
        {
        }

        public void UnloadCueSheetBy(CueSheet[]? cueSheets)
        {
        }
    }

    private sealed class NoCrashReports : ICrashReporter
    {
        public bool IsStarted => false;

        /// <summary>
        /// Throws where the other members stay silent: with IsStarted false, nothing in these tests
        /// is expected to configure or start reporting.
        /// </summary>
        public CrashReporterConfiguration LoadConfiguration() => throw new NotSupportedException();

        public void Start(CrashReporterConfiguration configuration) => throw new NotSupportedException();

        public void LeaveBreadcrumb(string message, BreadcrumbType type = BreadcrumbType.Manual, IReadOnlyDictionary<string, string>? metadata = null)
        {
        }

        public void Notify(Exception exception)
        {
        }
    }
}

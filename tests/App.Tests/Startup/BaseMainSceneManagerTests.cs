/*
 * Exercises the base class of main scene managers against a real host and scene router, with fakes
 * for music and crash reports. A test usually sends the router to a route built by Route, then
 * calls Start, which makes a ProbeManager that takes the latest request as its own; the order
 * matters, because a later route does not change it. What happened is read from the loaded scenes
 * and from a step log shared by the manager, the music and the executors.
 */
using App.Scenes;
using App.Systems;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Utilities;
using kexo.BGM;
using Platform.Hosting;
using R3;

namespace App.Tests.Startup;

/// <summary>What every main scene's manager gets from its base: its own request, sub-scenes, music, active scene, chains, ready signal.</summary>
public sealed class BaseMainSceneManagerTests : IDisposable
{
    private readonly GameHost _host;
    private readonly StepLog _log = new();
    private readonly RecordingBgm _bgm;
    private readonly SceneRouter _router;

    public BaseMainSceneManagerTests()
    {
        _host = GameHost.Create(o =>
        {
            // Empty scenes are enough, as only their names and load state are checked. Route looks
            // names up in this registry, so a scene used by a test has to be listed here.
            foreach (var name in new[] { "Main", "Other", "SubA", "SubB" })
            {
                o.Scenes.Register(name, _ => { });
            }
        });
        _bgm = new RecordingBgm(_log);
        _router = GameMaster.Instance.SceneRouter;
        // These fakes write to logs of their own, which keeps their entries out of the exact step
        // lists compared below.
        _router.BindServices(new CountingCueSheets(new StepLog()), new RecordingCrashReporter(new StepLog()));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_manager_made_before_any_route_changes_nothing_and_every_chain_answers_true()
    {
        // This executor would answer false and log a run. Without a request the chains do not
        // reach it, so they answer true and the log holds only "started".
        GameMaster.Instance.ScenePreLoadActionInterceptor.RegisterAction(SceneRouteType.Any, new FakeExecutor("any", _log, result: false));
        var manager = Start();

        manager.TryPlayOwnSceneRouteBGM();
        _host.Await(manager.LoadSubScenes());
        manager.SetActiveScene();

        Assert.Null(manager.OwnSceneRouteRequest);
        // Loading without a request finishes but does not count as loaded, unlike a request that
        // has an empty list of sub-scenes.
        Assert.False(manager.IsLoadedSubScenes.CurrentValue);
        Assert.True(_host.Await(manager.ExecuteInterceptActionOnPreLoadScene(false)));
        Assert.True(_host.Await(manager.ExecuteInterceptActionOnLoadedScene(false)));
        Assert.True(_host.Await(manager.ExecuteInterceptActionOnExitScene(false)));
        Assert.Equal(["started"], _log.Steps);
        Assert.Empty(_host.Engine.Scenes.LoadedScenes);
    }

    [Theory]
    [InlineData(false, false, new string[0])]
    [InlineData(true, false, new[] { "play Dungeon" })]
    [InlineData(false, true, new[] { "stop" })]
    [InlineData(true, true, new[] { "stop" })]
    public void The_route_music_plays_or_stops_and_a_stop_wins(bool play, bool stop, string[] expected)
    {
        RouteTo(Route("Main", play: play, stop: stop));
        var manager = Start();
        // Drops the "started" entry, so the expected lists hold music calls only.
        _log.Clear();

        manager.TryPlayOwnSceneRouteBGM();

        Assert.Equal(expected, _log.Steps);
    }

    [Fact]
    public void The_manager_keeps_the_request_it_started_with_and_loads_and_unloads_its_sub_scenes()
    {
        RouteTo(Route("Main", subs: ["SubA", "SubB"]));
        var manager = Start();
        // The second route swaps the loaded main scene to Other and becomes the router's latest
        // request, while the manager goes on working with Main's sub-scenes.
        RouteTo(Route("Other"));

        Assert.Equal("Main", manager.OwnSceneRouteRequest?.Name);
        _host.Await(manager.LoadSubScenes());
        Assert.True(manager.IsLoadedSubScenes.CurrentValue);
        Assert.Equal(["Other", "SubA", "SubB"], _host.Engine.Scenes.LoadedScenes.Select(s => s.Name));

        _host.Await(manager.UnLoadSubScenes());
        Assert.False(manager.IsLoadedSubScenes.CurrentValue);
        Assert.Equal(["Other"], _host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void A_route_without_sub_scenes_counts_as_loaded_and_its_active_scene_is_set()
    {
        RouteTo(Route("Main", active: "Main"));
        var manager = Start();

        _host.Await(manager.LoadSubScenes());
        // Moves the active scene away from Main first; otherwise the check below would pass even
        // if SetActiveScene did nothing.
        _host.Engine.Scenes.CreateScene("Elsewhere");
        _host.Engine.Scenes.SetActiveScene(_host.Engine.Scenes.GetSceneByName("Elsewhere")!);
        manager.SetActiveScene();

        Assert.True(manager.IsLoadedSubScenes.CurrentValue);
        Assert.Equal("Main", _host.Engine.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void A_town_executor_runs_for_a_district_in_group_mode_only_and_its_answer_is_the_result()
    {
        RouteTo(Route("Main", type: SceneRouteType.Hiroba));
        var manager = Start();
        GameMaster.Instance.ScenePreLoadActionInterceptor.RegisterAction(SceneRouteType.Town, new FakeExecutor("town", _log, result: false));

        // The manager's type is Hiroba and the executor is registered for Town. The exact call
        // finds no match, answers true and leaves the executor in place. The group call runs it
        // and returns its false, and the third call answers true because the executor was used up,
        // so the log holds one run.
        Assert.True(_host.Await(manager.ExecuteInterceptActionOnPreLoadScene(shouldOnlyPopExactMatchType: true)));
        Assert.False(_host.Await(manager.ExecuteInterceptActionOnPreLoadScene(shouldOnlyPopExactMatchType: false)));
        Assert.True(_host.Await(manager.ExecuteInterceptActionOnPreLoadScene(shouldOnlyPopExactMatchType: false)));
        Assert.Equal(["started", "run town"], _log.Steps);
    }

    [Fact]
    public void The_ready_signal_fires_once_and_a_late_subscriber_still_gets_it_and_its_end()
    {
        var manager = Start();
        var early = new List<string>();
        using var before = manager.OnSceneReadyAsync.Subscribe(_ => early.Add("ready"), _ => early.Add("done"));

        manager.Ready();
        // Subscribes after the signal has fired and completed, and must still receive both the
        // value and the end.
        var late = new List<string>();
        using var after = manager.OnSceneReadyAsync.Subscribe(_ => late.Add("ready"), _ => late.Add("done"));

        Assert.Equal(["ready", "done"], early);
        Assert.Equal(["ready", "done"], late);

        manager.Dispose();
        Assert.Throws<ObjectDisposedException>(() => manager.OnSceneReadyAsync);
    }

    [Fact]
    public void Leaving_with_unload_unloads_the_own_sub_scenes_before_the_route_starts()
    {
        RouteTo(Route("Main", subs: ["SubA"]));
        var manager = Start();
        _host.Await(manager.LoadSubScenes());
        // Records which scenes are loaded at the moment the next route begins. Had SubA still been
        // there, the entry would read "pre-load with Main,SubA" and the check below would fail.
        using var preLoad = _router.MainScenePreLoadMessageBroker.Subscribe<TinyUnit>(_ =>
        {
            _log.Add("pre-load with " + string.Join(",", _host.Engine.Scenes.LoadedScenes.Select(s => s.Name)));
            return ValueTask.CompletedTask;
        });

        manager.MoveToOtherSceneRouteWithUnloadScenes(Route("Other"));
        // The move gives nothing to await, so the host is stepped until the unloading and the new
        // route are through.
        _host.Step(8);

        Assert.Contains("pre-load with Main", _log.Steps);
        Assert.Equal("Other", _router.LatestLoadSceneRouteRequest?.Name);
        Assert.False(manager.IsLoadedSubScenes.CurrentValue);
    }

    /// <summary>
    /// Covers disposal in the middle of loading and in the middle of unloading. The scene work
    /// already begun still runs to its end, so both sub-scenes end up loaded or both unloaded.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_manager_disposed_while_its_sub_scenes_change_ends_its_sequence_quietly(bool load)
    {
        RouteTo(Route("Main", subs: ["SubA", "SubB"]));
        var manager = Start();
        if (!load)
        {
            _host.Await(manager.LoadSubScenes());
        }

        var sequence = load ? manager.LoadThenReady() : manager.UnLoadSubScenes();
        // Makes sure that the sequence is really pending, so that Dispose falls in the middle of
        // it.
        Assert.False(sequence.IsCompleted);
        manager.Dispose();

        // Await would rethrow a failure, so reaching the next line shows that the rest of the
        // sequence, including the ready signal sent after disposal, raised nothing.
        _host.Await(sequence);
        Assert.Equal(load ? ["Main", "SubA", "SubB"] : ["Main"], _host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
    }

    /// <summary>
    /// Call RouteTo before this when the manager should own a request: it takes the router's latest
    /// one here and has none if nothing was routed yet.
    /// </summary>
    private ProbeManager Start()
    {
        var manager = new ProbeManager(_log);
        manager.Begin(_bgm);
        return manager;
    }

    private void RouteTo(SceneRoute route) => _host.Await(_router.RouteTo(route));

    /// <summary>
    /// Builds a route from registered scene names. Omitted sub-scenes become an empty list, and an
    /// omitted active scene becomes the main one. The cue is the same for every route, so a played
    /// route logs "play Dungeon".
    /// </summary>
    private SceneRoute Route(string main, string[]? subs = null, bool play = false, bool stop = false, SceneRouteType type = SceneRouteType.Any, string? active = null)
    {
        var registry = _host.Engine.Scenes.Registry;
        DeviceSceneFieldInfo Info(string scene) => new() { CommonSceneField = new SceneField(registry.Get(scene).BuildIndex, scene) };
        return new SceneRoute(main)
        {
            Type = type,
            MainSceneFieldInfo = Info(main),
            SubSceneFieldsInfos = (subs ?? []).Select(Info).ToArray(),
            ActiveSceneFieldInfo = Info(active ?? main),
            IsRequestPlayBGM = play,
            IsRequestStopBGM = stop,
            BgmCue = Cue.Dungeon,
        };
    }

    /// <summary>
    /// Gives the tests public entry points to the base's initialising and ready signal, and logs
    /// "started" when the base calls OnInitialized.
    /// </summary>
    private sealed class ProbeManager : BaseMainSceneManager
    {
        private readonly StepLog _log;

        public ProbeManager(StepLog log) => _log = log;

        public void Begin(IBgmManager bgm) => Initialize(bgm);

        public void Ready() => NotifySceneReady();

        /// <summary>
        /// Sends the ready signal straight after loading, which lets a test dispose the manager
        /// between the two.
        /// </summary>
        public async ValueTask LoadThenReady()
        {
            await LoadSubScenes();
            NotifySceneReady();
        }

        protected override ValueTask OnInitialized()
        {
            _log.Add("started");
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>
/// Plays nothing and writes each call to the given log, so music calls can be compared in order
/// with the other logged steps.
/// </summary>
internal sealed class RecordingBgm : IBgmManager
{
    private readonly StepLog _log;

    public RecordingBgm(StepLog log) => _log = log;

    public void Play(Cue cue) => _log.Add("play " + cue);

    public void Stop() => _log.Add("stop");
}

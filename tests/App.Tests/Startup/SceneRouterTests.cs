/*
 * Drives a SceneRouter through RouterRig, whose fakes write scene loads, cue sheet calls, messages
 * and telemetry into one ordered list of steps. Most tests start a route or sub-scene change,
 * advance the host until it finishes or stalls, and compare that list with the router's public
 * state. Hold and Finish keep a scene operation pending, and Failures makes one throw, so waiting
 * and error paths can be observed halfway. Clearing the log between phases limits a comparison to
 * the steps that follow.
 */
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Utilities;
using Platform.Hosting;
using Platform.Services;

namespace App.Tests.Startup;

/// <summary>The router's route, skip and reload rules, its cue-sheet bookkeeping and its sub-scene registry, over recording fakes.</summary>
public sealed class SceneRouterTests : IDisposable
{
    private static readonly SceneField Camp = RouterRig.Field("Camp", 1);
    private static readonly SceneField Market = RouterRig.Field("Market", 2);

    private readonly GameHost _host = GameHost.Create();
    private readonly RouterRig _rig = new();
    /// <summary>
    /// Env is shared with the market route and Battle is not, so a switch between the two shows
    /// both a reloaded sheet and a dropped one.
    /// </summary>
    private readonly SceneRoute _campRoute = RouterRig.Route("CampRoute", SceneRouteType.Hiroba, Camp, cueSheets: [CueSheet.Env, CueSheet.Battle]);
    private readonly SceneRoute _marketRoute = RouterRig.Route("MarketRoute", SceneRouteType.Shigai, Market, cueSheets: [CueSheet.Env]);

    public void Dispose() => _host.Dispose();

    private SceneRouter Router => _rig.Router;

    private IReadOnlyList<string> Steps => _rig.Log.Steps;

    [Fact]
    public void A_route_runs_its_steps_in_order_and_the_next_route_releases_what_it_loaded()
    {
        _host.Await(Router.RouteTo(_campRoute));

        // The order matters to listeners: old sheets go before the pre-load message, new sheets
        // arrive before any scene changes, and post-load comes only after the main scene is in.
        Assert.Equal(
        [
            "release cue sheets none", "pre-load", "telemetry CampRoute", "breadcrumb Load SceneRoute: CampRoute", "load cue sheets [Env,Battle]",
            "unloaded message", "load Camp", "loaded Camp", "post-load",
        ], Steps);
        Assert.Equal(("Load SceneRoute: CampRoute", BreadcrumbType.Manual, (IReadOnlyDictionary<string, string>?)null), _rig.CrashReporter.Breadcrumbs.Single());
        Assert.True(Router.IsMainSceneLoaded.CurrentValue);
        // No route ran before this one, so the previous kind is Any.
        Assert.Equal(SceneRouteType.Any, Router.PrevSceneRouteType);

        _rig.Log.Clear();
        _host.Await(Router.RouteTo(_marketRoute));

        // A sheet both routes need is released and loaded again; nothing is left over or released twice.
        Assert.Equal(
        [
            "release cue sheets [Env,Battle]", "pre-load", "telemetry MarketRoute", "breadcrumb Load SceneRoute: MarketRoute", "load cue sheets [Env]",
            "unload Camp", "unloaded Camp", "unloaded message", "load Market", "loaded Market", "post-load",
        ], Steps);
        // Env goes 1, 0, 1 over the two routes and Battle 1, 0. A missed release would leave 2 or
        // 1, and a double release would go below these numbers.
        Assert.Equal(new Dictionary<CueSheet, int> { [CueSheet.Env] = 1, [CueSheet.Battle] = 0 }, _rig.CueSheets.Counts);
        Assert.Equal(SceneRouteType.Hiroba, Router.PrevSceneRouteType);
        Assert.Same(_marketRoute, Router.CurrentSceneRoute);
        Assert.Same(Market, Router.MainSceneField);
    }

    [Fact]
    public void The_route_waits_for_its_pre_load_receivers_and_stores_the_new_request_before_the_scenes_change()
    {
        _host.Await(Router.RouteTo(_campRoute));
        // Continuations run asynchronously, so SetResult does not run the router's next steps
        // inside the test's own call; they follow when the host is stepped.
        var receiver = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var slow = Router.MainScenePreLoadMessageBroker.Subscribe<TinyUnit>(_ => new ValueTask(receiver.Task));
        // Holding the load keeps the route stopped between the unload of Camp and the arrival of
        // Market, where the later checks look at it.
        _rig.Scenes.Hold("Market");
        _rig.Log.Clear();

        // Converted to a task because the route is started here, observed while it is pending and
        // awaited only at the end.
        var route = Router.RouteTo(_marketRoute).AsTask();
        _host.Step(3);
        Assert.Equal(["release cue sheets [Env,Battle]", "pre-load"], Steps);
        // While a pre-load receiver is still busy, the latest request is still the old one, so
        // receivers can read which route is being left.
        Assert.Equal("CampRoute", Router.LatestLoadSceneRouteRequest?.Name);

        receiver.SetResult();
        _host.Step(3);
        Assert.Equal("load Market", Steps[^1]);
        // The new request is stored by the time Market starts to load, while the loaded flag stays
        // false until that load has finished.
        Assert.Equal("MarketRoute", Router.LatestLoadSceneRouteRequest?.Name);
        Assert.Equal(SceneRouteType.Hiroba, Router.PrevSceneRouteType);
        Assert.False(Router.IsMainSceneLoaded.CurrentValue);

        _rig.Scenes.Finish("Market");
        _host.Await(route);
        Assert.True(Router.IsMainSceneLoaded.CurrentValue);
    }

    [Fact]
    public void The_current_route_is_skipped_unless_a_reload_is_asked_and_a_missing_route_always_is()
    {
        _host.Await(Router.RouteTo(_campRoute));
        _host.Await(Router.RouteTo(_marketRoute));
        _rig.Log.Clear();

        var same = Router.RouteTo(_marketRoute);
        var none = Router.RouteTo(null);
        Assert.True(same.IsCompletedSuccessfully);
        Assert.True(none.IsCompletedSuccessfully);
        Assert.Empty(Steps);
        // Skipped calls can still change this value: it was Hiroba after the switch to the market
        // route and is now Shigai, the kind of the route that stayed current.
        Assert.Equal(SceneRouteType.Shigai, Router.PrevSceneRouteType);
        Assert.Equal(1, _rig.CueSheets.Counts[CueSheet.Env]);

        // A forced reload of the same route goes through the full sequence, including the release
        // of its own sheet and the unload of its own scene.
        _host.Await(Router.RouteTo(_marketRoute, shouldReloadIfSameRoute: true));
        Assert.Equal(
        [
            "release cue sheets [Env]", "pre-load", "telemetry MarketRoute", "breadcrumb Load SceneRoute: MarketRoute", "load cue sheets [Env]",
            "unload Market", "unloaded Market", "unloaded message", "load Market", "loaded Market", "post-load",
        ], Steps);
    }

    [Fact]
    public void Overlapping_routes_run_in_the_order_asked_and_the_later_one_stays_current()
    {
        var receiver = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var slow = Router.MainScenePreLoadMessageBroker.Subscribe<TinyUnit>(_ => new ValueTask(receiver.Task));

        var first = Router.RouteTo(_campRoute).AsTask();
        var second = Router.RouteTo(_marketRoute).AsTask();
        _host.Step(3);
        // The second route has not even released sheets yet, so it waits for the whole first route
        // and not just for its scene load.
        Assert.Equal(["release cue sheets none", "pre-load"], Steps);

        receiver.SetResult();
        _host.Await(Task.WhenAll(first, second));

        // The filter drops the empty release at the start. What remains shows the second route
        // releasing exactly what the first one loaded, which would fail if both had read the
        // loaded sheets up front.
        Assert.Equal(
            ["load cue sheets [Env,Battle]", "release cue sheets [Env,Battle]", "load cue sheets [Env]"],
            Steps.Where(s => s.Contains("cue sheets") && s != "release cue sheets none"));
        // The trailing space in each prefix keeps out the "loaded" and "unloaded" entries, and the
        // last condition drops the cue sheet steps.
        Assert.Equal(["load Camp", "unload Camp", "load Market"], Steps.Where(s => (s.StartsWith("load ") || s.StartsWith("unload ")) && !s.Contains("cue sheets")));
        Assert.Equal(new Dictionary<CueSheet, int> { [CueSheet.Env] = 1, [CueSheet.Battle] = 0 }, _rig.CueSheets.Counts);
        Assert.Same(_marketRoute, Router.CurrentSceneRoute);
        Assert.Equal(SceneRouteType.Hiroba, Router.PrevSceneRouteType);
    }

    [Fact]
    public void A_failed_route_reaches_its_caller_and_leaves_the_router_usable_without_releasing_twice()
    {
        _host.Await(Router.RouteTo(_campRoute));
        // Failures are keyed by scene name and hit whichever operation comes next, here the unload
        // of Camp at the start of the scene change.
        _rig.Scenes.Failures["Camp"] = new InvalidOperationException("unload failed");

        var failed = Assert.Throws<InvalidOperationException>(() => _host.Await(Router.RouteTo(_marketRoute)));
        Assert.Equal("unload failed", failed.Message);
        // The unload failed, so Camp is still recorded as the main scene.
        Assert.Same(Camp, Router.MainSceneField);
        // The first route logged a post-load of its own, so the search starts at the second
        // route's release step.
        Assert.DoesNotContain("post-load", Steps.SkipWhile(s => s != "release cue sheets [Env,Battle]"));

        _rig.Scenes.Failures.Clear();
        // No reload is asked for, yet this must not be skipped as the current route: the failed
        // switch has already given up Battle, and only a full run brings its count back to 1.
        _host.Await(Router.RouteTo(_campRoute));
        Assert.Same(Camp, Router.MainSceneField);
        // Above 1 would mean a sheet loaded again without a release, below 0 one released twice
        // after the failure.
        Assert.All(_rig.CueSheets.Counts.Values, count => Assert.InRange(count, 0, 1));
        Assert.Equal(1, _rig.CueSheets.Counts[CueSheet.Battle]);
    }

    [Fact]
    public void A_route_without_bound_services_fails_with_a_clear_error()
    {
        // Built directly instead of through the rig, so BindServices has not been called.
        var router = new SceneRouter(_rig.Scenes, _ => { });

        var error = Assert.Throws<InvalidOperationException>(() => _host.Await(router.RouteTo(_campRoute)));
        // The message has to name the call that is missing, so that the caller can tell what to
        // add.
        Assert.Contains("BindServices", error.Message);
    }

    [Fact]
    public void A_sub_scene_pushed_twice_loads_once_and_unloading_one_never_pushed_does_nothing()
    {
        var fire = RouterRig.Field("Fire", 5);
        var tents = RouterRig.Field("Tents", 6);

        _host.Await(Router.PushSubScene(fire));
        Assert.True(Router.PushSubScene(fire).IsCompletedSuccessfully);
        // Tents was never pushed, so this completes at once, and the push on the next line must
        // still load it.
        Assert.True(Router.UnloadSubScene(tents).IsCompletedSuccessfully);
        Assert.True(Router.PushSubScene(tents).IsCompletedSuccessfully);

        Assert.Equal(["load Fire", "loaded Fire", "load Tents", "loaded Tents"], Steps);
        Assert.Equal([5, 6], Router.SubSceneFields.Keys.Order());
    }

    [Fact]
    public void Sub_scene_pushes_started_together_load_one_after_another_in_the_order_they_began()
    {
        SceneField[] fields = [RouterRig.Field("Fire", 5), RouterRig.Field("Tents", 6), RouterRig.Field("Well", 7)];
        _rig.Scenes.Hold("Fire");

        // ToArray forces the lazy Select to run, so all three pushes have begun before the host is
        // stepped.
        var pushes = fields.Select(f => Router.PushSubScene(f).AsTask()).ToArray();
        _host.Step(2);
        Assert.Equal(["load Fire"], Steps);
        // The key is present while Fire is still loading, so an entry means a push has begun and
        // not that the scene is ready.
        Assert.True(Router.SubSceneFields.ContainsKey(5));

        _rig.Scenes.Finish("Fire");
        _host.Await(Task.WhenAll(pushes));
        Assert.Equal(["load Fire", "loaded Fire", "load Tents", "loaded Tents", "load Well", "loaded Well"], Steps);
    }

    [Fact]
    public void A_sub_scene_that_fails_to_load_is_not_registered_and_the_next_push_goes_ahead()
    {
        var fire = RouterRig.Field("Fire", 5);
        _rig.Scenes.Failures["Fire"] = new InvalidOperationException("no such scene");

        Assert.Throws<InvalidOperationException>(() => _host.Await(Router.PushSubScene(fire)));
        // A push enters its key before the load ends, so a failure has to take it out again;
        // otherwise the retry below would be skipped as a duplicate.
        Assert.Empty(Router.SubSceneFields);

        _rig.Scenes.Failures.Clear();
        _host.Await(Router.PushSubScene(fire));
        Assert.Equal([5], Router.SubSceneFields.Keys);
    }

    [Fact]
    public void Unloading_all_sub_scenes_empties_the_registry_and_by_route_also_of_scenes_the_route_does_not_name()
    {
        // With nothing registered the call finishes synchronously.
        Assert.True(Router.UnloadAllSubScenes().IsCompletedSuccessfully);

        var fire = RouterRig.Field("Fire", 5);
        var other = RouterRig.Field("Other", 8);
        _host.Await(Router.PushSubScene(fire));
        _host.Await(Router.PushSubScene(other));
        _rig.Log.Clear();

        _host.Await(Router.UnloadAllSubScenesBy(RouterRig.Route("WithFire", SceneRouteType.Hiroba, Camp, [fire])));
        // Only Fire is named by the route and gets an unload step. Other leaves the registry
        // without one, so an empty registry here does not mean its scene was unloaded.
        Assert.Equal(["unload Fire", "unloaded Fire"], Steps);
        Assert.Empty(Router.SubSceneFields);
    }

    [Fact]
    public void The_main_scene_is_unloaded_only_when_it_has_the_same_registry_key()
    {
        var main = new FakeAddressableField(3, "Addressable3");
        _host.Await(Router.RouteTo(RouterRig.Route("ByAddress", SceneRouteType.Dungeon, main)));
        _rig.Log.Clear();

        // Both fields have build index -1: only the key tells them apart.
        _host.Await(Router.UnloadMainSceneIfMainSceneIs(new FakeAddressableField(4, "Addressable4")));
        Assert.Same(main, Router.MainSceneField);
        Assert.Empty(Steps);

        // This is a different object with the same key 3, so the comparison goes by key and not by
        // reference.
        _host.Await(Router.UnloadMainSceneIfMainSceneIs(new FakeAddressableField(3, "Addressable3")));
        Assert.Null(Router.MainSceneField);
        Assert.Equal(["unload Addressable3", "unloaded Addressable3"], Steps);
        // The flag stays true although the main scene is gone, unlike after UnloadMainScene, so
        // code that needs the scene itself should look at MainSceneField.
        Assert.True(Router.IsMainSceneLoaded.CurrentValue);
    }

    [Fact]
    public void Unloading_main_and_sub_scenes_waits_for_a_running_sub_scene_change_and_clears_both()
    {
        _host.Await(Router.RouteTo(_campRoute));
        var fire = RouterRig.Field("Fire", 5);
        _rig.Scenes.Hold("Fire");
        var push = Router.PushSubScene(fire).AsTask();
        // Cleared after the push has started, so its "load Fire" step is not part of the lists
        // below.
        _rig.Log.Clear();

        var unloadAll = Router.UnloadMainSceneAndSubScenes().AsTask();
        _host.Step(2);
        // Even the main scene stays untouched while the push is pending, because the whole unload
        // waits for its turn.
        Assert.Empty(Steps);

        _rig.Scenes.Finish("Fire");
        _host.Await(Task.WhenAll(push, unloadAll));
        // Fire finishes loading first, then the main scene goes before the sub-scenes. Fire is
        // unloaded too, although its load was still running when the unload was asked for.
        Assert.Equal(["loaded Fire", "unload Camp", "unloaded Camp", "unload Fire", "unloaded Fire"], Steps);
        Assert.Null(Router.MainSceneField);
        Assert.Empty(Router.SubSceneFields);
        Assert.True(Router.IsMainSceneLoaded.CurrentValue);
    }

    [Fact]
    public void Unloading_the_main_scene_publishes_nothing_and_marks_it_unloaded()
    {
        _host.Await(Router.RouteTo(_campRoute));
        _rig.Log.Clear();

        _host.Await(Router.UnloadMainScene());

        // The list holds scene steps alone: the unloaded message that a route sends is missing, so
        // listeners to it do not hear of this call.
        Assert.Equal(["unload Camp", "unloaded Camp"], Steps);
        Assert.Null(Router.MainSceneField);
        // This way of unloading does reset the loaded flag.
        Assert.False(Router.IsMainSceneLoaded.CurrentValue);
    }
}

/*
 * Boots the game from its entry scene and follows it through the splash screen to the title. The
 * test registers scenes and installers itself, records scene loads and unobserved exceptions, then
 * steps frames until the router reports each route. At the title it checks the load order, the
 * scenes left, the services and the global clocks. Reads of the game's current state go through
 * host.Run.
 */
using App.Players.Cameras;
using App.Systems;
using App.Systems.Boot;
using App.Systems.Telemetries;
using App.Utilities.Extensions.Chronos;
using App.Utilities.Extensions.Chronos.Constants;
using Platform.Clocks;
using Platform.Engine;
using Platform.Hosting;
using Platform.Services;

namespace Flows;

public sealed class BootFlowTests
{
    [Fact]
    public void The_game_boots_from_the_entry_scene_through_the_splash_screen_to_the_title_route()
    {
        using var host = GameHost.Create(o =>
        {
            GameScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new StartupServicesInstaller());
        });
        var failures = new List<Exception>();
        host.Engine.UnobservedException += failures.Add;
        var seen = new List<string>();
        // Subscribed before the first load is requested, otherwise the entry scene would be
        // missing from the list.
        host.Engine.Scenes.SceneLoaded += (scene, _) => seen.Add(scene.Name);
        host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);

        host.Step(60);
        var logos = host.Engine.Scenes.PersistentScene.FindAll<EntryLoadProgressInitialSequencer>();
        Assert.Single(logos);
        Assert.Equal(1f, logos[0].FadeProperties[0].CanvasGroup.Alpha);

        var router = host.Run(() => GameMaster.Instance.SceneRouter);
        host.StepUntil(() => router.CurrentSceneRoute?.Name == SceneRouteNames.Splash && router.IsMainSceneLoaded.CurrentValue, 2000);
        Assert.Empty(host.Engine.Scenes.PersistentScene.FindAll<EntryLoadProgressInitialSequencer>());
        // The splash scene is loaded while the view is still fully black.
        Assert.Equal(1f, host.Run(() => Blinder().Alpha));

        host.StepUntil(() => router.CurrentSceneRoute?.Name == SceneRouteNames.Title && router.IsMainSceneLoaded.CurrentValue, 2000);

        // The title reads its slots off the main thread before it fades in: wait for the fade, not a frame count.
        host.StepUntil(() => !host.Run(() => Blinder().IsShowing), 2000);

        Assert.Empty(failures);
        Assert.Equal(
            [ApplicationEntryScene.Name, EnvironmentScene.ProductionName, CommonApplicationBaseScene.Name, GameScenes.SplashScreen, App.Scenes.Title.TitleScene.Name],
            seen);
        // The list above is the history of loads; this one is what remains. The entry and splash
        // scenes must have been unloaded on the way.
        Assert.Equal(
            [EnvironmentScene.ProductionName, CommonApplicationBaseScene.Name, App.Scenes.Title.TitleScene.Name],
            host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(host.Engine.ProjectContext.Resolve<ICrashReporter>().IsStarted);
        Assert.NotNull(host.Run(() => Analytics.Current));
        Assert.Equal(GameEnvironment.Production, host.Run(() => GameMaster.Instance.GameEnvironment));

        // The booted game holds the six global clocks, so clocked objects of any main scene find theirs.
        var clocks = host.Engine.Clocks;
        // Each entry reads key:parent key. Root has no parent, so nothing follows its colon.
        Assert.Equal(
            ["Root:", "World:Root", "WorldWithoutPlayer:World", "Player:World", "Magic:World", "Enemy:WorldWithoutPlayer"],
            Enum.GetValues<GlobalClockKeyName>().Select(k => clocks.GetGlobalClockBy(k)).Select(c => $"{c.Key}:{c.Parent?.Key}"));
        Assert.Equal(6, clocks.Clocks.Count);
        // The object is built inactive so that the initializer has its clock and key before
        // activation, which is when the clock gets its parent.
        var hung = host.Run(() =>
        {
            var go = new GameObject("clocked enemy");
            go.SetActive(false);
            var initializer = go.AddComponent<LocalClockInitializer>();
            initializer.Clock = go.AddComponent<LocalClock>();
            initializer.GlobalClockKeyName = GlobalClockKeyName.Enemy;
            go.SetActive(true);
            return initializer.Clock.Parent;
        });
        Assert.Same(clocks.GetEnemyGlobalClock(), hung);
    }

    /// <summary>
    /// Reads EngineContext.Current, so call it inside host.Run. Single throws unless exactly one
    /// blinder is loaded.
    /// </summary>
    private static PlayerGlobalBlinder Blinder()
        => EngineContext.Current.Scenes.LoadedScenes.SelectMany(s => s.FindAll<PlayerGlobalBlinder>()).Single();

    private static class SceneRouteNames
    {
        public const string Splash = "SplashScreen";
        public const string Title = "Title";
    }
}

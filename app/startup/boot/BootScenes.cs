using App.Systems.Boot.Splash;
using Platform.Engine;
using Platform.Hosting;
using Platform.Services;

namespace App.Systems.Boot;

/// <summary>The boot chain's scenes: the entry scene, the two environment scenes, the application base and the splash screen.</summary>
public static class BootScenes
{
    /// <summary>Registers the entry, environment and application-base scenes; the entry scene is first.</summary>
    public static void RegisterBootChain(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(ApplicationEntryScene.Name, static context => ApplicationEntryScene.Build(context, EnvironmentScene.NameOf(FlavourOf(context.Engine))));
        registry.Register(EnvironmentScene.ProductionName, static () => new EnvironmentScene(GameEnvironment.Production, shouldEnterChapterManager: false));
        registry.Register(EnvironmentScene.DebugName, static () => new EnvironmentScene(GameEnvironment.Debug, shouldEnterChapterManager: false));
        registry.Register(CommonApplicationBaseScene.Name, static () => new CommonApplicationBaseScene());
    }

    /// <summary>The builder of a boot scene that the game's build list names, or null.</summary>
    public static Func<SceneBuilder>? BuilderOf(string name) => name switch
    {
        GameScenes.SplashScreen => static () => new SplashScreenScene(),
        _ => null,
    };

    /// <summary>The build flavour: Debug when the run was started with <c>--debug</c>.</summary>
    public static GameEnvironment FlavourOf(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.ProjectContext.TryResolve(typeof(CommandLineOptions), null, out var options);
        return BuildFlavors.From(options as CommandLineOptions) == BuildFlavor.Debug ? GameEnvironment.Debug : GameEnvironment.Production;
    }
}

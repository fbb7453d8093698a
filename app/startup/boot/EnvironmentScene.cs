using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Engine;

namespace App.Systems.Boot;

/// <summary>
/// The environment scene of a build flavour: its context holds the flavour, the first route and the chapter switch, and is
/// the parent of the application-base scene's context. It stays loaded and is never the router's main scene.
/// </summary>
public sealed class EnvironmentScene : SceneBuilder
{
    public const string ProductionName = "Environment_Production";
    public const string DebugName = "Environment_Debug";

    /// <summary>The contract the application-base scene's context takes as its parent.</summary>
    public const string ContractName = "Environment";

    private readonly GameEnvironment _gameEnvironment;
    private readonly bool _shouldEnterChapterManager;

    public EnvironmentScene(GameEnvironment gameEnvironment, bool shouldEnterChapterManager)
    {
        _gameEnvironment = gameEnvironment;
        _shouldEnterChapterManager = shouldEnterChapterManager;
    }

    public override IReadOnlyList<string> ContractNames => [ContractName];

    public static string NameOf(GameEnvironment gameEnvironment) => gameEnvironment == GameEnvironment.Debug ? DebugName : ProductionName;

    public override void Build(SceneBuildContext context)
    {
        var routes = context.Engine.ProjectContext.Resolve<SceneRouteLoader>();
        var initial = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Initial));
        context.AddInstaller(new EnvironmentApplicationBaseInstaller(_gameEnvironment, initial, _shouldEnterChapterManager));
        context.AddInstaller(new Installers.InjectSettingsInstaller(BuildSettings.LoadInjectSettings(context.Engine.Assets, _gameEnvironment)));

        var go = context.CreateObject(nameof(EnvironmentApplicationBaseSceneManager));
        var manager = go.AddComponent<EnvironmentApplicationBaseSceneManager>();
        manager.CriWareInitializer = go.AddComponent<CriWareInitializer>();
        manager.ApplicationBaseSceneField = new SceneField(context.Engine.Scenes.Registry.Get(CommonApplicationBaseScene.Name).BuildIndex, CommonApplicationBaseScene.Name);
    }
}

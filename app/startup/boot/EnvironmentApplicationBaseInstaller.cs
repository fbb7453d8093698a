/*
 * Hands the values chosen when EnvironmentScene builds its context to the start-up sequence.
 * CommonApplicationBaseSceneManager.Contract receives them by injection, the flavour by its type
 * and the other two by id.
 */
using App.Systems.SceneRoutes;
using Autofac;
using Platform.Injection;

namespace App.Systems.Boot;

/// <summary>The environment scene's three build-wide values: the build flavour, the first route and whether start-up enters the chapter.</summary>
public sealed class EnvironmentApplicationBaseInstaller : Installer
{
    /// <summary>
    /// Contract puts this same constant in its Id attribute, so the binding and the request cannot
    /// drift apart.
    /// </summary>
    public const string InitialSceneRouteId = "Initial";
    public const string ShouldEnterChapterManagerId = "ShouldEnterChapterManager";

    private readonly GameEnvironment _gameEnvironment;
    private readonly SceneRoute _initialSceneRoute;
    private readonly bool _shouldEnterChapterManager;

    public EnvironmentApplicationBaseInstaller(GameEnvironment gameEnvironment, SceneRoute initialSceneRoute, bool shouldEnterChapterManager)
    {
        ArgumentNullException.ThrowIfNull(initialSceneRoute);
        _gameEnvironment = gameEnvironment;
        _initialSceneRoute = initialSceneRoute;
        _shouldEnterChapterManager = shouldEnterChapterManager;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.BindInstance(_gameEnvironment);
        builder.BindInstanceWithId(InitialSceneRouteId, _initialSceneRoute);
        // A bare bool has no telling type, so the id is what picks out this value.
        builder.BindInstanceWithId(ShouldEnterChapterManagerId, _shouldEnterChapterManager);
    }
}

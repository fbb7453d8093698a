using App.Scenes;
using App.Systems.Audio;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Engine;
using Platform.Injection;
using Platform.Logging;

namespace App.Chapters;

/// <summary>
/// The story's scenes that are not in this build (the first tutorial, the playable scenes of the story): each ends as
/// soon as it has loaded, and leaving it runs its exit action. When no action takes over, the player goes to the town.
/// </summary>
public static class StoryStandInScenes
{
    public const string Tutorial = "Tutorial";
    public const string PlayableScenario = "PlayableScenario";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Tutorial, static () => new StoryStandInScene());
        registry.Register(PlayableScenario, static () => new StoryStandInScene());
    }

    private sealed class StoryStandInScene : SceneBuilder
    {
        public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

        public override void Build(SceneBuildContext context) => context.AddMainSceneManager<StoryStandInSceneManager>();
    }
}

/// <summary>Ends its scene at once: the exit action runs (the tutorial's hands the story on), or, with none, the town follows.</summary>
public sealed class StoryStandInSceneManager : BaseMainSceneManager
{
    private SceneRoute? _townRoute;
    private EngineConsole? _console;

    /// <summary>True once the scene has ended, whoever took over.</summary>
    public bool IsEnded { get; private set; }

    [Inject]
    public void Contract(IBgmManager bgmManager, SceneRouteLoader routes, [InjectOptional] EngineConsole? console)
    {
        ArgumentNullException.ThrowIfNull(routes);
        _townRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Hiroba));
        _console = console;
        Initialize(bgmManager);
    }

    protected override async ValueTask OnInitialized()
    {
        var name = OwnSceneRouteRequest?.Name ?? "?";
        _console?.Log($"[Chapter] {name}: this scene is not in this build yet; it ends at once.");
        NotifySceneReady();
        var goOn = await ExecuteInterceptActionOnExitScene(shouldOnlyPopExactMatchType: false);
        IsEnded = true;
        if (goOn)
        {
            await SceneRouter.RouteTo(_townRoute!, shouldReloadIfSameRoute: false);
        }
    }
}

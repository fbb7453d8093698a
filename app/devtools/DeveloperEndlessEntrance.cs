using App.Dungeons;
using App.EndlessDungeon.Installers;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Injection;

namespace App.DevTools;

/// <summary>
/// Takes "--endless" to the Endless Dungeon's lobby once a game is loaded: when the title's game reaches its chapter's
/// town, or when the title opens on the debug flavour's restored game. The lobby then opens at its counter; a stage
/// asked for is opened directly instead, and enters a run of its own; "--leaderboard-check" opens its scene the same
/// way. Lives in the application base.
/// </summary>
public sealed class DeveloperEndlessEntrance : DeveloperRouteEntrance
{
    public const float FadeSecond = 1.0f;
    public const string StageRouteFolder = "routes/endless";

    private DeveloperEndlessRequest? _request;

    protected override float FadeSeconds => FadeSecond;

    [Inject]
    public void Contract([InjectOptional] DeveloperEndlessRequest? request, SceneRouteLoader routes, IDungeonPlayer player, IDungeonBlinder blinder,
        IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor, [Id(EndlessDungeonInstaller.LobbySceneRouteId)] SceneRoute lobbyRoute)
    {
        ArgumentNullException.ThrowIfNull(routes);
        if (request is null)
        {
            return;
        }

        _request = request;
        var target = request.RouteAddress is { } address ? routes.Load(address) : request.Stage is { } stage ? routes.Load($"{StageRouteFolder}/{stage}") : lobbyRoute;
        Bind(routes, target, player, blinder, router, restoreExecutor);
    }

    protected override bool TryTakeRequest() => _request!.TryRouteToLobby();
}

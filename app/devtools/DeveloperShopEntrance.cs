using App.Dungeons;
using App.Systems.Boot;
using App.Systems.SceneRoutes.Data;
using Platform.Injection;

namespace App.DevTools;

/// <summary>
/// Takes "--shop-check" to the shop street once a game is loaded: when the title's game reaches its chapter's town, or
/// when the title opens on the debug flavour's restored game. Lives in the application base.
/// </summary>
public sealed class DeveloperShopEntrance : DeveloperRouteEntrance
{
    public const float FadeSecond = 0.5f;

    private DeveloperShopRequest? _request;

    protected override float FadeSeconds => FadeSecond;

    [Inject]
    public void Contract([InjectOptional] DeveloperShopRequest? request, SceneRouteLoader routes, IDungeonPlayer player, IDungeonBlinder blinder,
        IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor)
    {
        ArgumentNullException.ThrowIfNull(routes);
        if (request is null)
        {
            return;
        }

        _request = request;
        Bind(routes, routes.Load(ShopCheckScene.RouteAddress), player, blinder, router, restoreExecutor);
    }

    protected override bool TryTakeRequest() => _request!.TryRoute();
}

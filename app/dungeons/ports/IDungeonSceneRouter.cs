using App.Systems;
using App.Systems.SceneRoutes;

namespace App.Dungeons;

/// <summary>The two route operations a dungeon needs: leave the sub-scenes behind, then enter a route.</summary>
public interface IDungeonSceneRouter
{
    ValueTask UnloadAllSubScenes();

    ValueTask RouteTo(SceneRoute sceneRoute, bool shouldReloadIfSameRoute);
}

/// <summary>The game master's router, read at each call so a game reset's router is the one used.</summary>
public sealed class GameMasterDungeonSceneRouter : IDungeonSceneRouter
{
    public ValueTask UnloadAllSubScenes() => GameMaster.Instance.SceneRouter.UnloadAllSubScenes();

    public ValueTask RouteTo(SceneRoute sceneRoute, bool shouldReloadIfSameRoute) => GameMaster.Instance.SceneRouter.RouteTo(sceneRoute, shouldReloadIfSameRoute);
}

using App.Systems;
using App.Systems.SceneRoutes;
using Platform.Engine;

namespace App.Quests;

/// <summary>The route operations of the quest drivers and their restarts.</summary>
public interface IQuestSceneRouter
{
    ValueTask UnloadAllSubScenes();

    ValueTask UnloadMainScene();

    ValueTask RouteTo(SceneRoute sceneRoute, bool shouldReloadIfSameRoute);

    /// <summary>Keeps <paramref name="go"/> across main-scene changes.</summary>
    void MoveGameObjectToApplicationBaseScene(GameObject go);
}

/// <summary>The game master's router, read at each call so a game reset's router is the one used.</summary>
public sealed class GameMasterQuestSceneRouter : IQuestSceneRouter
{
    public ValueTask UnloadAllSubScenes() => GameMaster.Instance.SceneRouter.UnloadAllSubScenes();

    public ValueTask UnloadMainScene() => GameMaster.Instance.SceneRouter.UnloadMainScene();

    public ValueTask RouteTo(SceneRoute sceneRoute, bool shouldReloadIfSameRoute) => GameMaster.Instance.SceneRouter.RouteTo(sceneRoute, shouldReloadIfSameRoute);

    public void MoveGameObjectToApplicationBaseScene(GameObject go) => GameMaster.Instance.SceneRouter.MoveGameObjectToApplicationBaseScene(go);
}

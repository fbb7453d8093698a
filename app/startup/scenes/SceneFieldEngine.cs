using Melkora;
using Platform.Engine;

namespace App.Systems.SceneRoutes;

/// <summary>
/// Loads, unloads and activates a scene field on the engine that runs on this thread, whether it names a build index or an
/// address. Every load is additive: the application-base scene stays beneath all the others.
/// </summary>
public static class SceneFieldEngine
{
    public static async ValueTask LoadSceneBy(SceneField? sceneField)
    {
        switch (sceneField)
        {
            case null:
                return;
            case AddressableSceneField addressable:
                await addressable.LoadSceneAsync(LoadSceneMode.Additive);
                return;
            default:
                await EngineContext.Current.Scenes.LoadSceneAsync(sceneField.BuildIndex, LoadSceneMode.Additive);
                return;
        }
    }

    public static async ValueTask UnloadSceneBy(SceneField? sceneField)
    {
        switch (sceneField)
        {
            case null:
                return;
            case AddressableSceneField addressable:
                await addressable.UnLoadSceneAsync();
                return;
            default:
                await EngineContext.Current.Scenes.UnloadSceneAsync(sceneField.BuildIndex);
                return;
        }
    }

    public static bool SetActiveSceneBy(SceneField? sceneField)
    {
        switch (sceneField)
        {
            case null:
                return false;
            case AddressableSceneField addressable:
                return addressable.SetActiveScene();
            default:
                if (sceneField.BuildIndex < 0)
                {
                    return false;
                }

                var scenes = EngineContext.Current.Scenes;
                var scene = scenes.GetSceneByBuildIndex(sceneField.BuildIndex);
                return scene is not null && scenes.SetActiveScene(scene);
        }
    }

    /// <summary>The key of a field in the router's sub-scene registry: the build index, or the addressable index above them.</summary>
    public static int GetRegistryKey(SceneField sceneField)
    {
        ArgumentNullException.ThrowIfNull(sceneField);
        return sceneField is AddressableSceneField addressable ? addressable.GetAddressableSceneIndex() : sceneField.BuildIndex;
    }
}

/// <summary>The scene operations the router performs; the engine's by default, recorded in tests.</summary>
internal interface ISceneFieldOperations
{
    ValueTask LoadSceneBy(SceneField? sceneField);

    ValueTask UnloadSceneBy(SceneField? sceneField);

    bool SetActiveSceneBy(SceneField? sceneField);

    int GetRegistryKey(SceneField sceneField);
}

internal sealed class EngineSceneFieldOperations : ISceneFieldOperations
{
    public static readonly EngineSceneFieldOperations Instance = new();

    public ValueTask LoadSceneBy(SceneField? sceneField) => SceneFieldEngine.LoadSceneBy(sceneField);

    public ValueTask UnloadSceneBy(SceneField? sceneField) => SceneFieldEngine.UnloadSceneBy(sceneField);

    public bool SetActiveSceneBy(SceneField? sceneField) => SceneFieldEngine.SetActiveSceneBy(sceneField);

    public int GetRegistryKey(SceneField sceneField) => SceneFieldEngine.GetRegistryKey(sceneField);
}

using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;

namespace App.Stories.Testing;

/// <summary>Loads a test scene's environment, by its build index, beside the scenes already loaded; it does not wait for the load.</summary>
public sealed class TestSceneLoader : Behaviour, IPrefabComponent<TestSceneLoader>
{
    /// <summary>The environment scene, by its name or address in the scene registry.</summary>
    public string? EnvironmentScene { get; set; }

    public static void DescribePrefabFields(PrefabFields<TestSceneLoader> fields) => fields
        .String("environmentScene", static (c, v) => c.EnvironmentScene = v);

    protected override void Start()
    {
        if (EnvironmentScene is not { Length: > 0 } name || !Engine.Scenes.Registry.TryGet(name, out var scene))
        {
            Engine.Console.LogWarning($"The test scene loader on '{GameObject.Name}' names no scene of the build ('{EnvironmentScene}'); nothing is loaded.");
            return;
        }

        Engine.Scenes.LoadSceneAsync(scene.BuildIndex, LoadSceneMode.Additive).Forget();
    }
}

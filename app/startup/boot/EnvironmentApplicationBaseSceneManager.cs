using App.Systems.SceneRoutes;
using Platform.Engine;
using Platform.Tasks;

namespace App.Systems.Boot;

/// <summary>Before its first frame: initialises the audio middleware, then loads the application-base scene additively.</summary>
public sealed class EnvironmentApplicationBaseSceneManager : Behaviour
{
    public CriWareInitializer? CriWareInitializer { get; set; }

    public SceneField? ApplicationBaseSceneField { get; set; }

    protected override void Start() => StartAsync().Forget();

    private async ValueTask StartAsync()
    {
        CriWareInitializer?.Initialize();
        await SceneFieldEngine.LoadSceneBy(ApplicationBaseSceneField);
    }
}

/// <summary>An environment without the application base: only the audio middleware is initialised.</summary>
public sealed class ZenjectApplicationBaseSceneManager : Behaviour
{
    public CriWareInitializer? CriWareInitializer { get; set; }

    protected override void Start() => CriWareInitializer?.Initialize();
}

using App.Systems.Audio;
using Platform.Injection;
using R3;

namespace App.Scenes.Sequence;

/// <summary>
/// A sequence scene's main-scene manager: the route's music, its sub-scenes, the main scene settled, the active scene,
/// then the ready signal that the scenario player waits for.
/// </summary>
public sealed class SequenceSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

    protected override async ValueTask OnInitialized()
    {
        TryPlayOwnSceneRouteBGM();
        await LoadSubScenes();
        if (OwnSceneRouteRequest is not null && !SceneRouter.IsMainSceneLoaded.CurrentValue)
        {
            await SceneRouter.IsMainSceneLoaded.FirstAsync(static loaded => loaded);
        }

        SetActiveScene();
        NotifySceneReady();
    }
}

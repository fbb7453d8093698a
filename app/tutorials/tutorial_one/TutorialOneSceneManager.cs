using App.Systems.Audio;
using App.Scenes;
using Platform.Injection;
using R3;

namespace App.Scenes.TutorialOne.GameManagers;

/// <summary>Brings the first tutorial's scene up (its music, sub-scenes and active scene) and says once that it is ready.</summary>
public sealed class TutorialOneSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(IBgmManager bgmManager)
    {
        ArgumentNullException.ThrowIfNull(bgmManager);
        bgmManager.Stop();
        Initialize(bgmManager);
    }

    protected override async ValueTask OnInitialized()
    {
        TryPlayOwnSceneRouteBGM();
        await Task.WhenAll(LoadSubScenes().AsTask(), SceneRouter.IsMainSceneLoaded.Where(static loaded => loaded).FirstAsync());
        SetActiveScene();
        NotifySceneReady();
    }
}

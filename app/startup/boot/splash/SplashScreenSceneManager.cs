using App.Scenes;
using App.Systems.Audio;
using Platform.Injection;

namespace App.Systems.Boot.Splash;

/// <summary>The splash scene's manager: music off, the route's music and sub-scenes, then the scene is ready.</summary>
public sealed class SplashScreenSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(BgmManager bgmManager)
    {
        bgmManager.Stop();
        Initialize(bgmManager);
    }

    protected override async ValueTask OnInitialized()
    {
        TryPlayOwnSceneRouteBGM();
        await LoadSubScenes();
        NotifySceneReady();
    }
}

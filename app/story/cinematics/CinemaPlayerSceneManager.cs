using App.Systems.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.Scenes.Cinema;

/// <summary>A cinematic's scene start: the route's music, its sub-scenes, a frame, then active and ready.</summary>
public sealed class CinemaPlayerSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

    protected override async ValueTask OnInitialized()
    {
        TryPlayOwnSceneRouteBGM();
        await LoadSubScenes();
        await Frame.Next(FramePhase.Update);
        SetActiveScene();
        NotifySceneReady();
    }
}

/// <summary>Binds the cinematic's scene manager, made as the scene is injected rather than on first use.</summary>
public static class CinemaPlayerInstaller
{
    public static void Install(SceneBuildContext context) => context.AddMainSceneManager<CinemaPlayerSceneManager>();
}

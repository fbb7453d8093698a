using App.Scenes;
using App.Systems.Audio;
using Platform.Injection;
using Platform.Tasks;

namespace App.Dungeons;

/// <summary>An area scene's manager: the route's music and sub-scenes, then the active scene, then the scene is ready.</summary>
public class DungeonSceneManager : BaseMainSceneManager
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

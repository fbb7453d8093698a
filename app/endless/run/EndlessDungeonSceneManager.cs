using App.Systems.Audio;
using Platform.Injection;
using Platform.Tasks;

namespace App.Scenes.EndlessDungeon.GameManagers;

/// <summary>A stage scene's manager: the route's music and sub-scenes, a frame, the active scene, then the scene is ready.</summary>
public sealed class EndlessDungeonSceneManager : BaseMainSceneManager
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

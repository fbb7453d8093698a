using App.Scenes;
using App.Systems.Audio;
using Platform.Injection;
using Platform.Tasks;

namespace App.DevTools.Tests;

/// <summary>The leaderboard check's main-scene manager: its sub-scenes, then the scene is active and ready.</summary>
public sealed class TestSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

    protected override async ValueTask OnInitialized()
    {
        await LoadSubScenes();
        await Frame.Next(FramePhase.Update);
        SetActiveScene();
        NotifySceneReady();
    }
}

using App.Scenes;
using App.Systems.Audio;
using Platform.Injection;

namespace App.Chapters;

/// <summary>The placeholder chapter scene's manager: the route's music and sub-scenes, then the scene is ready.</summary>
public sealed class ChapterPlaceholderSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

    protected override async ValueTask OnInitialized()
    {
        TryPlayOwnSceneRouteBGM();
        await LoadSubScenes();
        NotifySceneReady();
    }
}

using System.Numerics;
using App.Dungeons;
using App.Scenes;
using App.Systems.Audio;
using Platform.Injection;

namespace App.Chapters;

/// <summary>
/// The placeholder chapter scene's manager: the route's music and sub-scenes, the player where the panel faces her,
/// then the scene is ready.
/// </summary>
public sealed class ChapterPlaceholderSceneManager : BaseMainSceneManager
{
    private IDungeonPlayer? _player;

    [Inject]
    public void Contract(IBgmManager bgmManager, [InjectOptional] IDungeonPlayer? player)
    {
        _player = player;
        Initialize(bgmManager);
    }

    protected override async ValueTask OnInitialized()
    {
        TryPlayOwnSceneRouteBGM();
        await LoadSubScenes();

        // Coming back from a dungeon or the training stage she stands where she was there, far from the panel.
        _player?.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        NotifySceneReady();
    }
}

using System.Numerics;
using App.Dungeons;
using App.Scenes;
using App.Systems.Audio;
using Platform.Injection;

namespace App.Chapters;

/// <summary>
/// The placeholder chapter scene's manager. Until the town is built it stands in for the town to the quests: a
/// pre-load action may take the scene over before its music and sub-scenes, and once the player stands where the panel
/// faces her and the scene is ready, the scene-loaded action runs (a quest's result, or its failure).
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
        if (!await ExecuteInterceptActionOnPreLoadScene(shouldOnlyPopExactMatchType: false))
        {
            return;
        }

        TryPlayOwnSceneRouteBGM();
        await LoadSubScenes();

        // Coming back from a dungeon or the training stage she stands where she was there, far from the panel.
        _player?.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        NotifySceneReady();
        await ExecuteInterceptActionOnLoadedScene(shouldOnlyPopExactMatchType: false);
    }
}

using App.Systems;
using App.Systems.Audio;
using Platform.Injection;
using Platform.Logging;

namespace App.Scenes.Title.GameManagers;

/// <summary>The title scene's manager: ends the game that was running, plays the title route's music and loads its sub-scenes.</summary>
public sealed class TitleSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(IBgmManager bgmManager, EngineConsole console)
    {
        // A reset that fails part way is reported; the title must still open.
        try
        {
            GameMaster.Instance.Reset();
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            console.LogException(e, "[Title] Ending the previous game failed part way");
        }

        Initialize(bgmManager);
    }

    protected override async ValueTask OnInitialized()
    {
        TryPlayOwnSceneRouteBGM();
        await LoadSubScenes();
        NotifySceneReady();
    }
}

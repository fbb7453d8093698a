namespace App.CommonGameEvents;

/// <summary>The Endless Dungeon's side event: its opening announcement, then the lobby's rules.</summary>
public sealed class EndlessDungeonEventManager : IEndlessDungeonEventManager
{
    public EndlessDungeonEventProgress CurrentProgress { get; private set; }

    public EndlessDungeonEventProgress GetEventProgress() => CurrentProgress;

    public void ReflectProgressBy(EndlessDungeonEventProgress progress) => CurrentProgress = progress;

    /// <summary>The rules stay unshown: the lobby shows them on its first opening.</summary>
    public void OnShowedOpenMessage() => CurrentProgress = new EndlessDungeonEventProgress(IsShowedOpenMessage: true, IsShowedTutorial: false);

    public void OnShowedTutorial() => CurrentProgress = new EndlessDungeonEventProgress(IsShowedOpenMessage: true, IsShowedTutorial: true);
}

namespace App.CommonGameEvents;

/// <summary>The Endless Dungeon side event: whether its opening message and its rules have been shown in this game.</summary>
public interface IEndlessDungeonEventManager
{
    EndlessDungeonEventProgress CurrentProgress { get; }

    /// <summary>Marks the opening message and the rules as shown, in memory; the next save of the game keeps it.</summary>
    void OnShowedTutorial();
}

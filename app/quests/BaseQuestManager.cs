namespace App.Quests;

/// <summary>
/// The base of a running quest, as the dungeons see it: told of the entry, the moves and a dungeon left unfinished,
/// asked whether a move may go on, and given the progress that stage parts report.
/// </summary>
public abstract class BaseQuestManager
{
    /// <summary>The quest's result values.</summary>
    public QuestResultManager ResultManager { get; } = new();

    /// <summary>The quest's dungeon was entered: its result values start again.</summary>
    public virtual void OnEnterDungeon()
    {
    }

    /// <summary>The dungeon was given up unfinished.</summary>
    public virtual void OnLeaveOnTheWayDungeon()
    {
    }

    /// <summary>The player moves to another area: the area's elimination count starts again.</summary>
    public virtual void OnMoveToOtherDungeonArea()
    {
    }

    /// <summary>True lets an area move go on; a quest that takes the move as a step of its own answers false.</summary>
    public virtual bool AskCanUpdateDungeonArea(int nextDungeonAreaIndex) => true;

    public abstract void UpdateProgressTo(int progress);
}

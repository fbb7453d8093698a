namespace App.EndlessDungeon;

/// <summary>The Endless Dungeon run controller, as the game master sees it.</summary>
public interface IEndlessDungeonMaster
{
    /// <summary>True from the start of a run's entry until it is left.</summary>
    bool IsEnteringEndlessDungeon { get; }

    /// <summary>Leaves a running run (back to the normal loadout); does nothing when no run is entered.</summary>
    void ExitFromEndlessDungeon();
}

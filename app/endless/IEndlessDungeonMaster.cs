namespace App.EndlessDungeon;

/// <summary>The Endless Dungeon run controller.</summary>
public interface IEndlessDungeonMaster
{
    /// <summary>Leaves a running run (back to the normal loadout); does nothing when no run is entered.</summary>
    void ExitFromEndlessDungeon();
}

namespace App.EndlessDungeon;

/// <summary>The Endless Dungeon run controller; no run can be entered in this build yet, so leaving one does nothing.</summary>
public sealed class EndlessDungeonMaster : IEndlessDungeonMaster
{
    public bool IsEntered => false;

    public void ExitFromEndlessDungeon()
    {
    }
}

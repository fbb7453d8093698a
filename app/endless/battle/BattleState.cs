namespace App.EndlessDungeon.Battles;

/// <summary>Where a run's current battle stands.</summary>
public enum BattleState
{
    BeforePlay = 0,
    Playing = 1,
    Finished = 2,
}

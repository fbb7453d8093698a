namespace App.Dungeons;

/// <summary>How a dungeon visit ended, for the screen the player comes back to.</summary>
public enum DungeonOutcome
{
    None = 0,
    Cleared = 1,
    Defeated = 2,
}

/// <summary>
/// What the last dungeon visit came to, kept until the screen the player returns to takes it and says it once. Until
/// quests score a visit, this is how a player learns whether she won.
/// </summary>
public sealed class DungeonOutcomeNotice
{
    private DungeonOutcome _pending;

    public void Tell(DungeonOutcome outcome) => _pending = outcome;

    /// <summary>The outcome not said yet, then none.</summary>
    public DungeonOutcome Take()
    {
        var outcome = _pending;
        _pending = DungeonOutcome.None;
        return outcome;
    }
}

namespace App.EndlessDungeon.Rankings;

/// <summary>One loaded page of the leaderboard, and the player's own entry unless reading it failed.</summary>
public readonly struct RankingViewData
{
    public RankingViewData(EndlessDungeonRankingEntryList entryList, EndlessDungeonRankingEntry? ownEntry)
    {
        ArgumentNullException.ThrowIfNull(entryList);
        EntryList = entryList;
        OwnEntry = ownEntry;
    }

    public EndlessDungeonRankingEntryList EntryList { get; }

    public EndlessDungeonRankingEntry? OwnEntry { get; }
}

using App.EndlessDungeon.Rankings;

namespace App.EndlessDungeon.Results;

/// <summary>The player's own leaderboard entry read just before the run's total was posted and just after it.</summary>
public readonly struct EndlessDungeonResultRankingData
{
    private readonly EndlessDungeonRankingEntry _beforeEntry;
    private readonly EndlessDungeonRankingEntry _afterEntry;

    public EndlessDungeonResultRankingData(EndlessDungeonRankingEntry afterEntry, EndlessDungeonRankingEntry beforeEntry, bool isValid)
    {
        _afterEntry = afterEntry;
        _beforeEntry = beforeEntry;
        IsValid = isValid;
    }

    /// <summary>True when both reads and the post succeeded.</summary>
    public bool IsValid { get; }

    /// <summary>The rank before the post; 0 for a player who had no entry.</summary>
    public long BeforeRank => _beforeEntry.IsValid ? _beforeEntry.Rank : 0;

    /// <summary>The rank after the post; 0 when she still has no entry.</summary>
    public long AfterRank => _afterEntry.IsValid ? _afterEntry.Rank : 0;

    /// <summary>The rank the roll lands on: where she stands now.</summary>
    public long ResultScore => AfterRank;

    /// <summary>Whether the post took her higher: a first entry, or a smaller rank number than before.</summary>
    public bool IsUpdatedRank() => AfterRank >= 1 && (BeforeRank == 0 || AfterRank < BeforeRank);

    /// <summary>No entry before or after, not valid: what a given-up or failed leaderboard step yields.</summary>
    public static EndlessDungeonResultRankingData Empty()
    {
        var none = new EndlessDungeonRankingEntry(0, string.Empty, -1);
        return new EndlessDungeonResultRankingData(none, none, isValid: false);
    }
}

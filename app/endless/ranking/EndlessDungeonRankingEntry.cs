namespace App.EndlessDungeon.Rankings;

/// <summary>One row of the leaderboard; a player with no entry has Rank 0 and Score −1.</summary>
public readonly struct EndlessDungeonRankingEntry
{
    public EndlessDungeonRankingEntry(long rank, string userName, long score)
    {
        Rank = rank;
        UserName = userName ?? string.Empty;
        Score = score;
    }

    /// <summary>From 1 at the top; 0 when the player has no entry.</summary>
    public long Rank { get; }

    public string UserName { get; }

    public long Score { get; }

    /// <summary>False for a player who has no entry on the leaderboard.</summary>
    public bool IsValid => Rank >= 1 && Score >= 0;
}

/// <summary>One page of the leaderboard, in the service's order (ascending rank), with the service's count of every entry.</summary>
public sealed class EndlessDungeonRankingEntryList
{
    public EndlessDungeonRankingEntryList(EndlessDungeonRankingEntry[] values, int totalCountOnServer)
    {
        ArgumentNullException.ThrowIfNull(values);
        Values = values;
        TotalCountOnServer = totalCountOnServer;
    }

    public EndlessDungeonRankingEntry[] Values { get; }

    public int TotalCountOnServer { get; }

    public EndlessDungeonRankingEntry this[int i]
    {
        get => Values[i];
        set => Values[i] = value;
    }
}

/// <summary>How a score write ended: written, failed, or kept the player's better stored score.</summary>
public enum PostScoreResultType
{
    Success = 0,
    Error = 1,
    FailedUpdate = 2,
}

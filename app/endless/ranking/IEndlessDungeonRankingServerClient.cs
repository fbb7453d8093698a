using App.Utilities;

namespace App.EndlessDungeon.Rankings;

/// <summary>
/// The Endless Dungeon's leaderboard: the player's own entry, a page of entries, and a score write. Failures and
/// timeouts come back as values, never as exceptions of the client's own. A timeout of 0 or below means the default.
/// </summary>
public interface IEndlessDungeonRankingServerClient
{
    ValueTask<Result<EndlessDungeonRankingEntry>> GetMyRank(float timeoutSecond);

    ValueTask<Result<EndlessDungeonRankingEntryList>> GetRankings(ulong offsetRank, int count, float timeoutSecond);

    ValueTask<PostScoreResultType> PostScore(int score, float timeoutSecond);
}

/// <summary>Holds the bound client, so the mode's screens are given one object.</summary>
public sealed class EndlessDungeonRankingServerGateway
{
    public EndlessDungeonRankingServerGateway(IEndlessDungeonRankingServerClient rankingServerClient)
    {
        ArgumentNullException.ThrowIfNull(rankingServerClient);
        RankingServerClient = rankingServerClient;
    }

    public IEndlessDungeonRankingServerClient RankingServerClient { get; }
}

using App.Utilities;

namespace App.EndlessDungeon.Rankings;

/// <summary>
/// The leaderboard while this build has none to reach: every read fails and every write is an error, at once. The
/// callers treat it as a service that is down.
/// </summary>
public sealed class UnreachableEndlessDungeonRankingClient : IEndlessDungeonRankingServerClient
{
    public ValueTask<Result<EndlessDungeonRankingEntry>> GetMyRank(float timeoutSecond) => ValueTask.FromResult(Result<EndlessDungeonRankingEntry>.Err());

    public ValueTask<Result<EndlessDungeonRankingEntryList>> GetRankings(ulong offsetRank, int count, float timeoutSecond)
        => ValueTask.FromResult(Result<EndlessDungeonRankingEntryList>.Err());

    public ValueTask<PostScoreResultType> PostScore(int score, float timeoutSecond) => ValueTask.FromResult(PostScoreResultType.Error);
}

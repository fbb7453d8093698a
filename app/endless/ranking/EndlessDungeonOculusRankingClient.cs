using App.Systems.Users;
using App.Utilities;
using Platform.Services;
using Platform.Tasks;

namespace App.EndlessDungeon.Rankings;

/// <summary>
/// The Endless Dungeon's leaderboard on the headset platform: the player's own entry, a page of entries and a score
/// write, each waited for at most its timeout of the game's scaled time. A failure or a late answer comes back as a
/// value (a late answer is dropped); nothing is logged and nothing retried, which the callers decide.
/// </summary>
public sealed class EndlessDungeonOculusRankingClient : IEndlessDungeonRankingServerClient
{
    public const string APIName = "vorlenquessel-xo-score-ranking";
    public const float DefaultTimeoutSecond = 15f;

    private readonly OculusPlatformManager _platformManager;
    private readonly IHeadsetLeaderboardService _leaderboards;

    public EndlessDungeonOculusRankingClient(OculusPlatformManager platformManager, IHeadsetLeaderboardService leaderboards)
    {
        ArgumentNullException.ThrowIfNull(platformManager);
        ArgumentNullException.ThrowIfNull(leaderboards);
        _platformManager = platformManager;
        _leaderboards = leaderboards;
    }

    /// <summary>The value itself when above 0; else (0, negative, not a number) the default of 15 seconds.</summary>
    public static float ResolveTimeoutSecond(float requestValue) => requestValue > 0f ? requestValue : DefaultTimeoutSecond;

    /// <summary>One page of the service's answer as rows in its order, with its total count cut to 32 bits.</summary>
    public static EndlessDungeonRankingEntryList ToRankingEntries(HeadsetLeaderboardEntryList source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var values = new EndlessDungeonRankingEntry[source.Entries.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var entry = source.Entries[i];
            values[i] = new EndlessDungeonRankingEntry(entry.Rank, entry.User.DisplayName, entry.Score);
        }

        return new EndlessDungeonRankingEntryList(values, unchecked((int)source.TotalCount));
    }

    /// <summary>
    /// The player's own entry: Rank 0 and Score −1 with the platform's display name when she has none. The timeout counts
    /// twice while the platform user is not known yet, once for the user and once for the board.
    /// </summary>
    public async ValueTask<Result<EndlessDungeonRankingEntry>> GetMyRank(float timeoutSecond)
    {
        var timeout = ResolveTimeoutSecond(timeoutSecond);
        if (!(await _platformManager.TryGetUserId(timeout, CancellationToken.None)).IsOk(out var user))
        {
            return Result<EndlessDungeonRankingEntry>.Err();
        }

        var (answered, message) = await Within(_leaderboards.GetEntriesByIds(APIName, 1, LeaderboardStartAt.Top, [user.Id]), timeout);
        if (!answered || message.IsError)
        {
            return Result<EndlessDungeonRankingEntry>.Err();
        }

        var list = message.Data;
        if (list.TotalCount == 0 || list.Entries.Count == 0)
        {
            return Result<EndlessDungeonRankingEntry>.Ok(new EndlessDungeonRankingEntry(0, user.DisplayName, -1));
        }

        var own = list.Entries[0];
        return Result<EndlessDungeonRankingEntry>.Ok(new EndlessDungeonRankingEntry(own.Rank, user.DisplayName, own.Score));
    }

    /// <summary>Up to <paramref name="count"/> entries ranked below <paramref name="offsetRank"/>.</summary>
    public async ValueTask<Result<EndlessDungeonRankingEntryList>> GetRankings(ulong offsetRank, int count, float timeoutSecond)
    {
        var (answered, message) = await Within(_leaderboards.GetEntriesAfterRank(APIName, count, offsetRank), ResolveTimeoutSecond(timeoutSecond));
        return answered && !message.IsError ? Result<EndlessDungeonRankingEntryList>.Ok(ToRankingEntries(message.Data)) : Result<EndlessDungeonRankingEntryList>.Err();
    }

    /// <summary>Writes the score; the service keeps the stored one unless this beats it (<see cref="PostScoreResultType.FailedUpdate"/>).</summary>
    public async ValueTask<PostScoreResultType> PostScore(int score, float timeoutSecond)
    {
        var (answered, message) = await Within(_leaderboards.WriteEntry(APIName, score), ResolveTimeoutSecond(timeoutSecond));
        if (!answered || message.IsError)
        {
            return PostScoreResultType.Error;
        }

        return message.Data.DidUpdate ? PostScoreResultType.Success : PostScoreResultType.FailedUpdate;
    }

    // The answer if it comes within the timeout, tested in the update phase on the scaled clock, so a game whose time
    // stands still waits with it. A later answer is dropped.
    private static async ValueTask<(bool Answered, HeadsetPlatformMessage<T> Message)> Within<T>(Task<HeadsetPlatformMessage<T>> request, float timeoutSecond)
    {
        using var timeoutCts = new CancellationTokenSource();
        var timeout = WaitTimeout(timeoutSecond, timeoutCts.Token);
        var first = await Task.WhenAny(request, timeout);
        timeoutCts.Cancel();
        if (first != request)
        {
            request.Forget();
            return (false, default);
        }

        return (true, await request);
    }

    private static async Task WaitTimeout(float seconds, CancellationToken ct)
        => await Frame.Delay(seconds, ignoreTimeScale: false, FramePhase.Update, ct).SuppressCancellationThrow();
}

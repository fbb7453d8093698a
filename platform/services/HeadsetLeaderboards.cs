namespace Platform.Services;

/// <summary>One row of a leaderboard: its place from 1 at the top, the score, the user who wrote it and what they kept with it.</summary>
public readonly record struct HeadsetLeaderboardEntry(int Rank, long Score, HeadsetPlatformUser User, ReadOnlyMemory<byte> ExtraData);

/// <summary>Rows of a leaderboard in rank order, with the number of entries the whole board holds.</summary>
public sealed record HeadsetLeaderboardEntryList(ulong TotalCount, IReadOnlyList<HeadsetLeaderboardEntry> Entries);

/// <summary>The answer to a write: whether the stored entry changed, and how many entries the board holds after it.</summary>
public readonly record struct HeadsetLeaderboardUpdate(bool DidUpdate, ulong TotalCount);

/// <summary>Where a read of a leaderboard starts.</summary>
public enum LeaderboardStartAt
{
    /// <summary>From rank 1.</summary>
    Top,

    /// <summary>Around the logged-in user's entry, as far as the limit reaches on each side; from the top when the user has none.</summary>
    CenteredOnViewer,
}

/// <summary>
/// The headset platform's leaderboards. Every answer comes at least one frame after the request, on the main thread, as
/// a <see cref="HeadsetPlatformMessage{T}"/>: a fault of the service (a file it cannot read, a board it does not keep,
/// a bad limit) is an error answer, never an exception. Writes and reads centred on the viewer act for the user the
/// headset platform has logged in.
/// </summary>
public interface IHeadsetLeaderboardService
{
    /// <summary>Up to <paramref name="limit"/> entries of the board from where <paramref name="startAt"/> says.</summary>
    Task<HeadsetPlatformMessage<HeadsetLeaderboardEntryList>> GetEntries(string leaderboardName, int limit, LeaderboardStartAt startAt, CancellationToken cancellationToken = default);

    /// <summary>The entries of the given users, in rank order, up to <paramref name="limit"/> of them; users without an entry are left out.</summary>
    Task<HeadsetPlatformMessage<HeadsetLeaderboardEntryList>> GetEntriesByIds(string leaderboardName, int limit, LeaderboardStartAt startAt, IReadOnlyList<ulong> userIds, CancellationToken cancellationToken = default);

    /// <summary>Up to <paramref name="limit"/> entries ranked below <paramref name="afterRank"/>: 0 gives ranks from 1, 10 from 11.</summary>
    Task<HeadsetPlatformMessage<HeadsetLeaderboardEntryList>> GetEntriesAfterRank(string leaderboardName, int limit, ulong afterRank, CancellationToken cancellationToken = default);

    /// <summary>
    /// Writes the logged-in user's score. The board's own rule decides whether it replaces the stored one (a better
    /// score, or any with <paramref name="forceUpdate"/>); the answer says whether it did.
    /// </summary>
    Task<HeadsetPlatformMessage<HeadsetLeaderboardUpdate>> WriteEntry(string leaderboardName, long score, ReadOnlyMemory<byte> extraData = default, bool forceUpdate = false, CancellationToken cancellationToken = default);
}

using Platform.Engine;
using Platform.Storage;
using Platform.Tasks;

namespace Platform.Services;

/// <summary>
/// The desktop's leaderboards: the boards named in a content file, each kept as one file in the data folder's
/// <c>leaderboards/</c> (<c>&lt;key&gt;.json</c>), written atomically. Entries are keyed by the logged-in user's id, so
/// several local profiles share a board. A damaged board file is set aside and the board starts empty, as the saves do.
/// Every answer comes a frame or more after its request; for tests and trials the next requests can be made to fail,
/// all answers delayed by some frames, or left unanswered.
/// </summary>
public sealed partial class LocalHeadsetLeaderboardService : IHeadsetLeaderboardService, IDisposable
{
    public const string FolderName = "leaderboards";

    /// <summary>The most entries one read hands out.</summary>
    public const int MaxLimit = 100;

    /// <summary>What the game does without <c>leaderboards/</c>, said when it may not be used.</summary>
    public const string NotUsedConsequence = "Leaderboard scores are neither read nor written in this run";

    public const string UnreachableMessage = "The leaderboard service is not reachable.";

    private readonly string _definitionsPath;
    private readonly IHeadsetPlatformService _platform;
    private readonly StorageStatus? _storage;
    private readonly Action<string>? _warn;
    private readonly IFileSystem _files;
    private readonly Dictionary<string, Board> _boards = new(StringComparer.Ordinal);
    private readonly List<TaskCompletionSource> _unanswered = new();
    private IReadOnlyDictionary<string, LeaderboardDefinition>? _definitions;
    private string? _definitionsProblem;
    private int _failNext;
    private int _delayFrames;
    private bool _isDisposed;

    /// <param name="definitionsPath">The content file that names the boards (<see cref="LeaderboardDefinitions"/>).</param>
    /// <param name="boardsFolder">Where the boards' files are kept, inside the data folder of <paramref name="storage"/> when given.</param>
    /// <param name="platform">Who the logged-in user is.</param>
    /// <param name="storage">The data folder's status: a linked <paramref name="boardsFolder"/> is not used, refused writes and damaged files are told once.</param>
    public LocalHeadsetLeaderboardService(string definitionsPath, string boardsFolder, IHeadsetPlatformService platform, StorageStatus? storage = null, Action<string>? warn = null, IFileSystem? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(definitionsPath);
        ArgumentException.ThrowIfNullOrEmpty(boardsFolder);
        ArgumentNullException.ThrowIfNull(platform);
        _definitionsPath = Path.GetFullPath(definitionsPath);
        BoardsFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(boardsFolder));
        _platform = platform;
        _storage = storage;
        _warn = warn;
        _files = files ?? PhysicalFileSystem.Instance;
    }

    public string BoardsFolder { get; }

    /// <summary>How many requests were made.</summary>
    public int RequestCount { get; private set; }

    /// <summary>How many more frames every answer waits beyond the first.</summary>
    public int DelayFrames
    {
        get => _delayFrames;
        set => _delayFrames = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(DelayFrames), value, "An answer cannot come before its request.");
    }

    /// <summary>While set, requests made get no answer at all (until the service is disposed, which answers them with an error).</summary>
    public bool NeverAnswer { get; set; }

    /// <summary>The next <paramref name="count"/> requests answer that the service is not reachable.</summary>
    public void FailNextRequests(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _failNext = count;
    }

    /// <summary>The file of a board's key in <see cref="BoardsFolder"/>.</summary>
    public string PathOf(string key) => StorageFileName.Combine(BoardsFolder, key + ".json", nameof(key));

    public Task<HeadsetPlatformMessage<HeadsetLeaderboardEntryList>> GetEntries(string leaderboardName, int limit, LeaderboardStartAt startAt, CancellationToken cancellationToken = default)
        => Answer(leaderboardName, limit, needsUser: startAt == LeaderboardStartAt.CenteredOnViewer, cancellationToken, (board, user) => board.Read(Window(board.Entries, limit, startAt, user)));

    public Task<HeadsetPlatformMessage<HeadsetLeaderboardEntryList>> GetEntriesByIds(string leaderboardName, int limit, LeaderboardStartAt startAt, IReadOnlyList<ulong> userIds, CancellationToken cancellationToken = default)
    {
        var ids = userIds is null ? null : new HashSet<ulong>(userIds);
        return Answer(leaderboardName, limit, needsUser: startAt == LeaderboardStartAt.CenteredOnViewer, cancellationToken, (board, user) => ids is null
            ? HeadsetPlatformMessage<HeadsetLeaderboardEntryList>.Error("No user ids were given.")
            : board.Read(Window(board.Entries.Where(e => ids.Contains(e.Entry.UserId)).ToList(), limit, startAt, user)));
    }

    public Task<HeadsetPlatformMessage<HeadsetLeaderboardEntryList>> GetEntriesAfterRank(string leaderboardName, int limit, ulong afterRank, CancellationToken cancellationToken = default)
        => Answer(leaderboardName, limit, needsUser: false, cancellationToken, (board, _) =>
            board.Read(afterRank >= (ulong)board.Entries.Count ? [] : board.Entries.Skip((int)afterRank).Take(limit).ToList()));

    public Task<HeadsetPlatformMessage<HeadsetLeaderboardUpdate>> WriteEntry(string leaderboardName, long score, ReadOnlyMemory<byte> extraData = default, bool forceUpdate = false, CancellationToken cancellationToken = default)
    {
        var extra = extraData.ToArray();
        return Answer(leaderboardName, limit: 1, needsUser: true, cancellationToken, (board, user) => Write(board, user!.Value, score, extra, forceUpdate));
    }

    /// <summary>Answers every request still waiting with an error; later requests answer errors too.</summary>
    public void Dispose()
    {
        _isDisposed = true;
        foreach (var waiting in _unanswered.ToArray())
        {
            waiting.TrySetResult();
        }

        _unanswered.Clear();
    }

    // The common road of a request: counted, answered a frame or more later, possibly failed or left unanswered as the
    // trials ask, then the board and the user looked up. Whatever goes wrong on the way is the answer, not a throw.
    private async Task<HeadsetPlatformMessage<T>> Answer<T>(string leaderboardName, int limit, bool needsUser, CancellationToken ct, Func<Board, HeadsetPlatformUser?, HeadsetPlatformMessage<T>> work)
    {
        RequestCount++;
        var fail = _failNext > 0;
        if (fail)
        {
            _failNext--;
        }

        var silent = NeverAnswer;
        await Frame.DelayFrames(1 + _delayFrames, FramePhase.Update, ct);
        if (silent)
        {
            await Silence(ct);
        }

        if (_isDisposed)
        {
            return HeadsetPlatformMessage<T>.Error("The leaderboard service has been closed.");
        }

        if (fail)
        {
            return HeadsetPlatformMessage<T>.Error(UnreachableMessage);
        }

        if (limit is < 1 or > MaxLimit)
        {
            return HeadsetPlatformMessage<T>.Error($"A read asks for 1 to {MaxLimit} entries, not {limit}.");
        }

        try
        {
            HeadsetPlatformUser? user = null;
            if (needsUser)
            {
                var answer = await _platform.GetLoggedInUserAsync(ct);
                if (answer.IsError)
                {
                    return HeadsetPlatformMessage<T>.Error($"There is no logged-in user: {answer.ErrorMessage}");
                }

                user = answer.Data;
            }

            return BoardFor(leaderboardName, out var board, out var problem) ? work(board!, user) : HeadsetPlatformMessage<T>.Error(problem!);
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            return HeadsetPlatformMessage<T>.Error($"The leaderboard \"{leaderboardName}\" failed: {e.Message}");
        }
    }

    private async Task Silence(CancellationToken ct)
    {
        var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _unanswered.Add(never);
        try
        {
            await never.Task.WaitAsync(ct);
        }
        finally
        {
            _unanswered.Remove(never);
        }
    }

    // The rows a read hands out, in rank order, from the top or around the viewer's own.
    private static List<RankedEntry> Window(List<RankedEntry> rows, int limit, LeaderboardStartAt startAt, HeadsetPlatformUser? user)
    {
        var start = 0;
        if (startAt == LeaderboardStartAt.CenteredOnViewer && user is { } viewer && rows.FindIndex(r => r.Entry.UserId == viewer.Id) is var own and >= 0)
        {
            start = Math.Clamp(own - (limit / 2), 0, Math.Max(0, rows.Count - limit));
        }

        return rows.Skip(start).Take(limit).ToList();
    }
}

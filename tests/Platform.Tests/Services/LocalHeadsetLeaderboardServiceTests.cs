/*
 * Tests a leaderboard service that keeps its boards in local files, driven through a game host
 * whose frames deliver the answers. Each test starts from a definitions file written by Define,
 * creates the service with Service, and sends requests through Ok or Answer, which start them on
 * the host and step until the answer arrives. The settable user decides who is writing or viewing,
 * so it is changed before the request it should affect. Warnings collect in one list, which lets
 * tests count them across requests.
 */
using System.Globalization;
using Platform.Hosting;
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class LocalHeadsetLeaderboardServiceTests : IDisposable
{
    private const string Key = "score-board";

    private readonly string _folder = Directory.CreateTempSubdirectory("vorlen-leaderboards-").FullName;
    private readonly GameHost _host = GameHost.Create();
    private readonly SettableUser _user = new();
    private readonly List<string> _warnings = [];

    /// <summary>
    /// Each test starts with one valid board definition; tests that need other rules overwrite the
    /// file before creating their service.
    /// </summary>
    public LocalHeadsetLeaderboardServiceTests() => Define("descending", "best", "earlierWrite");

    private string DefinitionsPath => Path.Combine(_folder, LeaderboardDefinitions.FileName);

    /// <summary>
    /// Nothing here creates this folder ahead of time, so its absence after a request proves that
    /// the service wrote nothing.
    /// </summary>
    private string BoardsFolder => Path.Combine(_folder, "data", LocalHeadsetLeaderboardService.FolderName);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// In the fifth case user 1 writes 50, 10 and 50 again. The 10 is worse and the second 50 only
    /// equal, so the first write stands and user 1 stays ahead of user 2, who tied later. In the
    /// ascending case lower is better, so 60 does not replace 50.
    /// </summary>
    [Theory]
    // user:score, in the order written; the board from the top.
    [InlineData("descending", "best", "earlierWrite", "1:50 2:70 3:60", "2:70 3:60 1:50")]
    [InlineData("descending", "best", "earlierWrite", "1:50 1:40 1:80", "1:80")]
    [InlineData("descending", "best", "earlierWrite", "1:50 2:50 3:50", "1:50 2:50 3:50")]
    [InlineData("descending", "best", "laterWrite", "1:50 2:50 3:50", "3:50 2:50 1:50")]
    [InlineData("descending", "best", "earlierWrite", "1:50 2:50 1:10 1:50", "1:50 2:50")]
    [InlineData("descending", "latest", "earlierWrite", "1:50 1:40", "1:40")]
    [InlineData("ascending", "best", "earlierWrite", "1:50 2:30 1:60", "2:30 1:50")]
    public void The_board_orders_by_its_rule_keeps_each_users_best_and_breaks_ties_by_the_order_of_writes(string sort, string keep, string ties, string writes, string expected)
    {
        Define(sort, keep, ties);
        using var service = Service();
        foreach (var (user, score) in Pairs(writes))
        {
            // The service asks the user service who is writing, so the id must be set before each
            // request.
            _user.Id = user;
            Ok(() => service.WriteEntry(Key, score));
        }

        var top = Ok(() => service.GetEntries(Key, 10, LeaderboardStartAt.Top));
        Assert.Equal(expected, string.Join(' ', top.Entries.Select(static e => Invariant($"{e.User.Id}:{e.Score}"))));
        // Ranks run 1, 2, 3 without gaps or repeats, even where scores are tied.
        Assert.Equal(Enumerable.Range(1, top.Entries.Count), top.Entries.Select(static e => e.Rank));
        Assert.Equal((ulong)top.Entries.Count, top.TotalCount);
    }

    [Fact]
    public void A_write_answers_whether_the_entry_changed_and_a_forced_one_replaces_a_better_score()
    {
        using var service = Service();

        Assert.True(Ok(() => service.WriteEntry(Key, 100)).DidUpdate);
        Assert.False(Ok(() => service.WriteEntry(Key, 90)).DidUpdate);
        // An equal score counts as no improvement, so it leaves the entry, and with it the place
        // in a tie, unchanged.
        Assert.False(Ok(() => service.WriteEntry(Key, 100)).DidUpdate);
        var forced = Ok(() => service.WriteEntry(Key, 20, forceUpdate: true));

        Assert.Equal(new HeadsetLeaderboardUpdate(true, 1), forced);
        Assert.Equal(20, Ok(() => service.GetEntries(Key, 1, LeaderboardStartAt.Top)).Entries[0].Score);
    }

    [Fact]
    public void Reads_by_ids_after_a_rank_around_the_user_and_past_the_end_each_give_their_rows_and_the_boards_total()
    {
        using var service = Service();
        // Users 1 to 25, user n scoring 1000 - n: rank n is user n.
        for (ulong n = 1; n <= 25; n++)
        {
            _user.Id = n;
            Ok(() => service.WriteEntry(Key, 1000 - (long)n));
        }

        _user.Id = 14;
        // The ids are given out of order and 99 has no entry: the rows come back by rank, and the
        // missing user is left out without an error.
        var byIds = Ok(() => service.GetEntriesByIds(Key, 10, LeaderboardStartAt.Top, [20, 3, 99]));
        var afterTen = Ok(() => service.GetEntriesAfterRank(Key, 10, 10));
        // Only ranks 21 to 25 remain after 20, so a limit of 10 gives a short page; after rank 25
        // the page is empty but still a success.
        var lastPage = Ok(() => service.GetEntriesAfterRank(Key, 10, 20));
        var pastTheEnd = Ok(() => service.GetEntriesAfterRank(Key, 10, 25));
        // Five rows centred on rank 14 are 12 to 16.
        var around = Ok(() => service.GetEntries(Key, 5, LeaderboardStartAt.CenteredOnViewer));
        _user.Id = 2;
        // Centring on rank 2 would begin at rank 0, so the window slides down to 1 to 5 and stays
        // full.
        var aroundTheTop = Ok(() => service.GetEntries(Key, 5, LeaderboardStartAt.CenteredOnViewer));
        _user.Id = 77;
        // User 77 never wrote, so there is no rank to centre on and the rows start from the top.
        var withoutEntry = Ok(() => service.GetEntries(Key, 3, LeaderboardStartAt.CenteredOnViewer));

        Assert.Equal([3, 20], byIds.Entries.Select(static e => e.Rank));
        Assert.Equal(Enumerable.Range(11, 10), afterTen.Entries.Select(static e => e.Rank));
        Assert.Equal(Enumerable.Range(21, 5), lastPage.Entries.Select(static e => e.Rank));
        Assert.Empty(pastTheEnd.Entries);
        Assert.Equal(Enumerable.Range(12, 5), around.Entries.Select(static e => e.Rank));
        Assert.Equal(Enumerable.Range(1, 5), aroundTheTop.Entries.Select(static e => e.Rank));
        Assert.Equal([1, 2, 3], withoutEntry.Entries.Select(static e => e.Rank));
        // The total is the size of the whole board, 25, however few rows a read returns.
        Assert.All([byIds, afterTen, lastPage, pastTheEnd, around, aroundTheTop, withoutEntry], static list => Assert.Equal(25UL, list.TotalCount));
        Assert.Equal("user 20", byIds.Entries[1].User.DisplayName);
    }

    [Fact]
    public void A_board_is_one_file_written_whole_and_read_back_by_another_run_with_its_ties_kept()
    {
        // The first service is disposed before the second opens the same folder, which imitates
        // two runs one after the other.
        using (var first = Service())
        {
            _user.Id = 1;
            Ok(() => first.WriteEntry(Key, 500, new byte[] { 7, 8 }));
            _user.Id = 2;
            Ok(() => first.WriteEntry(Key, 500));
        }

        // The exact list also rules out a temporary file left behind by the writes.
        Assert.Equal([Key + ".json"], Directory.GetFiles(BoardsFolder).Select(Path.GetFileName));
        using var second = Service();
        _user.Id = 3;
        // A third equal score from the new run must rank last. That holds only if the write order
        // is stored with the board and counting continues from it; starting again at zero would
        // disturb the tie.
        Ok(() => second.WriteEntry(Key, 500));
        var top = Ok(() => second.GetEntries(Key, 10, LeaderboardStartAt.Top));

        Assert.Equal([1UL, 2UL, 3UL], top.Entries.Select(static e => e.User.Id));
        Assert.Equal([7, 8], top.Entries[0].ExtraData.ToArray());
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Beyond plain non-JSON, these are well-formed texts that break a rule: a user listed twice,
    /// an unknown property, an unsupported version, a user id of 0, and a repeated property. Each
    /// must condemn the whole file, not just the entry at fault.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "version": 1, "nextWrite": 2, "entries": [ { "userId": 5, "displayName": "a", "score": 1, "write": 0 }, { "userId": 5, "displayName": "b", "score": 2, "write": 1 } ] }""")]
    [InlineData("""{ "version": 1, "nextWrite": 1, "entries": [ { "userId": 5, "displayName": "a", "score": 1, "write": 0, "admin": true } ] }""")]
    [InlineData("""{ "version": 9, "nextWrite": 1, "entries": [] }""")]
    [InlineData("""{ "version": 1, "nextWrite": 1, "entries": [ { "userId": 0, "displayName": "a", "score": 1, "write": 0 } ] }""")]
    [InlineData("""{ "version": 1, "nextWrite": 1, "version": 1, "entries": [] }""")]
    public void A_damaged_board_is_set_aside_with_one_warning_and_the_board_starts_empty_and_writable(string content)
    {
        Directory.CreateDirectory(BoardsFolder);
        var path = Path.Combine(BoardsFolder, Key + ".json");
        File.WriteAllText(path, content);
        using var service = Service();

        var top = Ok(() => service.GetEntries(Key, 10, LeaderboardStartAt.Top));
        // The repeated read must find an empty board without reporting the damage a second time.
        Ok(() => service.GetEntries(Key, 10, LeaderboardStartAt.Top));
        Assert.True(Ok(() => service.WriteEntry(Key, 42)).DidUpdate);

        Assert.Empty(top.Entries);
        var warning = Assert.Single(_warnings);
        Assert.Contains("damaged", warning, StringComparison.Ordinal);
        // The damaged file is renamed, not deleted, with its text unchanged, while the new board
        // takes over the old path.
        var aside = Assert.Single(Directory.GetFiles(BoardsFolder), f => f != path);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains("42", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_board_file_past_the_size_cap_is_set_aside_unread()
    {
        Directory.CreateDirectory(BoardsFolder);
        var path = Path.Combine(BoardsFolder, Key + ".json");
        using (var file = File.Create(path))
        {
            // One byte past the cap is the smallest size that must be refused; setting the length
            // avoids building the content in memory.
            file.SetLength(LocalHeadsetLeaderboardService.MaxBoardBytes + 1);
        }

        using var service = Service();

        Assert.Empty(Ok(() => service.GetEntries(Key, 10, LeaderboardStartAt.Top)).Entries);
        Assert.Single(_warnings);
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_definition_whose_key_cannot_be_a_file_name_refuses_every_board_with_one_warning_and_writes_nothing(string key)
    {
        File.WriteAllText(DefinitionsPath, $$"""{ "leaderboards": [ { "key": "{{key}}", "sortOrder": "descending", "keep": "best", "ties": "earlierWrite" } ] }""");
        using var service = Service();

        // Both a read and a write are tried, yet only one warning may result, so the bad
        // definitions are reported once and not per request.
        var read = Answer(() => service.GetEntries(key, 10, LeaderboardStartAt.Top));
        var write = Answer(() => service.WriteEntry(key, 1));

        Assert.True(read.IsError);
        Assert.True(write.IsError);
        Assert.Contains("key", Assert.Single(_warnings), StringComparison.Ordinal);
        Assert.False(Directory.Exists(BoardsFolder));
        // This is where "../outside" would land if the key were joined to the boards folder
        // unchecked.
        Assert.False(File.Exists(Path.Combine(_folder, "data", "outside.json")));
    }

    /// <summary>
    /// The limits 0 and MaxLimit + 1 lie just outside the accepted range, on a board that does
    /// exist, so only the limit can cause the error.
    /// </summary>
    [Theory]
    [InlineData("other-board", 10)]
    [InlineData(Key, 0)]
    [InlineData(Key, LocalHeadsetLeaderboardService.MaxLimit + 1)]
    public void An_unknown_board_or_a_bad_limit_is_an_error_answer_not_a_throw(string key, int limit)
    {
        using var service = Service();

        var answer = Answer(() => service.GetEntries(key, limit, LeaderboardStartAt.Top));

        Assert.True(answer.IsError);
        Assert.False(string.IsNullOrEmpty(answer.ErrorMessage));
    }

    [Fact]
    public void Injected_faults_fail_the_next_requests_delay_every_answer_or_leave_it_unanswered_until_disposed()
    {
        // There is no using here because disposing is itself a step of the test, checked below.
        var service = Service();
        service.FailNextRequests(2);
        // The array is filled in order and each Answer waits for its result, so these two use up
        // the injected failures before the third request starts.
        var failed = new[] { Answer(() => service.WriteEntry(Key, 1)), Answer(() => service.WriteEntry(Key, 1)) };
        var third = Answer(() => service.WriteEntry(Key, 1));

        service.DelayFrames = 5;
        var delayed = _host.Run(() => service.GetEntries(Key, 1, LeaderboardStartAt.Top));
        // After exactly the delay the answer is still pending; two more frames cover its delivery.
        _host.Step(5);
        Assert.False(delayed.IsCompleted);
        _host.Step(2);
        Assert.True(delayed.IsCompleted);

        service.DelayFrames = 0;
        service.NeverAnswer = true;
        var silent = _host.Run(() => service.GetEntries(Key, 1, LeaderboardStartAt.Top));
        _host.Step(300);
        Assert.False(silent.IsCompleted);
        // Disposing must complete the pending request with an error, or a caller awaiting it would
        // hang for good.
        service.Dispose();
        _host.Step(1);

        Assert.All(failed, static a => Assert.Equal(LocalHeadsetLeaderboardService.UnreachableMessage, a.ErrorMessage));
        Assert.False(third.IsError);
        Assert.True(silent.IsCompleted && silent.Result.IsError);
        // Two failed, one successful, one delayed and one unanswered request make five: injected
        // failures are counted too.
        Assert.Equal(5, service.RequestCount);
    }

    [Fact]
    public void Without_a_logged_in_user_a_write_is_an_error_and_the_board_is_untouched()
    {
        using var service = Service();
        _user.Fails = true;

        Assert.True(Answer(() => service.WriteEntry(Key, 10)).IsError);
        // Reading needs no logged-in user here, and it must not create the boards folder either.
        Assert.Empty(Ok(() => service.GetEntries(Key, 10, LeaderboardStartAt.Top)).Entries);
        Assert.False(Directory.Exists(BoardsFolder));
    }

    /// <summary>
    /// Turns "1:50 2:70" into (1, 50) and (2, 70), in writing order; a malformed pair throws and
    /// fails the test.
    /// </summary>
    private static IEnumerable<(ulong User, long Score)> Pairs(string writes)
        => writes.Split(' ').Select(static w => w.Split(':')).Select(static p => (ulong.Parse(p[0], CultureInfo.InvariantCulture), long.Parse(p[1], CultureInfo.InvariantCulture)));

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private void Define(string sort, string keep, string ties)
        => File.WriteAllText(DefinitionsPath, $$"""{ "leaderboards": [ { "key": "{{Key}}", "sortOrder": "{{sort}}", "keep": "{{keep}}", "ties": "{{ties}}" } ] }""");

    /// <summary>
    /// Each call builds a new service over the same files, user and warning list, so state passes
    /// between two of them only through the disk.
    /// </summary>
    private LocalHeadsetLeaderboardService Service() => new(DefinitionsPath, BoardsFolder, _user, warn: _warnings.Add);

    /// <summary>
    /// For requests that must succeed: an error answer fails the test at once with its own message,
    /// so callers can use the data directly.
    /// </summary>
    private T Ok<T>(Func<Task<HeadsetPlatformMessage<T>>> request)
    {
        var answer = Answer(request);
        Assert.False(answer.IsError, answer.ErrorMessage);
        return answer.Data;
    }

    /// <summary>
    /// Starts the request on the host and insists that it is still pending, which holds the service
    /// to never answering within the request's own frame. It then steps up to 60 frames for the
    /// answer, so injected delays must stay below that.
    /// </summary>
    private HeadsetPlatformMessage<T> Answer<T>(Func<Task<HeadsetPlatformMessage<T>>> start)
    {
        var request = _host.Run(start);
        Assert.False(request.IsCompleted, "The answer came in the frame of its request.");
        return _host.Await(request, maxFrames: 60);
    }

    /// <summary>
    /// Stands in for the headset's login. It answers at once with the Id held at the time of the
    /// call, so a later change does not alter an answer already given; Fails switches it to an
    /// error answer.
    /// </summary>
    private sealed class SettableUser : IHeadsetPlatformService
    {
        public ulong Id { get; set; } = 1;

        public bool Fails { get; set; }

        public bool IsInitialized => true;

        public void Initialize(string? applicationId = null)
        {
        }

        public Task<HeadsetPlatformMessage<HeadsetPlatformUser>> GetLoggedInUserAsync(CancellationToken cancellationToken = default)
            => Task.FromResult(Fails
                ? HeadsetPlatformMessage<HeadsetPlatformUser>.Error("no one is logged in")
                : HeadsetPlatformMessage<HeadsetPlatformUser>.Ok(new HeadsetPlatformUser(Id, Invariant($"user {Id}"))));
    }
}

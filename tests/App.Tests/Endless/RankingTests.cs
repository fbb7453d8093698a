/*
 * Tests the leaderboard from the client up to the screens that show it. The client tests run
 * against a local leaderboard service that stores its data in a temporary folder, with a platform
 * user whose lookup can be made to fail. The dialog and lobby tests replace that client with an
 * in-memory board that records the requested offsets, so paging, retries and reloads can be
 * counted. Requests and views run on one hosted engine at 0.05 s a frame, and the helpers at the
 * end start work on it, step it until a view is ready and press buttons through the pointer.
 */
using System.Globalization;
using App.EndlessDungeon.Rankings;
using App.EndlessDungeon.Results;
using App.CommonGameEvents;
using App.Localizations;
using App.Systems;
using App.Systems.Users;
using App.Tests.Core;
using App.Tests.Localization;
using App.Tests.UI;
using App.UI.Modals;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Services;
using Platform.UI;

namespace App.Tests.Endless;

/// <summary>The Endless Dungeon's leaderboard client over the local service, the rank a post reached, and the ranking dialog's pages and retry.</summary>
public sealed class RankingTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, so scores posted by one test are not found by
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vorlen-endless-ranking-").FullName;
    private readonly GameHost _host;
    private readonly Camera _camera;
    private readonly PlayerModal _modal;
    private readonly ProfileUser _user = new();

    public RankingTests()
    {
        _host = GameHost.Create(o => o.FrameDelta = 0.05);
        _host.Engine.Scenes.CreateScene("Lobby");
        _camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _modal = ModalTestKit.Create(_host, _camera, null, out _);
        GameMaster.Instance.ChangeLocaleTo(LocaleType.English);
    }

    public void Dispose()
    {
        // The host goes first, so nothing it runs is still alive when the folder is deleted.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Rank 0 stands for no entry. So 0 to 7 is a rise (a first entry), 7 to 3 is a rise (a smaller
    /// number is better), and 5 to 0 is none, although 0 is the smaller number.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 7, true)]
    [InlineData(7, 7, false)]
    [InlineData(7, 3, true)]
    [InlineData(3, 7, false)]
    [InlineData(1, 1, false)]
    [InlineData(5, 0, false)]
    public void A_post_raised_the_rank_for_a_first_entry_or_a_smaller_rank_number_and_the_roll_lands_on_the_rank_after(long before, long after, bool raised)
    {
        // The entry after the post comes first in the constructor and the one before it second;
        // swapping them would turn 7 to 3 into a fall.
        var data = new EndlessDungeonResultRankingData(Entry(after), Entry(before), isValid: true);

        Assert.Equal(raised, data.IsUpdatedRank());
        // ResultScore carries the rank after the post and not the entry's score: for a rank of 7
        // it is 7, while the entry scores 100.
        Assert.Equal(after, data.ResultScore);
        Assert.Equal((before, after), (data.BeforeRank, data.AfterRank));
    }

    [Fact]
    public void The_client_reads_no_entry_as_rank_0_posts_a_best_once_and_pages_past_the_end_as_an_empty_page()
    {
        using var service = Service();
        var client = Client(service);

        var none = Ok(() => client.GetMyRank(-1f));
        Assert.Equal(PostScoreResultType.Success, Run(() => client.PostScore(500, -1f)));
        // 400 does not beat the stored 500, so the post is answered as FailedUpdate, which is
        // distinct from Error, and the entry read next still holds 500.
        Assert.Equal(PostScoreResultType.FailedUpdate, Run(() => client.PostScore(400, -1f)));
        var own = Ok(() => client.GetMyRank(-1f));
        // Offset 10 lies beyond the single entry: the request succeeds with no rows, and the total
        // still reports 1.
        var pastTheEnd = Ok(() => client.GetRankings(10, 10, -1f));

        Assert.Equal((0L, -1L, "Alva"), (none.Rank, none.Score, none.UserName));
        Assert.False(none.IsValid);
        Assert.Equal((1L, 500L, "Alva"), (own.Rank, own.Score, own.UserName));
        Assert.Empty(pastTheEnd.Values);
        Assert.Equal(1, pastTheEnd.TotalCountOnServer);
    }

    [Fact]
    public void A_failing_service_or_user_lookup_is_an_error_of_the_client_and_nothing_is_written()
    {
        using var service = Service();
        var client = Client(service);
        // Three failures are queued, for the three requests that follow.
        service.FailNextRequests(3);

        Assert.False(Run(() => client.GetMyRank(-1f)).IsOk(out _));
        Assert.False(Run(() => client.GetRankings(0, 10, -1f)).IsOk(out _));
        Assert.Equal(PostScoreResultType.Error, Run(() => client.PostScore(10, -1f)));
        _user.Fails = true;
        // The failing lookup is tried on a new client here and on the one already used in the next
        // line, so both have to report it as an error.
        Assert.False(Run(() => Client(service).GetMyRank(-1f)).IsOk(out _));
        Assert.Equal(PostScoreResultType.Error, Run(() => client.PostScore(10, -1f)));

        _user.Fails = false;
        // With the service and the user working again, a total of 0 shows that neither failed post
        // left an entry behind.
        Assert.Equal(0, Ok(() => client.GetRankings(0, 10, -1f)).TotalCountOnServer);
    }

    [Fact]
    public void A_service_that_never_answers_times_out_on_the_games_scaled_time_and_a_stopped_clock_waits()
    {
        using var service = Service();
        var client = Client(service);
        service.NeverAnswer = true;

        // The limit is 2 s: the request is still pending after 1.5 s and has ended as an error
        // after 2.5 s.
        var page = _host.Run(() => client.GetRankings(0, 10, 2f).AsTask());
        _host.StepSeconds(1.5);
        Assert.False(page.IsCompleted);
        _host.StepSeconds(1);
        Assert.True(page.IsCompleted);
        Assert.False(page.Result.IsOk(out _));

        // Focus lost: the scale is 0 and the wait stands still with the game.
        _host.Engine.Time.TimeScale = 0f;
        // Five seconds of frames pass against a limit of 1 s, but at scale 0 none of them count
        // towards it.
        var post = _host.Run(() => client.PostScore(10, 1f).AsTask());
        _host.StepSeconds(5);
        Assert.False(post.IsCompleted);
        _host.Engine.Time.TimeScale = 1f;
        // 60 frames are 3 s at normal scale, enough for the whole 1 s limit to run out after the
        // clock starts again.
        Assert.Equal(PostScoreResultType.Error, _host.Await(post, maxFrames: 60));
    }

    /// <summary>
    /// 20 is the edge case: two full pages, where next must be off on the second and not lead to an
    /// empty third. 25 leaves five rows on its last page, and 9 never fills the first.
    /// </summary>
    [Theory]
    [InlineData(20, 2)]
    [InlineData(25, 3)]
    [InlineData(9, 1)]
    public void The_ranking_dialog_pages_ten_rows_at_a_time_and_next_stops_at_the_last_page_that_holds_entries(int total, int pages)
    {
        var board = new BoardClient { Count = total, OwnRank = 4 };
        var (dialog, run) = OpenRanking(board, shouldRetry: false);

        for (var page = 0; page < pages; page++)
        {
            // The page index, rows and buttons are read only once loading has finished.
            WaitIdle(dialog);
            Assert.Equal(page, dialog.CurrentPageIndex);
            // Ranks start at 1, so page 2 (the third) opens with rank 21.
            Assert.Equal(Rank((page * 10) + 1), dialog.Viewers[0].RankText!.Content);
            Assert.Equal(page < pages - 1, dialog.NextButton!.Interactable);
            Assert.Equal(page > 0, dialog.PrevButton!.Interactable);
            if (page < pages - 1)
            {
                Press(dialog.NextButton);
            }
        }

        // Rows in use on the last page: 25 entries on 3 pages give 25 - 20 = 5. The viewers after
        // them must be blank and hold nothing from the page before.
        var filled = total - ((pages - 1) * 10);
        Assert.All(dialog.Viewers.Take(filled), static v => Assert.NotEqual(string.Empty, v.RankText!.Content));
        Assert.All(dialog.Viewers.Skip(filled), static v => Assert.Equal(string.Empty, v.RankText!.Content));
        Assert.Equal(Rank(4), dialog.OwnRankingViewer!.RankText!.Content);

        // Next, not interactable on the last page, does nothing; a reload goes back to the first page.
        Press(dialog.NextButton!);
        Assert.Equal(pages - 1, dialog.CurrentPageIndex);
        Press(dialog.ReloadButton!);
        WaitIdle(dialog);
        Assert.Equal(0, dialog.CurrentPageIndex);
        // One request per page and one for the reload, so 25 entries give 0, 10, 20, 0. An extra
        // offset would mean the press on the disabled button had asked for a page.
        Assert.Equal([.. Enumerable.Range(0, pages).Select(static p => (ulong)p * 10), 0UL], board.Offsets);

        Press(dialog.CloseButton!);
        Assert.True(run.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ranking_that_cannot_be_read_offers_the_retry_panel_until_a_read_succeeds_or_the_player_closes_it(bool retry)
    {
        // The first read fails, and so does the retry loop's own before it asks, and the first retry.
        var board = new BoardClient { Count = 12, FailPages = 3 };
        var (dialog, run) = OpenRanking(board, shouldRetry: true);
        var panel = dialog.ErrorDialog!;

        // The panel appears only after two failed reads, which is why closing it at once leaves
        // exactly two offsets recorded.
        _host.StepUntil(() => panel.ReloadButton!.GameObject.ActiveInHierarchy, 100);
        if (!retry)
        {
            Press(panel.CloseButton!);
            Assert.True(run.IsCompletedSuccessfully);
            Assert.Equal(2, board.Offsets.Count);
            return;
        }

        Press(panel.ReloadButton!);
        _host.StepUntil(() => panel.ReloadButton!.GameObject.ActiveInHierarchy, 100);
        Press(panel.ReloadButton!);
        WaitIdle(dialog);

        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(Rank(1), dialog.Viewers[0].RankText!.Content);
        Assert.True(dialog.NextButton!.Interactable);
        // Three failed reads and the one that succeeded. With 12 entries there is a second page,
        // so next is on again.
        Assert.Equal(4, board.Offsets.Count);
        Press(dialog.CloseButton!);
        Assert.True(run.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_lobby_opens_on_its_rules_the_first_time_and_each_return_to_its_root_leaves_one_row_loop_running()
    {
        var board = new BoardClient { Count = 12, OwnRank = 4 };
        // A new event master has not recorded the tutorial as shown, which makes the lobby open on
        // its rules.
        var events = new CommonGameEventMaster();
        var lobby = EndlessScreens.Lobby(_modal, board, events);
        var run = _host.Run(() => lobby.StartProcess(CancellationToken.None).AsTask());

        Press(Shown<EndlessDungeonDescriptionDialog>(static d => d.AcceptButton).AcceptButton!);
        Assert.True(events.EndlessDungeonEventManager.CurrentProgress.IsShowedTutorial);
        var root = Shown<EndlessDungeonLobbyRootView>(static r => r.ShowDescriptionButton);
        // The rules are opened twice, because a page-turning loop left over from one opening shows
        // itself only in a later one.
        for (var i = 0; i < 2; i++)
        {
            Press(root.ShowDescriptionButton!);
            var rules = Shown<EndlessDungeonDescriptionDialog>(static d => d.AcceptButton);

            // One press of next turns one page: a loop left from an earlier opening would turn another.
            Press(rules.NextButton!);
            Assert.Equal(1, rules.CurrentPageIndex);
            Press(rules.AcceptButton!);
            // Used only to wait: the root's button has to be pressable again before the next round
            // presses it.
            Shown<EndlessDungeonLobbyRootView>(static r => r.ShowDescriptionButton);
        }

        Press(root.ShowRankingButton!);
        var ranking = Shown<EndlessDungeonRankingDialog>(static d => d.CloseButton);
        WaitIdle(ranking);
        Press(ranking.CloseButton!);
        Shown<EndlessDungeonLobbyRootView>(static r => r.ShowDescriptionButton);

        // Five returns to the root, five loops started; a reload reads the own row once, as only the last one runs.
        Assert.Equal(5, root.StartedRenderLoops);
        _host.Step(5);
        // The baseline is taken after a few frames, so reads caused by the return to the root are
        // not counted as part of the reload.
        var reads = board.OwnReads;
        Press(root.ReloadButton!);
        _host.Step(5);
        Assert.Equal(reads + 1, board.OwnReads);
        Assert.Equal(Rank(4), root.RankingViewer!.RankText!.Content);

        Press(root.EnterDungeonButton!);
        Press(Shown<EndlessDungeonEnterConfirmDialog>(static d => d.AcceptButton).AcceptButton!);
        // The lobby's process ends with true once entry is confirmed, and its session must be
        // closed by then.
        Assert.True(_host.Await(run, maxFrames: 100));
        Assert.False(_modal.CommonViewController.IsSessionOpen);
    }

    /// <summary>
    /// Taken from the enum itself, so a language added there is tested without a change here.
    /// </summary>
    public static TheoryData<LocaleType> Languages => [.. Enum.GetValues<LocaleType>()];

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_lobby_s_rules_root_rankings_and_entry_question_fit_in_every_language(LocaleType language)
    {
        _host.Run(() => GameMaster.Instance.ChangeLocaleTo(language));
        var board = new BoardClient { Count = 12, OwnRank = 4 };
        var lobby = EndlessScreens.Lobby(_modal, board, new CommonGameEventMaster());
        // The task is not awaited: the test ends on the entry question with the lobby still open,
        // and Dispose takes down the host.
        _host.Run(() => lobby.StartProcess(CancellationToken.None).AsTask());
        // Faults are gathered over the whole walk and asserted once at the end, so a single run
        // names every view that does not fit, with its place.
        var faults = new List<string>();
        void Check(Component view, string where) => faults.AddRange(ViewLayoutFaults.Of(ViewLayoutFaults.PanelOf(view)).Select(f => $"{where}: {f}"));

        var rules = Shown<EndlessDungeonDescriptionDialog>(static d => d.AcceptButton);
        for (var page = 0; page < 4; page++)
        {
            // 30 frames are 1.5 s, which lets the page settle before its layout is measured.
            _host.Step(30);
            Check(rules, $"rules page {page + 1}");
            Press(rules.NextButton!);
        }

        Press(rules.AcceptButton!);
        var root = Shown<EndlessDungeonLobbyRootView>(static r => r.ShowDescriptionButton);
        _host.Step(5);
        Check(root, "root");
        Press(root.ShowRankingButton!);
        var ranking = Shown<EndlessDungeonRankingDialog>(static d => d.CloseButton);
        WaitIdle(ranking);
        Check(ranking, "rankings");
        Press(ranking.CloseButton!);
        Press(Shown<EndlessDungeonLobbyRootView>(static r => r.ShowDescriptionButton).EnterDungeonButton!);
        Check(Shown<EndlessDungeonEnterConfirmDialog>(static d => d.AcceptButton), "entry question");
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Distinct()));
    }


    /// <summary>
    /// Rank 0 is paired with score -1, the same shape the client gives a user without an entry.
    /// </summary>
    private static EndlessDungeonRankingEntry Entry(long rank) => rank == 0 ? new(0, "Alva", -1) : new(rank, "Alva", 100);

    private static string Rank(long rank) => LocaleNumbers.Whole(rank);

    /// <summary>
    /// Board definitions come from the content folder, while entries are written under the test's
    /// temporary folder.
    /// </summary>
    private LocalHeadsetLeaderboardService Service()
        => new(Path.Combine(ContentAssets.Root, "services", LeaderboardDefinitions.FileName), Path.Combine(_folder, LocalHeadsetLeaderboardService.FolderName), _user);

    private EndlessDungeonOculusRankingClient Client(LocalHeadsetLeaderboardService service) => new(new OculusPlatformManager(_user), service);

    /// <summary>
    /// For requests that must succeed: the assertion comes first, so a failed request never hands
    /// on an unset value.
    /// </summary>
    private T Ok<T>(Func<ValueTask<Result<T>>> request)
    {
        Assert.True(Run(request).IsOk(out var value));
        return value;
    }

    /// <summary>
    /// Starts the request on the host and steps frames until it ends, for at most 600 frames, or 30
    /// s of game time.
    /// </summary>
    private T Run<T>(Func<ValueTask<T>> request) => _host.Await(_host.Run(() => request().AsTask()), maxFrames: 600);

    /// <summary>
    /// Opens the dialog in a session of its own and returns while its process is still running. The
    /// returned task ends only after the handle and then the session are disposed, so awaiting it
    /// also covers the closing.
    /// </summary>
    private (EndlessDungeonRankingDialog Dialog, Task Run) OpenRanking(BoardClient board, bool shouldRetry)
    {
        var session = _modal.CommonViewController.BeginSession()
            .AddDialogue<EndlessDungeonRankingDialog>(EndlessScreens.Views.RankingDialog, out var handle)
            .Build();
        handle.Show();
        var dialog = handle.DialogueView;
        var run = _host.Run(async () =>
        {
            using (session)
            using (handle)
            {
                await dialog.StartProcess(new EndlessDungeonRankingServerGateway(board), shouldRetry, CancellationToken.None);
            }
        });
        _host.Step(2);
        return (dialog, run);
    }

    // The first view of its type whose button shows and takes presses.
    private T Shown<T>(Func<T, Button?> button)
        where T : Component
    {
        // A view that exists but whose button is hidden or disabled does not count, so callers can
        // press the button as soon as they get the view.
        T? Find() => _host.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<T>()).FirstOrDefault(v => !v.IsDestroyed && button(v) is { Interactable: true, GameObject.ActiveInHierarchy: true });
        _host.StepUntil(() => _host.Run(Find) is not null, 200);
        return _host.Run(Find)!;
    }

    /// <summary>
    /// Both signs are needed: the reload button takes presses again and the loading icon is gone.
    /// </summary>
    private void WaitIdle(EndlessDungeonRankingDialog dialog)
        => _host.StepUntil(() => dialog.ReloadButton!.Interactable && !dialog.LoadingIconObject!.ActiveSelf, 100);

    /// <summary>
    /// Goes through the pointer on the button's canvas and does not call its handler, so a disabled
    /// button gets the press as it would from a player.
    /// </summary>
    private void Press(Button button) => UiPointer.Press(_host, _camera, button.GetComponentInParent<Canvas>()!, button);

    /// <summary>A board of <see cref="Count"/> entries, rank n scoring 1000 − n, answering at once; the first pages can fail.</summary>
    private sealed class BoardClient : IEndlessDungeonRankingServerClient
    {
        public int Count { get; init; }

        /// <summary>
        /// 0 means the player has no entry.
        /// </summary>
        public long OwnRank { get; init; }

        /// <summary>
        /// Number of page reads still to fail. Each failing read lowers it by one; reads of the own
        /// rank are not affected.
        /// </summary>
        public int FailPages { get; set; }

        /// <summary>
        /// Filled before the failure check, so failed reads are in it too.
        /// </summary>
        public List<ulong> Offsets { get; } = [];

        public int OwnReads { get; private set; }

        public ValueTask<Result<EndlessDungeonRankingEntry>> GetMyRank(float timeoutSecond)
        {
            OwnReads++;
            return ValueTask.FromResult(Result<EndlessDungeonRankingEntry>.Ok(OwnRank == 0 ? new(0, "Alva", -1) : new(OwnRank, "Alva", 1000 - OwnRank)));
        }

        public ValueTask<Result<EndlessDungeonRankingEntryList>> GetRankings(ulong offsetRank, int count, float timeoutSecond)
        {
            Offsets.Add(offsetRank);
            if (FailPages > 0)
            {
                FailPages--;
                return ValueTask.FromResult(Result<EndlessDungeonRankingEntryList>.Err());
            }

            // Clamps the page to the entries that exist. With 25 entries, offset 20 and count 10
            // give min(10, 5) = 5 rows, ranks 21 to 25; offset 30 gives -5, raised to 0, since
            // Range throws on a negative count.
            var rows = Enumerable.Range((int)offsetRank + 1, Math.Max(0, Math.Min(count, Count - (int)offsetRank)))
                .Select(static r => new EndlessDungeonRankingEntry(r, "Player " + r.ToString(CultureInfo.InvariantCulture), 1000 - r))
                .ToArray();
            return ValueTask.FromResult(Result<EndlessDungeonRankingEntryList>.Ok(new EndlessDungeonRankingEntryList(rows, Count)));
        }

        public ValueTask<PostScoreResultType> PostScore(int score, float timeoutSecond) => ValueTask.FromResult(PostScoreResultType.Success);
    }

    /// <summary>
    /// A logged-in user held in memory. Fails is read on each lookup, so a test can switch it
    /// between requests on the same instance.
    /// </summary>
    private sealed class ProfileUser : IHeadsetPlatformService
    {
        public bool Fails { get; set; }

        public bool IsInitialized => true;

        public void Initialize(string? applicationId = null)
        {
        }

        public Task<HeadsetPlatformMessage<HeadsetPlatformUser>> GetLoggedInUserAsync(CancellationToken cancellationToken = default)
            => Task.FromResult(Fails
                ? HeadsetPlatformMessage<HeadsetPlatformUser>.Error("no one is logged in")
                : HeadsetPlatformMessage<HeadsetPlatformUser>.Ok(new HeadsetPlatformUser(4242, "Alva")));
    }
}

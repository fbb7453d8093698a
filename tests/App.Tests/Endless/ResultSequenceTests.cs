/*
 * Plays a run's result through the lobby sequence: the result view, the post with its error page,
 * the rank roll and the ranking. The shared rig holds the score, the stored best and a scripted
 * ranking client; a test fills these first, since the sequence takes its answers from them as it
 * goes. Start registers the result in the loaded chain and takes it out again as the lobby would,
 * then the helpers wait for each view and press Enter or a button to move on. What was saved,
 * posted and recorded by the executor is checked afterwards.
 */
using App.Dungeons;
using App.EndlessDungeon.Rankings;
using App.EndlessDungeon.Results;
using App.Tests.Core;
using App.UI.Modals;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Endless;

/// <summary>A run's result in the lobby: the best kept, the post and its error page, the rank roll, the ranking, and what becomes of a failing view or a dropped result.</summary>
public sealed class ResultSequenceTests : IDisposable
{
    private readonly EndlessRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// One action point is worth 500 here, so a best of 499 is beaten and one of 500 is only
    /// equalled, which does not count as new. FailedUpdate still leads to the roll with valid data;
    /// only Error brings up the page that asks again.
    /// </summary>
    [Theory]
    // Best before, the post's answers, the own rank before and after: the best kept, the rank data, the rank raised.
    [InlineData(499, "Success", 0, 3, true, true)]
    [InlineData(500, "FailedUpdate", 2, 2, false, false)]
    [InlineData(499, "Error Success", 4, 2, true, true)]
    public void The_result_keeps_a_new_best_before_posting_and_rolls_to_the_rank_the_post_reached(int best, string posts, long before, long after, bool kept, bool raised)
    {
        _rig.Store.Stored = best;
        _rig.Score.AddRemainActionPoint(1);
        // Answers are used up in order: "Error Success" fails the first post and accepts the one
        // sent from the error page.
        foreach (var answer in posts.Split(' '))
        {
            _rig.Ranking.PostAnswers.Enqueue(Enum.Parse<PostScoreResultType>(answer));
        }

        // The first own entry answers the read before the post and the second the read after it,
        // so the order sets the direction of the roll.
        _rig.Ranking.OwnEntries.Enqueue(Own(before));
        _rig.Ranking.OwnEntries.Enqueue(Own(after));
        _rig.Ranking.Page = new EndlessDungeonRankingEntryList([Own(after)], 5);
        var run = Start();

        PressOk(() => Find<EndlessDungeonResultRootView>()?.OkInputPrompt);
        // Checked directly after the result view is confirmed, before the error page is answered,
        // so the best is already stored while the post may still fail.
        Assert.Equal(kept ? [500] : [], _rig.Store.Saves);
        if (posts.StartsWith("Error", StringComparison.Ordinal))
        {
            _rig.Host.StepUntil(() => Find<EndlessDungeonResultSendScoreDialog>() is { AttentionPage.ActiveInHierarchy: true }, 100);
            Press(Find<EndlessDungeonResultSendScoreDialog>()!.AcceptButton!);
        }

        PressOk(() => Find<EndlessDungeonResultRankingRollDialog>()?.OkInputAttention);
        var ranking = WaitRanking();
        Assert.Equal(Rank(after), ranking.Viewers[0].RankText!.Content);
        Press(ranking.CloseButton!);

        Assert.True(_rig.Host.Await(run, maxFrames: 100));
        var data = _rig.Executor.LastRankingData!.Value;
        Assert.Equal((true, before, after, raised), (data.IsValid, data.BeforeRank, data.AfterRank, data.IsUpdatedRank()));
        // One post per scripted answer, each with the same score: the retry sends 500 again.
        Assert.Equal(Enumerable.Repeat(500, posts.Split(' ').Length), _rig.Ranking.Posts.Select(static p => p.Score));
        Assert.Equal(kept, _rig.Executor.LastResult!.Value.IsUpdated);
        Assert.Null(_rig.Executor.LastFailure);
    }

    [Fact]
    public void A_post_given_up_on_its_error_page_skips_the_roll_and_the_best_is_kept_all_the_same()
    {
        _rig.Score.AddRemainActionPoint(2);
        _rig.Ranking.PostAnswer = PostScoreResultType.Error;
        // One own entry is scripted, for the rank before the post; giving up leaves no rank after
        // it to show.
        _rig.Ranking.OwnEntries.Enqueue(Own(0));
        _rig.Ranking.Page = new EndlessDungeonRankingEntryList([], 0);
        var run = Start();

        PressOk(() => Find<EndlessDungeonResultRootView>()?.OkInputPrompt);
        _rig.Host.StepUntil(() => Find<EndlessDungeonResultSendScoreDialog>() is { AttentionPage.ActiveInHierarchy: true }, 100);
        Press(Find<EndlessDungeonResultSendScoreDialog>()!.CancelButton!);
        var ranking = WaitRanking();
        // The ranking is already open and idle at this point, so the roll was passed over and is
        // not merely late.
        Assert.Null(Find<EndlessDungeonResultRankingRollDialog>());
        Press(ranking.CloseButton!);

        Assert.True(_rig.Host.Await(run, maxFrames: 100));
        // The ranking data is still recorded, but marked as not valid, and two action points were
        // saved as a best of 1000.
        Assert.False(_rig.Executor.LastRankingData!.Value.IsValid);
        Assert.Equal([1000], _rig.Store.Saves);
        Assert.Single(_rig.Ranking.Posts);
    }

    [Fact]
    public void A_view_that_fails_to_load_is_reported_lifts_the_blinder_and_lets_the_lobby_go_on()
    {
        // Only the result view's template throws when it is built. The other views are the usual
        // ones, so the failure comes at the very start of the sequence.
        var broken = _rig.Host.Run(() =>
        {
            var modal = UI.ModalTestKit.Create(_rig.Host, Camera(), laser: null, out _);
            return new EndlessDungeonResultSequenceInterceptor(
                new ModalViewTemplate<EndlessDungeonResultRootView>(GameObjectTemplate.FromBuilder("Broken", static _ => throw new InvalidOperationException("the result view is broken"))),
                new ModalViewTemplate<EndlessDungeonResultSendScoreDialog>(EndlessScreens.Views.SendScoreDialog),
                new ModalViewTemplate<EndlessDungeonRankingDialog>(EndlessScreens.Views.RankingDialog),
                new ModalViewTemplate<EndlessDungeonResultRankingRollDialog>(EndlessScreens.Views.RankingRollDialog),
                modal,
                UI.ModalTestKit.SystemInput(_rig.Host.Engine),
                new EndlessDungeonRankingServerGateway(_rig.Ranking),
                _rig.Blinder);
        });
        // This executor is started directly and not through the chain, so it has to be given the
        // results by hand.
        broken.Initialize(_rig.Results);
        // Cleared so that the "fade in" found below belongs to this sequence and not to the rig's
        // set-up.
        _rig.Log.Clear();

        var done = _rig.Host.Await(_rig.Host.Run(() => broken.ExecuteSceneInterceptAction().AsTask()), maxFrames: 200);

        // The action returns true in spite of the failure, which is what lets the lobby go on; the
        // failure is kept in LastFailure and reported.
        Assert.True(done);
        Assert.Contains("broken", broken.LastFailure, StringComparison.Ordinal);
        Assert.Contains(_rig.Log, static l => l.StartsWith("fade in", StringComparison.Ordinal));
        Assert.Contains(_rig.Failures, static e => e.Message.Contains("broken", StringComparison.Ordinal));
        // The expected failure is removed from the rig's list once it has been checked.
        _rig.Failures.Clear();
        Assert.Empty(_rig.Ranking.Posts);
    }

    [Theory]
    [InlineData(499, true)]
    [InlineData(500, false)]
    public void A_result_dropped_before_the_lobby_showed_it_still_keeps_a_new_best(int best, bool kept)
    {
        _rig.Store.Stored = best;
        _rig.Score.AddRemainActionPoint(1);
        // Only registered, never executed: the result view is not shown, so a save can come only
        // from the result being dropped.
        _rig.Results.ResisterResultSequenceTask();

        // A reset empties the chain before the lobby loads.
        _rig.LoadedChain.Clear();
        _rig.Host.Step(5);

        Assert.Equal(kept ? [500] : [], _rig.Store.Saves);
        Assert.Null(_rig.LoadedChain.PopTargetTypeAction(App.Systems.SceneRoutes.SceneRouteType.EndlessDungeonLobby));
    }

    public static TheoryData<App.Localizations.LocaleType> Languages => [.. Enum.GetValues<App.Localizations.LocaleType>()];

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_result_its_post_error_page_and_the_rank_roll_fit_in_every_language(App.Localizations.LocaleType language)
    {
        _rig.Host.Run(() => App.Systems.GameMaster.Instance.ChangeLocaleTo(language));
        _rig.Store.Stored = 1;
        // Many action points and ranks of five and six digits make the number labels long, which
        // tests the layout harder than the small values above.
        _rig.Score.AddRemainActionPoint(99);
        _rig.Ranking.PostAnswers.Enqueue(PostScoreResultType.Error);
        _rig.Ranking.PostAnswers.Enqueue(PostScoreResultType.Success);
        _rig.Ranking.OwnEntries.Enqueue(Own(120_000));
        _rig.Ranking.OwnEntries.Enqueue(Own(98_765));
        _rig.Ranking.Page = new EndlessDungeonRankingEntryList([Own(98_765)], 100_000);
        // The task is left running, because the test stops at the rank roll and does not go on to
        // the ranking.
        Start();
        var faults = new List<string>();
        void Check(Component? view, string where) => faults.AddRange(App.Tests.UI.ViewLayoutFaults.Of(App.Tests.UI.ViewLayoutFaults.PanelOf(view!)).Select(f => $"{where}: {f}"));

        // The layout is measured when the OK prompt is visible, so the prompt and what appeared
        // before it are included.
        _rig.Host.StepUntil(() => Find<EndlessDungeonResultRootView>()?.OkInputPrompt is { ActiveInHierarchy: true }, 600);
        Check(Find<EndlessDungeonResultRootView>(), "result");
        PressOk(() => Find<EndlessDungeonResultRootView>()?.OkInputPrompt);
        _rig.Host.StepUntil(() => Find<EndlessDungeonResultSendScoreDialog>() is { AttentionPage.ActiveInHierarchy: true }, 100);
        var send = Find<EndlessDungeonResultSendScoreDialog>()!;
        Check(send, "post error page");
        Press(send.AcceptButton!);
        _rig.Host.StepUntil(() => Find<EndlessDungeonResultRankingRollDialog>()?.OkInputAttention is { ActiveInHierarchy: true }, 600);
        Check(Find<EndlessDungeonResultRankingRollDialog>(), "rank roll");
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Distinct()));
    }


    private static EndlessDungeonRankingEntry Own(long rank) => rank == 0 ? new(0, "Alva", -1) : new(rank, "Alva", 500);

    private static string Rank(long rank) => App.Localizations.LocaleNumbers.Whole(rank);

    /// <summary>
    /// Popping returns null when nothing is registered for the lobby, so the result has to be
    /// registered first. The task yields the executor's own answer, true when the lobby may go on.
    /// </summary>
    private Task<bool> Start()
    {
        _rig.Results.ResisterResultSequenceTask();
        var executor = _rig.LoadedChain.PopTargetTypeAction(App.Systems.SceneRoutes.SceneRouteType.EndlessDungeonLobby)!;
        return _rig.Host.Run(() => executor.ExecuteSceneInterceptAction().AsTask());
    }

    /// <summary>
    /// Gives the view only while it is active and not destroyed, and null otherwise, so it serves
    /// both for waiting and for asserting absence.
    /// </summary>
    private T? Find<T>()
        where T : Component
        => _rig.Host.Run(() => _rig.Host.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<T>()).FirstOrDefault(static v => !v.IsDestroyed && v.GameObject.ActiveInHierarchy));

    private Camera Camera() => _rig.Host.Run(() => _rig.Host.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<Camera>()).First());

    // Waits for the prompt, then a fresh press of OK (Enter).
    private void PressOk(Func<GameObject?> prompt)
    {
        // The key is held for two frames and then released for two, so the next call starts from a
        // released key and counts as a new press.
        _rig.Host.StepUntil(() => prompt() is { ActiveInHierarchy: true }, 600);
        _rig.Host.Input.Press(Key.Enter);
        _rig.Host.Step(2);
        _rig.Host.Input.Release(Key.Enter);
        _rig.Host.Step(2);
    }

    private EndlessDungeonRankingDialog WaitRanking()
    {
        // Waits until the ranking has finished loading, as its rows are read straight after this
        // returns.
        _rig.Host.StepUntil(() => Find<EndlessDungeonRankingDialog>() is { ReloadButton.Interactable: true } d && !d.LoadingIconObject!.ActiveSelf, 600);
        return Find<EndlessDungeonRankingDialog>()!;
    }

    private void Press(Button button) => UiPointer.Press(_rig.Host, Camera(), button.GetComponentInParent<Canvas>()!, button);
}

/*
 * Checks the quest result panel, the best rank notice and the reward dialog: their texts, rank
 * images, timed row fades and button answers. Most tests get a shown result panel from Open, then
 * either fill it with SetResultScore or start its rows with ShowResultView. Async work is started
 * through the host and kept as a task, so the test can step frames and press keys while it is
 * pending. Time therefore moves only as the test steps it. Strings is also read by the other panel
 * tests in this namespace.
 */
using App.Localizations;
using App.Quests;
using App.Systems;
using App.Tests.Localization;
using App.UI;
using App.UI.Menus;
using Platform.Input;
using Platform.UI;
using R3;

namespace App.Tests.UI;

public sealed class QuestResultViewTests : IDisposable
{
    /// <summary>
    /// The arguments are, in order, the ranks for time, eliminated enemies, restarts and the total.
    /// All four differ, so a rank sent to the wrong row shows up as a wrong letter.
    /// </summary>
    private static readonly QuestAllScoreRank Ranks = new(QuestScoreRank.S, QuestScoreRank.B, QuestScoreRank.C, QuestScoreRank.A);

    private readonly ModalScene _game = new();

    public void Dispose() => _game.Dispose();

    public static MenuDialogStrings Strings { get; } = MenuDialogStrings.Load(ContentAssets.Create());

    /// <summary>
    /// Minutes are not rolled over into hours: 3599 seconds read "59:59" and 6000 seconds, which is
    /// 100 minutes, read "100:00". Thousands are grouped in the odo value only from four digits up,
    /// so 999 stays plain and 1000 becomes "1,000".
    /// </summary>
    public static TheoryData<int, int, int, int, int, string, string, string, string, string> Scores => new()
    {
        { 0, 0, 0, 0, 0, "00:00", "0", "0", "0", "0" },
        { 59, 1, 5, 20, 999, "00:59", "1", "5", "20", "999" },
        { 60, 10, 18, 20, 1000, "01:00", "10", "18", "20", "1,000" },
        { 3599, 2, 20, 20, 1234567, "59:59", "2", "20", "20", "1,234,567" },
        { 6000, 0, 7, 12, 50, "100:00", "0", "7", "12", "50" },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_rows_read_minutes_and_seconds_plain_counts_and_grouped_odo_stones(
        int seconds, int restarts, int eliminated, int total, int odo, string time, string restartText, string eliminatedText, string totalText, string odoText)
    {
        // The machine's own culture does not count: the game's language, Japanese here, does.
        using var culture = new CultureScope("de-DE");
        var view = Open().ModalView;

        view.SetResultScore(seconds, restarts, eliminated, total, odo, Ranks);

        Assert.Equal(time, view.ElapsedTimeView!.ResultViewer!.ValueText!.Content);
        Assert.Equal(restartText, view.RestartCountView!.ResultViewer!.ValueText!.Content);
        Assert.Equal(eliminatedText, view.EliminateEnemyCountView!.ResultViewer!.ValueText!.Content);
        Assert.Equal(totalText, view.EliminateTotalCountView!.Content);
        Assert.Equal(odoText, view.GetOdoView!.ResultViewer!.ValueText!.Content);
    }

    [Theory]
    [InlineData(LocaleType.English, "en-US", "1,234,567", "100:00")]
    [InlineData(LocaleType.German, "en-US", "1.234.567", "100:00")]
    [InlineData(LocaleType.French, "de-DE", "1\u00A0234\u00A0567", "100:00")]
    [InlineData(LocaleType.Italian, "ja-JP", "1.234.567", "100:00")]
    [InlineData(LocaleType.Korean, "fr-FR", "1,234,567", "100:00")]
    public void The_numbers_are_written_as_the_game_s_language_writes_them_whatever_the_machine_s_culture(LocaleType language, string machine, string odoText, string time)
    {
        using var culture = new CultureScope(machine);
        _game.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(language));
        var view = Open().ModalView;

        view.SetResultScore(6000, 0, 7, 1200, 1234567, Ranks);

        Assert.Equal(odoText, view.GetOdoView!.ResultViewer!.ValueText!.Content);
        Assert.Equal(time, view.ElapsedTimeView!.ResultViewer!.ValueText!.Content);
        // The enemy counts are plain numbers: 1200 gets no separator, although the odo value
        // beside it is grouped.
        Assert.Equal("1200", view.EliminateTotalCountView!.Content);
    }

    [Fact]
    public void Each_ranked_row_shows_its_own_rank_and_the_odo_row_none()
    {
        var view = Open().ModalView;

        view.SetResultScore(754, 0, 18, 20, 1500, Ranks);

        Assert.Equal(Ranks, view.ScoreRank);
        Assert.Equal("S", Shown(view.ElapsedTimeView!.ResultViewer!.RankViewer!));
        Assert.Equal("B", Shown(view.EliminateEnemyCountView!.ResultViewer!.RankViewer!));
        Assert.Equal("C", Shown(view.RestartCountView!.ResultViewer!.RankViewer!));
        Assert.Equal("A", Shown(view.TotalRankView!.ResultViewer!.RankViewer!));
        // The odo row has no rank viewer at all, rather than one with its images hidden.
        Assert.Null(view.GetOdoView!.ResultViewer!.RankViewer);
    }

    /// <summary>
    /// The ranks run from 4 for S down to 1 for C. The values 0 and 5 sit just outside both ends
    /// and must be refused.
    /// </summary>
    public static TheoryData<int, string?> RankImages => new()
    {
        { 4, "S" },
        { 3, "A" },
        { 2, "B" },
        { 1, "C" },
        { 0, null },
        { 5, null },
    };

    [Theory]
    [MemberData(nameof(RankImages))]
    public void A_rank_shows_exactly_its_image_and_no_rank_outside_the_four_fails_with_all_hidden(int rank, string? shown)
    {
        var viewer = _game.Host.Run(() => QuestResultLayout.RankGraphic(new Platform.Engine.GameObject("Parent").AddComponent<RectTransform>().GameObject, "Rank", default, 60f));
        // Starts from a visible S, so the refused values also prove that the old image is cleared:
        // after rank 5 throws, nothing may remain enabled.
        viewer.SetViewRank(QuestScoreRank.S);

        if (shown is null)
        {
            Assert.Equal("rank", Assert.Throws<ArgumentOutOfRangeException>(() => viewer.SetViewRank((QuestScoreRank)rank)).ParamName);
        }
        else
        {
            viewer.SetViewRank((QuestScoreRank)rank);
        }

        Assert.Equal(shown, Shown(viewer));
    }

    /// <summary>
    /// A row starts to change at its wait and ends at wait plus duration, so 1 and 0.5 give 1.5.
    /// With no fade both moments fall together at 1.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Fades => new()
    {
        // row: wait 1 s, fade 0.5 s; the time when it starts to change and when it reaches its target
        { "authored", 1f, 0.5f, 1f, 1.5f },
        { "no wait", 0f, 0.5f, 0f, 0.5f },
        { "no fade", 1f, 0f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void A_row_holds_for_its_wait_then_fades_over_its_duration(string story, float wait, float duration, float startsAt, float endsAt)
    {
        var view = Open().ModalView;
        var row = OnlyRow(view, wait, duration);
        var group = row.ResultViewer!.CanvasGroup!;
        var show = _game.Host.Run(() => view.ShowResultView().AsTask());

        // NaN means not seen yet. If the row never starts or never ends, the value stays NaN, the
        // comparison with 0.1 below is false and the test fails instead of passing by accident.
        var changed = double.NaN;
        var reached = double.NaN;
        // Each step is counted as 1/60 second. The loop ends on the first frame at full alpha, or
        // after 3 seconds so that a stuck row cannot hang the test.
        for (var t = 0.0; t < 3.0 && double.IsNaN(reached); t += 1.0 / 60.0)
        {
            _game.Host.Step();
            if (double.IsNaN(changed) && group.Alpha > 0f)
            {
                changed = t;
            }

            if (group.Alpha == 1f)
            {
                reached = t;
            }
        }

        // The tolerance of 0.1 second is about six frames, which absorbs the frame on which the
        // show begins and the rounding to whole frames.
        Assert.True(Math.Abs(changed - startsAt) < 0.1, $"{story}: started at {changed}");
        Assert.True(Math.Abs(reached - endsAt) < 0.1, $"{story}: reached at {reached}");
        // The show's task may finish a little after the last alpha change, so it gets two more
        // frames.
        _game.Host.Step(2);
        Assert.True(show.IsCompletedSuccessfully);
    }

    [Fact]
    public void Rows_with_no_wait_or_fade_still_end_while_time_stands_still()
    {
        var view = Open().ModalView;
        var row = OnlyRow(view, 0f, 0f);
        // With a time scale of zero no scaled time passes, so the row can end only if a zero wait
        // and a zero fade need no elapsed time.
        _game.Host.Engine.Time.TimeScale = 0f;

        var show = _game.Host.Run(() => view.ShowResultView().AsTask());
        _game.Host.Step(5);

        Assert.Equal(1f, row.ResultViewer!.CanvasGroup!.Alpha);
        Assert.True(show.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_skip_ends_the_running_row_at_its_target_and_the_next_row_waits_and_fades_as_authored()
    {
        var handle = Open();
        var view = handle.ModalView;
        // Skip(1) drops the first value the stream delivers, and the filter keeps only the changes
        // to not held. A skip is therefore sent when the key is let go, not when it goes down.
        using var skips = _game.Input.AcceptInput.Skip(1).Where(static held => !held).Subscribe(_ => view.CanvasFadeSkip());
        var first = view.ElapsedTimeView!.ResultViewer!.CanvasGroup!;
        var second = view.EliminateEnemyCountView!.ResultViewer!.CanvasGroup!;
        var show = _game.Host.Run(() => view.ShowResultView().AsTask());
        _game.Host.Step(3);

        // Pressing does nothing; the release ends the first row while it still waits.
        _game.Host.Input.Press(Key.Enter);
        _game.Host.Step(2);
        Assert.Equal(0f, first.Alpha);
        _game.Host.Input.Release(Key.Enter);
        _game.Host.Step(2);
        Assert.Equal(1f, first.Alpha);

        var authored = view.EliminateEnemyCountView!;
        // Stops 0.1 second before the second row's wait is over and expects it still hidden, so
        // the skip must not have carried over. The next advance goes to 0.1 second past the end of
        // wait plus fade, where the row must be fully in.
        _game.Host.StepSeconds(authored.WaitSecond - 0.1);
        Assert.Equal(0f, second.Alpha);
        _game.Host.StepSeconds(0.2 + authored.DurationSecond);
        Assert.Equal(1f, second.Alpha);
        // More rows follow the second one, so the show as a whole must still be running.
        Assert.False(show.IsCompleted);
    }

    [Fact]
    public void The_buttons_take_no_press_until_the_last_row_is_in_and_then_a_click_closes()
    {
        var handle = Open();
        var view = handle.ModalView;
        view.SetResultScore(754, 0, 18, 20, 1500, Ranks);
        var show = _game.Host.Run(() => view.ShowResultView().AsTask());
        // Both waits start while the rows are still coming in, so that a press accepted too early
        // would complete one of them. No input provider is passed, which leaves the buttons as the
        // way to answer.
        var accept = _game.Host.Run(() => view.CreateOnAcceptWithInput(null).AsTask());
        var cancel = _game.Host.Run(() => view.CreateOnCancelWithInput(null).AsTask());
        _game.Host.Step(2);

        _game.Press(view, "CancelButton");
        _game.Host.Input.Press(Key.Enter);
        _game.Host.Step(2);
        _game.Host.Input.Release(Key.Enter);
        _game.Host.Step(2);
        Assert.False(cancel.IsCompleted);
        Assert.False(view.AcceptButton!.GameObject.ActiveSelf);

        // Steps until the show is over, giving up after 600 frames.
        _game.Host.StepUntil(() => show.IsCompleted, 600);
        Assert.Equal(1f, view.ButtonGroup!.Alpha);
        Assert.True(view.AcceptButton.GameObject.ActiveSelf);
        // Also covers the Enter press made earlier: had it been taken, this wait would already be
        // complete.
        Assert.False(accept.IsCompleted);
        _game.Press(view, "AcceptButton");
        Assert.True(accept.IsCompletedSuccessfully);
        Assert.False(cancel.IsCompleted);
    }

    [Fact]
    public void With_a_provider_only_a_new_press_of_ok_or_cancel_answers()
    {
        var view = Open().ModalView;
        // Enter is already down when the waits begin. That old press must not count as an answer;
        // only releasing the key and pressing it again may complete the accept wait.
        _game.Host.Input.Press(Key.Enter);
        _game.Host.Step();
        var accept = _game.Host.Run(() => view.CreateOnAcceptWithInput(_game.Input).AsTask());
        var cancel = _game.Host.Run(() => view.CreateOnCancelWithInput(_game.Input).AsTask());
        _game.Host.Step(2);
        Assert.False(accept.IsCompleted);

        _game.Host.Input.Release(Key.Enter);
        _game.Host.Step();
        _game.Host.Input.Press(Key.Enter);
        _game.Host.Step(2);
        Assert.True(accept.IsCompletedSuccessfully);
        _game.Host.Input.Release(Key.Enter);
        // The cancel wait was left pending by the accept above, and a fresh press of Escape must
        // still complete it.
        _game.Host.Input.Press(Key.Escape);
        _game.Host.Step(2);
        Assert.True(cancel.IsCompletedSuccessfully);
    }

    [Fact]
    public void Closing_the_session_during_the_rows_ends_the_show_quietly()
    {
        // Not a using declaration, because the test itself closes the session in the middle of the
        // show.
        var session = _game.Common.BeginSession().AddUI<ResultPlayerModalView>(QuestResultLayout.ResultView(Strings), out var handle).Build();
        handle.Show();
        var show = _game.Host.Run(() => handle.ModalView.ShowResultView().AsTask());
        _game.Host.Step(10);

        session.Dispose();
        _game.Host.Step(2);

        // A cancelled or faulted task would fail here: closing the session must let the show
        // return normally.
        Assert.True(show.IsCompletedSuccessfully);
    }

    /// <summary>
    /// A saved rank is shown as its letter with the no-record text off; a null one hides the saved
    /// rank and turns the text on.
    /// </summary>
    public static TheoryData<QuestScoreRank?, string?, bool> Records => new()
    {
        { QuestScoreRank.A, "A", false },
        { QuestScoreRank.C, "C", false },
        { null, null, true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_best_rank_notice_sets_the_new_rank_beside_the_record_or_the_no_record_text(QuestScoreRank? saved, string? savedShown, bool noRecord)
    {
        using var session = _game.Common.BeginSession().AddUI<UpdateScoreAnnounceView>(QuestResultLayout.UpdateScoreAnnounceView(Strings), out var handle).Build();
        handle.Show();
        var view = handle.ModalView;

        view.Initialize(saved, QuestScoreRank.S);

        Assert.Equal(savedShown is not null, view.SavedScoreView!.GameObject.ActiveSelf);
        // The saved rank's images are read only when a rank is expected, since that viewer is
        // inactive otherwise.
        Assert.Equal(savedShown, savedShown is null ? null : Shown(view.SavedScoreView));
        Assert.Equal(noRecord, view.NoRecordText!.Enabled);
        Assert.Equal("S", Shown(view.NewScoreView!));
    }

    [Fact]
    public void The_jingle_is_the_quest_clear_cue_on_the_views_own_player()
    {
        var audio = new App.Tests.Audio.CountingAudioBackend();
        _game.Host.Engine.Audio.SetBackend(audio);
        var view = Open().ModalView;
        view.PlayJingle();
        // Before the cue sheets are loaded the call must start no sound and must not throw. After
        // loading, the same call on the same view starts exactly one.
        Assert.Empty(audio.Started);

        App.Systems.Audio.CueSheetLoader.For(_game.Host.Engine).LoadResidentCueSheets();
        view.PlayJingle();
        _game.Host.Step();

        Assert.Equal(["17_KEXO_JGL_QuestClear.wav"], audio.Started);
    }

    [Fact]
    public void The_reward_dialog_shows_its_title_and_item()
    {
        using var session = _game.Common.BeginSession().AddUI<RewardModalView>(QuestResultLayout.RewardView(Strings), out var handle).Build();

        handle.ModalView.UpdateText("Odo stones obtained", "1,500 OD");

        Assert.Equal("Odo stones obtained", handle.ModalView.RewardTitleText!.Content);
        Assert.Equal("1,500 OD", handle.ModalView.RewardItemText!.Content);
        Assert.NotNull(handle.ModalView.AcceptButton);
    }

    /// <summary>
    /// Shows the panel but starts none of its rows; a test that needs them calls ShowResultView
    /// itself.
    /// </summary>
    private App.UI.Modals.PlayerModalUIHandle<ResultPlayerModalView> Open()
    {
        var session = _game.Common.BeginSession().AddUI<ResultPlayerModalView>(QuestResultLayout.ResultView(Strings), out var handle).Build();
        _game.Host.Run(() => handle.Show());
        return handle;
    }

    // The view with one row left, timed as given; the others are taken out of the show.
    private static ResultPlayerModalView.ResultFadeEffectQueue OnlyRow(ResultPlayerModalView view, float wait, float duration)
    {
        // The with expression makes a copy with new timings that still points to the same
        // ResultViewer. The copy has to be put back into the view, otherwise the show would use
        // the authored times. Call this before ShowResultView.
        var row = view.ElapsedTimeView! with { WaitSecond = wait, DurationSecond = duration };
        view.ElapsedTimeView = row;
        view.EliminateEnemyCountView = null;
        view.RestartCountView = null;
        view.TotalRankView = null;
        view.GetOdoView = null;
        return row;
    }

    /// <summary>
    /// Returns the letter of the one enabled rank image, or null when all four are disabled. More
    /// than one enabled image fails the test here, so each caller also checks that the images
    /// exclude each other.
    /// </summary>
    private static string? Shown(ResultRankViewer viewer)
    {
        var shown = new[] { viewer.SuccessImage, viewer.AllGoodImage, viewer.BestJobImage, viewer.ClearImage }.Where(static g => g!.Enabled).ToArray();
        Assert.True(shown.Length <= 1);
        return shown.Length == 0 ? null : ((Text)shown[0]!).Content;
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so this holds the culture from
        /// before the change and Dispose can put it back.
        /// </summary>
        private readonly System.Globalization.CultureInfo _previous = System.Globalization.CultureInfo.CurrentCulture;

        public CultureScope(string name) => System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(name);

        public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = _previous;
    }
}

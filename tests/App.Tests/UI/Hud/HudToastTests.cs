/*
 * Follows toasts from a published message to their end: when they appear, how they stack, how long
 * they last and what leaving the HUD does to them. Talk lines wait in a queue and are let out by
 * frame steps, while system messages show during the publish itself. Each test publishes through
 * the HudScene, advances its time and then reads the views that are displaying. Parameters are set
 * before the publish, and the scene has to be in the Battle state, as messages sent under None are
 * lost.
 */
using App.Systems.Audio;
using App.Talks;
using App.UI.HUD;
using Platform.Logging;
using Platform.Rendering;

namespace App.Tests.UI.Hud;

public sealed class HudToastTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so no toast or queued line
    /// carries over from one to the next.
    /// </summary>
    private readonly HudScene _game = new();
    private readonly ActorToastMessageViewerComponent _talk;
    private readonly SystemToastMessageViewerComponent _system;

    public HudToastTests()
    {
        _talk = _game.Component<ActorToastMessageViewerComponent>();
        _system = _game.Component<SystemToastMessageViewerComponent>();
        // Without this state the viewers drop what is published, and the tests below would find no
        // toast.
        _game.Show(PlayerHUDViewState.Battle);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A hold of 0.5 s is 30 frames, and the next line shows on the frame after it: 1 + 30 + 1 =
    /// 32, then 32 + 31 = 63.
    /// </summary>
    [Theory]
    // the lines' voice hold in seconds (0: no voice) -> seconds from the publish to each line showing, one frame being 1/60 s
    [InlineData(0f, new[] { 1, 2, 3 })]
    [InlineData(0.5f, new[] { 1, 32, 63 })]
    public void Talk_lines_show_one_a_frame_and_a_voiced_line_holds_the_next_back_for_its_time(float hold, int[] frames)
    {
        for (var i = 0; i < 3; i++)
        {
            _game.Publish(Talk("Alva", "Line " + i, hold));
        }

        var shownAt = new List<int>();
        // Seventy frames leave a little room past the 63 of the slowest case. If a line never
        // shows, the loop still ends and the list comes out short.
        for (var frame = 1; frame <= 70 && shownAt.Count < 3; frame++)
        {
            _game.Host.Step();
            // The frame is noted once for each toast that is new in it, so two lines in one frame
            // give the same number twice and break the match. Counting this way needs the earlier
            // toasts to be still on show.
            while (Showing(_talk).Count > shownAt.Count)
            {
                shownAt.Add(frame);
            }
        }

        Assert.Equal(frames, shownAt);
    }

    [Fact]
    public void A_talk_line_shows_the_player_name_in_place_of_its_tag()
    {
        _game.Player.PlayerName = "Noriva";
        // The name takes the place of the tag in the contents; the speaker's title comes through
        // as it was sent.
        _game.Publish(Talk("Alva", "${p_name}, the gate is open!", 0f));
        _game.Host.Step();

        Assert.Equal("Noriva, the gate is open!", Showing(_talk).Single().ContentsText!.Content);
        Assert.Equal("Alva", Showing(_talk).Single().TitleText!.Content);
    }

    /// <summary>
    /// The extra is added on a toast's first move only. With 40 and 10 the middle toast has moved
    /// once, to 50, and the oldest twice, to 50 + 40 = 90; with 70 and 14 they stand at 84 and 154.
    /// </summary>
    [Theory]
    // base spacing, first-move extra, end scale -> where the middle and the oldest of three toasts stand
    [InlineData(40f, 10f, 0.8f, 50f, 90f)]
    [InlineData(70f, 14f, 0.85f, 84f, 154f)]
    public void Each_newer_toast_pushes_the_older_up_and_their_first_move_also_shrinks_them(float spacing, float extra, float scale, float middle, float oldest)
    {
        _system.Parameter = new ToastMessageViewAnimationParameter(spacing, extra, 4f, scale, 0.1f);
        foreach (var text in new[] { "first", "second", "third" })
        {
            _game.Publish(new SystemMessageRequest(text, null, null, LogType.Log));
        }

        // Half a second lets the moves settle and is far shorter than the time the toasts stay
        // visible.
        _game.Host.StepSeconds(0.5);

        // Toasts are found by their text because their place in the view array does not tell their
        // age. The texts must differ, since a repeated key would throw.
        var byText = Showing(_system).ToDictionary(v => v.TitleText!.Content!);
        Assert.Equal(oldest, byText["first"].Transform.LocalPosition.Y, 3);
        Assert.Equal(middle, byText["second"].Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, byText["third"].Transform.LocalPosition.Y, 3);
        Assert.Equal(scale, byText["first"].Transform.LocalScale.X, 3);
        // Both older toasts have the same scale: the second push does not shrink the oldest again
        // to 0.8 × 0.8 = 0.64.
        Assert.Equal(scale, byText["second"].Transform.LocalScale.X, 3);
        Assert.Equal(1f, byText["third"].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void With_every_toast_showing_a_new_message_takes_over_the_one_used_longest_ago_at_the_bottom()
    {
        // This is the same array before and after the fourth message; views are reused in place
        // and only the index list changes order.
        var views = _system.ToastMessageViewList!.ToastMessageViews;
        foreach (var text in new[] { "first", "second", "third" })
        {
            _game.Publish(new SystemMessageRequest(text, null, null, LogType.Log));
        }

        _game.Host.StepSeconds(0.5);
        var firstView = views.Single(v => v!.TitleText!.Content == "first");

        _game.Publish(new SystemMessageRequest("fourth", null, null, LogType.Log));

        // No step comes between the publish and these checks, so the text, position and scale of
        // the reused view are reset within the publish.
        Assert.Equal("fourth", firstView!.TitleText!.Content);
        Assert.Equal(0f, firstView.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, firstView.Transform.LocalScale.X, 3);
        Assert.Equal(3, Showing(_system).Count);
        // The first index belongs to the newest toast and points into the view array, so the view
        // taken over moves from last place to first.
        Assert.Equal(Array.IndexOf(views, firstView), _system.ToastMessageViewList.ToastMessageViewIndices[0]);
    }

    [Theory]
    // log type -> the visible time used (normal 4 s, error 6 s); a type outside the five is shown for the normal time
    [InlineData(LogType.Warning, 4f)]
    [InlineData(LogType.Log, 4f)]
    [InlineData(LogType.Error, 6f)]
    [InlineData(LogType.Assert, 6f)]
    [InlineData(LogType.Exception, 6f)]
    [InlineData(LogType.Debug, 4f)]
    [InlineData((LogType)42, 4f)]
    public void A_system_message_shows_for_the_time_of_its_kind(LogType logType, float seconds)
    {
        Assert.Equal(seconds, _system.VisibleTimeBy(logType));

        _game.Publish(new SystemMessageRequest("message", "detail", null, logType));
        var view = Showing(_system).Single();

        // Despite its name, FadeOutDurationSecond holds the whole visible time here, 4 or 6 s, and
        // not the 0.8 s of the fade.
        Assert.Equal(seconds, view.Animator.Parameter.FadeOutDurationSecond);
        Assert.Equal(SystemToastMessageViewerComponent.ColorOf(logType), view.ColorImage!.Color);
    }

    /// <summary>
    /// A toast ends 0.4 s after its visible time, which counts as at least 0.8 s: 4 gives 4.4,
    /// between 4.3 and 4.5, while 0.8, 0.5 and 0 all give 1.2, between 1.1 and 1.3.
    /// </summary>
    [Theory]
    // visible time -> seconds it is still shown, seconds it is gone (a time below the 0.8 s fade-out holds for none)
    [InlineData(4f, 4.3, 4.5)]
    [InlineData(0.8f, 1.1, 1.3)]
    [InlineData(0.5f, 1.1, 1.3)]
    [InlineData(0f, 1.1, 1.3)]
    public void A_toast_lives_its_visible_time_and_four_tenths_and_fades_out_over_its_last_moment(float visible, double shown, double gone)
    {
        // The normal time applies because the message is of type Log, and it has to be set before
        // the publish.
        _system.NormalVisibleTime = visible;
        _game.Publish(new SystemMessageRequest("message", null, null, LogType.Log));
        var view = Showing(_system).Single();

        _game.Host.StepSeconds(0.1);
        // At 0.1 s the toast already counts as displaying but is still fully transparent.
        Assert.Equal(0f, view.CanvasGroup!.Alpha);
        // StepSeconds moves on from the current time, so the 0.1 s already spent is taken off.
        _game.Host.StepSeconds(shown - 0.1);
        Assert.True(view.IsDisplaying);
        Assert.InRange(view.CanvasGroup.Alpha, 0.01f, 0.5f);
        _game.Host.StepSeconds(gone - shown);
        Assert.False(view.IsDisplaying);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(0f, view.CanvasGroup.Alpha);
    }

    [Fact]
    public void Leaving_the_HUD_drops_the_queued_lines_and_hides_every_toast_and_messages_meanwhile_are_lost()
    {
        for (var i = 0; i < 3; i++)
        {
            // A hold of 5 s keeps lines two and three in the queue after the first has shown, so
            // there is something to drop.
            _game.Publish(Talk("Alva", "Line " + i, 5f));
        }

        _game.Publish(new SystemMessageRequest("system", null, null, LogType.Log));
        _game.Host.Step();
        Assert.Single(Showing(_talk));
        Assert.Equal(2, _talk.QueuedCount);

        _game.Show(PlayerHUDViewState.None);
        // Hiding and emptying the queue happen within the state change, with no step needed.
        Assert.Empty(Showing(_talk));
        Assert.Empty(Showing(_system));
        Assert.Equal(0, _talk.QueuedCount);
        _game.Publish(Talk("Alva", "Lost", 0f));
        _game.Publish(new SystemMessageRequest("lost", null, null, LogType.Log));

        _game.Show(PlayerHUDViewState.Battle);
        // The lost line has no hold, so half a second would be ample for it to appear had it been
        // kept.
        _game.Host.StepSeconds(0.5);
        Assert.Empty(Showing(_talk));
        Assert.Empty(Showing(_system));
    }

    /// <summary>
    /// A hold above zero brings a cue that is not empty, which makes the line voiced. Zero gives an
    /// empty cue, so the next line follows one frame later.
    /// </summary>
    private static HUDTalkMessageRequest Talk(string name, string contents, float hold)
        => new(name, contents, null, Color.White, hold > 0f ? new CueInfo(null, 3, false) : CueInfo.Empty(), hold);

    /// <summary>
    /// The views come in array order, not by age. A component of another type gives an empty list.
    /// </summary>
    private static List<ToastMessageView> Showing(BasePlayerHUDComponent component) => component switch
    {
        ActorToastMessageViewerComponent actor => [.. actor.ToastMessageViewList!.ToastMessageViews.Where(v => v!.IsDisplaying).Select(v => v!)],
        SystemToastMessageViewerComponent system => [.. system.ToastMessageViewList!.ToastMessageViews.Where(v => v!.IsDisplaying).Select(v => v!)],
        _ => [],
    };
}

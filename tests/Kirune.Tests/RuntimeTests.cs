/*
 * Checks how a runner plays sequences: where a play starts and ends, how labels and jumps move it,
 * and what cancellation, failure and endless loops do to it. Most tests play a sequence through
 * the rig and read the trail that the marker commands leave, while the navigation tests call the
 * runner's own methods and compare the commands they return. Later tests cover what happens before
 * the first command, namely the blinder and the timeline warm-up, and the skip request sender.
 * Small recording filters at the end stand in for the camera.
 */
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Cameras;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Sequences;

namespace Kirune.Tests;

public sealed class RuntimeTests : IDisposable
{
    private readonly KiruneRig _rig = new();
    /// <summary>
    /// Shared by the markers of one test. xUnit creates the class anew for each test, so it starts
    /// empty.
    /// </summary>
    private readonly List<string> _trail = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// With three commands, index 2 runs only the last, while 3, 9 and -1 lie outside the list and
    /// run none. Those plays still answer true: having nothing to run is not an error.
    /// </summary>
    [Theory]
    [InlineData(0, "a b c")]
    [InlineData(2, "c")]
    [InlineData(3, "")]
    [InlineData(9, "")]
    [InlineData(-1, "")]
    public void A_play_runs_from_its_initial_index_to_the_end_and_answers_true(int initialIndex, string ran)
    {
        var sequence = _rig.Sequence(Mark("a"), Mark("b"), Mark("c"));

        Assert.True(_rig.Play(sequence, initialIndex));

        Assert.Equal(ran, string.Join(' ', _trail));
        Assert.False(_rig.Runner.IsPlaying);
    }

    [Fact]
    public void No_sequence_answers_false_with_the_error_and_leaves_the_runner_as_it_was()
    {
        Assert.True(_rig.Play(_rig.Sequence()));
        // Set by hand so that a play which touched the flag, even to clear it, would be caught
        // below.
        _rig.Runner.IsPlaying = true;

        Assert.False(_rig.Play(null));

        // The single entry also shows that the empty sequence played above logged nothing.
        Assert.Equal(["error nextSequenceがnullです。"], _rig.Log.Entries);
        Assert.True(_rig.Runner.IsPlaying);
    }

    [Fact]
    public void Navigation_hands_on_jumps_to_a_label_and_carries_on_past_a_missing_one()
    {
        var sequence = _rig.Sequence(new Label("Top"), Mark("a"), Mark("b"), Mark("c"));
        var runner = _rig.Runner;
        // Starting at the count plays no command, so no marker runs before the steps below.
        _rig.Host.Await(runner.PlaySequence(sequence, CancellationToken.None, sequence.CommandList.Count));
        // Without a label the position becomes index 0, so the next command asked for is index 1.
        runner.TryMoveOtherSequenceAndGetCommand(sequence, null);

        var first = runner.GetNextSequenceCommand();
        // A jump within the sequence returns the label itself, index 0, and the command after it
        // comes with the next request.
        var top = runner.TryJumpSequenceCommandTo("Top");
        var afterTop = runner.GetNextSequenceCommand();
        // From index 1 a missing label acts as a plain step forward and returns index 2.
        var missing = runner.TryJumpSequenceCommandTo("Nowhere");
        // Back at index 0, three requests reach indexes 1, 2 and 3, so the fourth is past the end
        // and gives null.
        runner.TryJumpSequenceCommandTo("Top");
        runner.GetNextSequenceCommand();
        runner.GetNextSequenceCommand();
        runner.GetNextSequenceCommand();
        var end = runner.GetNextSequenceCommand();

        Assert.Same(sequence.CommandList[1], first);
        Assert.Same(sequence.CommandList[0], top);
        Assert.Same(sequence.CommandList[1], afterTop);
        Assert.Same(sequence.CommandList[2], missing);
        Assert.Null(end);
    }

    [Fact]
    public void Moving_to_another_sequence_starts_after_its_label_or_at_its_first_command()
    {
        var other = _rig.Sequence(Mark("0"), Mark("1"), Mark("2"), Mark("3"), Mark("4"), new Label("Five"), Mark("6"));
        var runner = _rig.Runner;

        // The label is at index 5 and the command behind it, index 6, is returned, unlike a jump
        // within a sequence, which returns the label.
        Assert.Same(other.CommandList[6], runner.TryMoveOtherSequenceAndGetCommand(other, "Five"));
        Assert.Same(other.CommandList[0], runner.TryMoveOtherSequenceAndGetCommand(other, "Nowhere"));
        Assert.Same(other.CommandList[0], runner.TryMoveOtherSequenceAndGetCommand(other, ""));
        // A null sequence logs the error and steps on in the current one: the line above left the
        // position at index 0, so index 1 comes back.
        Assert.Same(other.CommandList[1], runner.TryMoveOtherSequenceAndGetCommand(null, "Five"));
        Assert.Equal(["error nextSequenceがnullです。"], _rig.Log.Entries);
    }

    [Fact]
    public void A_jump_to_another_sequence_plays_on_there()
    {
        var other = _rig.Sequence(Mark("x"), new Label("Here"), Mark("y"));
        // The marker x stands before the label and is skipped, and the play does not return here
        // after the other sequence ends, so the last marker stays unrun.
        var sequence = _rig.Sequence(Mark("a"), new JumpToSequence(other, "Here"), Mark("never"));

        Assert.True(_rig.Play(sequence));

        Assert.Equal("a y", string.Join(' ', _trail));
    }

    [Fact]
    public void Clearing_the_sequence_ends_the_play_when_the_command_in_hand_returns()
    {
        // Holds the dialogue line open, so the sequence is cleared while its command is still
        // waiting.
        _rig.Dialogue.EndsAtOnce = false;
        var table = Lines.Table(Lines.Line("hello"));
        var sequence = _rig.Sequence(Mark("a"), new PlayScenario(table, 0), Mark("never"));

        var play = _rig.Start(sequence);
        _rig.Host.Step(3);
        _rig.Runner.ClearSequence();
        _rig.Dialogue.EndLine();
        _rig.Host.Step(2);

        // The runner does not abort the waiting command. Once the line ends there is no next
        // command, and the play counts as finished normally.
        Assert.True(play.IsCompletedSuccessfully && play.Result);
        Assert.Equal("a", string.Join(' ', _trail));
        Assert.Null(_rig.Runner.GetNextSequenceCommand());
    }

    [Fact]
    public void Cancelling_the_play_ends_it_with_the_cancellation_and_a_failing_command_with_its_failure()
    {
        using var cts = new CancellationTokenSource();
        // The wait is much longer than the few frames stepped, so the cancel arrives during it.
        var waiting = _rig.Start(_rig.Sequence(new WaitForSeconds(10f), Mark("never")), cancellationToken: cts.Token);
        _rig.Host.Step(5);
        cts.Cancel();
        _rig.Host.Step(2);

        // Uses the same runner again, so a cancelled play must leave it able to start another.
        var failing = _rig.Start(_rig.Sequence(Mark("a"), new Fail(), Mark("never")));
        _rig.Host.Step(2);

        Assert.True(waiting.IsCanceled);
        // A task wraps its failure in an aggregate exception; the inner one is what the command
        // raised.
        Assert.Equal("the command broke", Assert.IsType<InvalidOperationException>(failing.Exception?.InnerException).Message);
        Assert.Equal("a", string.Join(' ', _trail));
    }

    [Fact]
    public void A_cancelled_play_starts_no_further_command_after_the_one_that_did_not_notice()
    {
        // The held line's Play receives no token, so the cancel cannot end it. The play must stay
        // open until the line ends, and only then finish as cancelled.
        _rig.Dialogue.EndsAtOnce = false;
        using var cts = new CancellationTokenSource();
        var play = _rig.Start(_rig.Sequence(new PlayScenario(Lines.Table(Lines.Line("hello")), 0), Mark("never")), cancellationToken: cts.Token);
        _rig.Host.Step(2);
        cts.Cancel();
        _rig.Host.Step(2);
        // Read before the line ends, since the play is complete by the time of the assertions.
        var before = play.IsCompleted;
        _rig.Dialogue.EndLine();
        _rig.Host.Step(2);

        Assert.False(before);
        Assert.True(play.IsCanceled);
        Assert.Empty(_trail);
    }

    [Fact]
    public void A_jump_back_with_no_wait_between_lets_frames_pass_and_says_so_once()
    {
        // One turn is three commands with a single marker, so a limit of N commands per frame
        // gives about N / 3 markers a frame.
        var sequence = _rig.Sequence(new Label("Loop"), Mark("turn"), new JumpToLabel("Loop"));
        using var cts = new CancellationTokenSource();

        var play = _rig.Start(sequence, cancellationToken: cts.Token);
        // The first batch runs inside the start call, and returning from it at all shows that the
        // loop gives way.
        var afterStart = _trail.Count;
        _rig.Host.Step(3);
        cts.Cancel();
        _rig.Host.Step();

        Assert.True(play.IsCanceled);
        Assert.InRange(afterStart, 1, Tolvane.Kirunes.Kirune.CommandsPerFrameWithoutWait);
        // The starting batch and three frames make about four batches, so three to five are
        // accepted. Multiplying before dividing avoids rounding N / 3 down first.
        Assert.InRange(_trail.Count, 3 * Tolvane.Kirunes.Kirune.CommandsPerFrameWithoutWait / 3, 5 * Tolvane.Kirunes.Kirune.CommandsPerFrameWithoutWait / 3);
        Assert.Single(_rig.Log.Entries, e => e.StartsWith("warning ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_top_level_blinder_command_covers_the_view_before_the_first_command()
    {
        var provider = new RecordingFilterProvider();
        _rig.Runner.CameraFilterManager.SetCameraFilterProvider(provider);

        // The white blinder is inside a group and does not count, so black is the first at the top
        // level. It is shown with a duration of 0 before any command runs.
        _rig.Play(_rig.Sequence(new CommandGroup(false, false, [new FakeBlinder(Color.White)]), Mark("a"), new FakeBlinder(Color.Black), new FakeBlinder(Color.White)));
        // The first blinder here has no colour. The runner must not look on to the black one, so
        // the list below still has one entry.
        _rig.Play(_rig.Sequence(new FakeBlinder(null), new FakeBlinder(Color.Black)));

        Assert.Equal(["show (0, 0, 0, 1) 0"], provider.Blinder.Calls);
    }

    [Fact]
    public void A_runner_s_own_filter_manager_has_no_provider_until_given_one()
    {
        var manager = new Tolvane.Kirunes.Kirune().CameraFilterManager;
        var provider = new RecordingFilterProvider();

        Assert.IsType<DetachedKiruneCameraFilterManager>(manager);
        Assert.Null(manager.GetCameraFilterProvider());
        manager.SetCameraFilterProvider(provider);
        Assert.Same(provider, manager.GetCameraFilterProvider());
        // The rig's runner was given no provider either, and a blinder command must still play
        // through.
        Assert.True(_rig.Play(_rig.Sequence(new FakeBlinder(Color.Black))));
    }

    /// <summary>
    /// Two clips share a controller and warm it once, the clip without a controller is passed over,
    /// and the one inside a group is not looked at.
    /// </summary>
    [Fact]
    public void Every_timeline_the_top_level_clips_play_on_is_warmed_once_before_the_first_command()
    {
        var shared = new FakeTimelineController();
        var grouped = new FakeTimelineController();
        var guid = Guid.NewGuid().ToString();
        var sequence = _rig.Sequence(
            new PlayTimelineClip(shared, guid) { IsLoop = true },
            new PlayTimelineClip(shared, guid) { IsLoop = true },
            new PlayTimelineClip(null, string.Empty),
            new CommandGroup(false, false, [new PlayTimelineClip(grouped, guid) { IsLoop = true }]));

        _rig.Play(sequence);

        Assert.Equal((1, 0), (shared.PreWarms, grouped.PreWarms));
    }

    [Fact]
    public void A_skip_request_with_nobody_listening_is_lost()
    {
        var sender = _rig.Runner.TimelineSkipRequestSender;
        // Sent before anyone subscribes. If the sender kept it for later listeners, the count
        // below would be 2.
        sender.RequestSkip();
        var seen = 0;
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(sender.OnRequestSkip, _ => seen++);
        sender.RequestSkip();

        Assert.Equal(1, seen);
    }

    private Mark Mark(string name) => new(_trail, name);

    /// <summary>
    /// Its Execute shows nothing, so any call the filter records comes from the runner's own cover
    /// before the play.
    /// </summary>
    private sealed class FakeBlinder(Color? shown) : IKiruneBlinderCommand
    {
        public Color? ShownColor => shown;

        public bool IsExecuteAndForget => false;

        public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
            => new(runner.HandOn(notRequireNext));
    }

    private sealed class RecordingFilterProvider : IKiruneCameraFilterProvider
    {
        public RecordingFilter Blinder { get; } = new();

        /// <summary>
        /// Returns the same object as Blinder, so the test can read the calls the runner made
        /// through the interface.
        /// </summary>
        public IKiruneCameraFilter CameraBlinder => Blinder;

        public IKiruneCameraColorFilter ColorCameraFilter { get; } = new RecordingFilter();

        public IKiruneCameraTextureFilter TextureCameraFilter { get; } = new RecordingFilter();
    }

    /// <summary>
    /// Records only ShowBy; the other methods finish at once or do nothing, so only covering the
    /// view leaves a trace.
    /// </summary>
    private sealed class RecordingFilter : IKiruneCameraColorFilter, IKiruneCameraTextureFilter
    {
        public List<string> Calls { get; } = new();

        public ValueTask ShowBy(Color blindColor, float durationSecond, CancellationToken cancellationToken)
        {
            // Invariant formatting keeps the text the same under any machine culture: black for 0
            // seconds gives "show (0, 0, 0, 1) 0".
            Calls.Add(FormattableString.Invariant($"show ({blindColor.R}, {blindColor.G}, {blindColor.B}, {blindColor.A}) {durationSecond}"));
            return ValueTask.CompletedTask;
        }

        public ValueTask HideBy(float durationSecond, CancellationToken cancellationToken) => ValueTask.CompletedTask;

        public ValueTask ChangeColorTo(Color finishColor, float durationSecond, CancellationToken cancellationToken) => ValueTask.CompletedTask;

        public void OverwriteColorBy(Color setColor)
        {
        }

        public void ResetProperties()
        {
        }

        public ValueTask CloseWithBrightnessBy(Color blindColor, float durationSecond, float brightness, CancellationToken cancellationToken) => ValueTask.CompletedTask;

        public ValueTask ChangeColorWithBrightnessBy(Color finishColor, float durationSecond, float brightness, CancellationToken cancellationToken) => ValueTask.CompletedTask;

        public void SetTexture(string? textureAddress)
        {
        }
    }
}

/*
 * Runs command sequences on the rig's runner and checks their order, their waiting and the
 * services they reach. Mark commands write their names to a shared trail as they run, so the
 * trail's text is the order of execution. Start returns the play's task while it is still under
 * way, for tests that step frames and look in between; Play is used where the sequence can finish
 * without such steps. Frame counts assume about 60 frames a second.
 */
using Platform.Rendering;
using Tolvane.Kirunes.Commands;

namespace Kirune.Tests;

/// <summary>
/// A new instance per case gives each an empty trail; a test that plays twice must clear the trail
/// or expect both plays in it.
/// </summary>
public sealed class FlowCommandTests : IDisposable
{
    private readonly KiruneRig _rig = new();
    private readonly List<string> _trail = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// One second is about 60 frames: after 57 the wait still holds, after 62 it is over. A
    /// forgotten wait lets "b" run before any frame is stepped.
    /// </summary>
    [Theory]
    [InlineData(false, 57)]
    [InlineData(true, 0)]
    public void A_wait_holds_the_play_for_its_seconds_unless_it_forgets_them(bool forget, int frames)
    {
        var sequence = _rig.Sequence(Mark("a"), new WaitForSeconds(1f, forget), Mark("b"));

        var play = _rig.Start(sequence);
        _rig.Host.Step(frames);
        var before = string.Join(' ', _trail);
        _rig.Host.Step(5);

        Assert.Equal(forget ? "a b" : "a", before);
        Assert.True(play.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_wait_of_no_seconds_lets_one_frame_pass()
    {
        // Zero seconds still yields once, so "b" needs the single step below.
        var play = _rig.Start(_rig.Sequence(Mark("a"), new WaitForSeconds(0f), Mark("b")));
        var before = string.Join(' ', _trail);
        _rig.Host.Step();

        Assert.Equal(("a", "a b"), (before, string.Join(' ', _trail)));
        Assert.True(play.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_group_in_order_steps_over_jumps_and_hands_on_with_the_real_runner()
    {
        // Inside a group both kinds of jump are passed over: "other" never runs, g2 and g3 do, and
        // "b" follows although the label "End" lies beyond it. The five members have indexes 0 to
        // 4, so 5 is the first past the end and gives null.
        var group = new CommandGroup(false, false, [Mark("g1"), new JumpToLabel("End"), Mark("g2"), new JumpToSequence(_rig.Sequence(Mark("other")), null), Mark("g3")]);

        _rig.Play(_rig.Sequence(Mark("a"), group, Mark("b"), new Label("End"), Mark("c")));

        Assert.Equal("a g1 g2 g3 b c", string.Join(' ', _trail));
        Assert.Null(group.GetSequenceCommandAt(5));
    }

    /// <summary>
    /// The 3 s member decides: 180 frames, with two either way allowed. A forgetting group hands on
    /// within one frame.
    /// </summary>
    [Theory]
    [InlineData(false, 178, 182)]
    [InlineData(true, 0, 1)]
    public void A_parallel_group_hands_on_when_its_longest_member_ends_or_at_once_when_it_forgets(bool forget, int fromFrame, int toFrame)
    {
        var group = new CommandGroup(forget, true, [new WaitForSeconds(1f), new WaitForSeconds(3f), Mark("g")]);
        var play = _rig.Start(_rig.Sequence(group, Mark("after")));

        var frames = 0;
        // The cap of 400 frames turns a group that never hands on into a failed assertion instead
        // of an endless loop.
        while (!_trail.Contains("after") && frames < 400)
        {
            _rig.Host.Step();
            frames++;
        }

        Assert.InRange(frames, fromFrame, toFrame);
        Assert.Equal("g", _trail[0]);
        // Enough frames for the forgotten 3 s wait to run out as well.
        _rig.Host.Step(200);
        Assert.True(play.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_parallel_section_runs_its_members_together_and_goes_on_at_its_end_marker()
    {
        // "m" runs at once although a wait stands before it, and the jump inside the section has
        // no effect, so "after" still runs. The looks at 30 and 70 frames fall on either side of
        // the 1 s wait.
        var play = _rig.Start(_rig.Sequence(
            new StartParallelCommandsSection(),
            new WaitForSeconds(1f),
            Mark("m"),
            new JumpToLabel("Skipped"),
            new EndParallelCommandsSection(),
            Mark("after"),
            new Label("Skipped"),
            Mark("last")));

        _rig.Host.Step(30);
        var during = string.Join(' ', _trail);
        _rig.Host.Step(40);

        Assert.Equal("m", during);
        Assert.Equal("m after last", string.Join(' ', _trail));
        Assert.True(play.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_section_without_an_end_marker_runs_the_rest_at_once_and_ends_the_play()
    {
        // With no end marker everything after the start belongs to the section, so "c" doesn't
        // wait for the 0.5 s before it. The play itself lasts until that wait is over.
        var play = _rig.Start(_rig.Sequence(Mark("a"), new StartParallelCommandsSection(), Mark("b"), new WaitForSeconds(0.5f), Mark("c")));
        var started = string.Join(' ', _trail);
        _rig.Host.Step(40);

        Assert.Equal("a b c", started);
        Assert.True(play.IsCompletedSuccessfully);

        _trail.Clear();
        // An empty section must not stall: the play goes straight on behind its end marker.
        Assert.True(_rig.Play(_rig.Sequence(new StartParallelCommandsSection(), new EndParallelCommandsSection(), Mark("after"))));
        Assert.Equal("after", string.Join(' ', _trail));
    }

    [Fact]
    public void Log_message_and_scene_commands_reach_the_runner_s_services()
    {
        _rig.Play(_rig.Sequence(new Log("hello"), new SendMessage("opened", 7), new LoadScene(3), new UnloadScene(3)));

        Assert.Equal(["log hello"], _rig.Log.Entries);
        Assert.Equal([("opened", 7)], _rig.Messages.Received);
        Assert.Equal(["load 3", "unload 3"], _rig.Scenes.Calls);
    }

    [Fact]
    public void A_scene_load_is_awaited_unless_forgotten()
    {
        // The load stays pending until SetResult, which lets the test see that the mark hasn't run
        // yet.
        _rig.Scenes.Pending = new TaskCompletionSource();
        var awaited = _rig.Start(_rig.Sequence(new LoadScene(2), Mark("after awaited")));
        _rig.Host.Step(3);
        var before = _trail.Count;
        _rig.Scenes.Pending.SetResult();
        _rig.Host.Step(2);

        // This source is never completed, so Play can only get to its mark if the unload isn't
        // awaited.
        _rig.Scenes.Pending = new TaskCompletionSource();
        _rig.Play(_rig.Sequence(new UnloadScene(2, isExecuteAndForget: true), Mark("after forgotten")));

        Assert.Equal(0, before);
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.Equal(["after awaited", "after forgotten"], _trail);
    }

    [Fact]
    public void A_task_wait_ends_with_its_task_without_a_manager_at_once_and_on_the_play_s_cancellation()
    {
        var tasks = _rig.Host.Run(() => new Platform.Engine.GameObject("Tasks").AddComponent<ManualTasks>());
        // The null manager is passed at once, which is why "a" is on the trail while the second
        // wait still holds.
        var play = _rig.Start(_rig.Sequence(new WaitForTask(null, 1), Mark("a"), new WaitForTask(tasks, 4), Mark("b")));
        _rig.Host.Step(5);
        var waiting = string.Join(' ', _trail);
        tasks.Finish();
        _rig.Host.Step(2);

        using var cts = new CancellationTokenSource();
        // Finish has put a fresh pending task in place, so this wait really blocks and only the
        // cancellation can end it. The play must end as cancelled, without reaching "never".
        var skipped = _rig.Start(_rig.Sequence(new WaitForTask(tasks, 5), Mark("never")), cancellationToken: cts.Token);
        _rig.Host.Step(5);
        cts.Cancel();
        _rig.Host.Step(2);

        Assert.Equal("a", waiting);
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal([4, 5], tasks.Asked);
        Assert.True(skipped.IsCanceled, $"a skip ended the wait as {skipped.Status}");
        Assert.Equal("a b", string.Join(' ', _trail));
    }

    [Fact]
    public void A_forgotten_task_wait_hands_on_at_once()
    {
        // Finish is never called here, so an awaited wait would keep "a" from running.
        var tasks = _rig.Host.Run(() => new Platform.Engine.GameObject("Tasks").AddComponent<ManualTasks>());

        Assert.True(_rig.Play(_rig.Sequence(new WaitForTask(tasks, 2, isExecuteAndForget: true), Mark("a"))));

        Assert.Equal(["a"], _trail);
    }

    [Fact]
    public void Jumps_of_choices_are_valid_when_they_name_where_to_go()
    {
        var other = _rig.Sequence();

        // A label alone is a valid target, and so is a sequence given through ToSequence without a
        // label. A sequence paired with an empty label isn't, nor is a label whose sequence is
        // null.
        Assert.Equal(
            [(false, "遷移なし"), (true, "Board"), (false, "遷移なし"), (true, "別シーケンス"), (true, "別シーケンスのラベルStart"), (false, "遷移なし")],
            new[] { new JumpToInfo(), new JumpToInfo(null, "Board"), new JumpToInfo(other, ""), JumpToInfo.ToSequence(other), JumpToInfo.ToSequence(other, "Start"), JumpToInfo.ToSequence(null, "Start") }
                .Select(static j => (j.IsValid(), j.ToEditorString())));
    }

    /// <summary>
    /// The value 8 shows the fallback: an empty name and mid grey.
    /// </summary>
    [Theory]
    [InlineData(1, "ストーリー", 1f, 0.682f, 0.784f)]
    [InlineData(7, "同時実行", 0.69f, 0.48f, 0.77f)]
    [InlineData(100, "拡張機能コマンド", 0.329f, 0.431f, 0.478f)]
    [InlineData(8, "", 0.5f, 0.5f, 0.5f)]
    public void Each_category_has_its_name_and_colour(int value, string name, float r, float g, float b)
    {
        var category = (CommandCategory)value;

        Assert.Equal(name, category.ToName());
        Assert.Equal(new Color(r, g, b, 1f), category.ToColor());
    }

    private Mark Mark(string name) => new(_trail, name);

    /// <summary>
    /// A task manager the test completes by hand. Every caller gets the same current task whatever
    /// its event code, and the codes are kept in the order asked.
    /// </summary>
    private sealed class ManualTasks : KiruneAwaitableTaskManager
    {
        private TaskCompletionSource _task = new();

        public List<int> Asked { get; } = new();

        public override ValueTask GetTask(int eventCode)
        {
            Asked.Add(eventCode);
            return new ValueTask(_task.Task);
        }

        public void Finish()
        {
            _task.SetResult();
            // Swapped so that later waits start pending; a second SetResult on the finished source
            // would throw.
            _task = new TaskCompletionSource();
        }
    }
}

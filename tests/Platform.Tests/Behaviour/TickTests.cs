/*
 * Pins down when a tree ticks and what its tasks hear as it is paused, disabled, given another
 * file or destroyed. RecordTask writes each hook to the object's TaskLog, so comparing that log
 * checks both which hooks ran and their order, while the Ticks variable counts updates. Each host
 * step is one frame of 0.125 s, scaled by the object's local clock if it has a timeline, or by the
 * game's time scale if not.
 */
using Platform.BehaviourTrees;
using Platform.Clocks;
using Platform.Engine;

namespace Platform.Tests.BehaviourTrees;

/// <summary>Ticking on the object's clock, restarting, pausing, and the tree's life with its component and object.</summary>
public sealed class TickTests : TreeFixture
{
    private const string Counter = """{ "Ticks": "Int" }""";
    /// <summary>
    /// Running for -1 ticks means the task never completes, and each update adds one to Ticks, so
    /// the variable tells how often the tree ticked.
    /// </summary>
    private const string CountingForEver = """{ "type": "RecordTask", "label": "a", "runFor": -1, "ticks": { "variable": "Ticks" } }""";

    /// <summary>A tree on an object whose own clock runs at <paramref name="scale"/>, through its timeline.</summary>
    private BehaviourTree RunOnClock(BehaviourTreeAsset asset, float scale, out LocalClock clock)
    {
        // A lambda cannot assign an out parameter, so the clock passes through this local.
        LocalClock? made = null;
        var tree = Run(asset, before: t =>
        {
            made = t.GameObject.AddComponent<LocalClock>();
            made.LocalTimeScale = scale;
            var timeline = t.GameObject.AddComponent<Timeline>();
            timeline.Mode = TimelineMode.Local;
            timeline.LocalClock = made;
        });
        clock = made!;
        return tree;
    }

    // The tick a wait starts in is not counted (its time passed before the wait began): a second at 0.125 s a frame
    // ends eight ticks after the first.
    [Theory]
    [InlineData(1f, 9)]
    [InlineData(0.5f, 17)]
    [InlineData(2f, 5)]
    public void A_wait_counts_the_objects_clock(float scale, int frames)
    {
        // At scale 0.5 a frame is worth 0.0625 s, so the wait needs 16 ticks after the first, 17
        // in all; at scale 2 it needs 4 after the first, 5 in all. Checking one frame earlier as
        // well proves the exact tick.
        var tree = RunOnClock(TreeOf(Node("Sequence", """{ "type": "Wait", "waitTime": 1 }""", Record("done"))), scale, out _);
        Host.Step(frames - 1);
        Assert.Equal(TreeStatus.Running, tree.Status);

        Host.Step();
        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.Equal(scale * Frame, tree.DeltaTime);
    }

    [Fact]
    public void Nothing_ticks_while_the_objects_clock_is_stopped()
    {
        var tree = RunOnClock(TreeOf(CountingForEver, Counter), 1f, out var clock);
        Host.Step(2);
        clock.LocalTimeScale = 0f;
        Host.Step(5);
        Assert.Equal(2, tree.Variables.GetValue<int>("Ticks"));

        clock.LocalTimeScale = 1f;
        Host.Step();
        Assert.Equal(3, tree.Variables.GetValue<int>("Ticks"));
        // A stopped clock merely withholds ticks; it is not a pause, so tasks get no hook for it.
        Assert.DoesNotContain("a:pause", LogOf(tree));
    }

    [Fact]
    public void A_tree_without_a_timeline_ticks_on_the_games_scaled_time()
    {
        var tree = Run(TreeOf(Node("Sequence", """{ "type": "Wait", "waitTime": 1 }""", Record("done"))));
        Host.Engine.Time.TimeScale = 0.5f;
        // Half speed makes each frame 0.0625 s, so 16 ticks cover only 15 counted frames, or
        // 0.9375 s, and the 17th completes the second.
        Host.Step(16);
        Assert.Equal(TreeStatus.Running, tree.Status);

        Host.Step();
        Assert.Equal(TreeStatus.Success, tree.Status);
    }

    [Theory]
    [InlineData(false, 1, TreeStatus.Success)]
    [InlineData(true, 3, TreeStatus.Success)]
    public void A_completed_tree_starts_again_on_the_next_tick_only_when_asked_to(bool restart, int runs, TreeStatus status)
    {
        // The task finishes in its first update, so three steps give three starts with restarting
        // and one without. The status is Success either way, which is why the starts are counted.
        var tree = Run(TreeOf(Record("a")), restart: restart);
        Host.Step(3);

        Assert.Equal(runs, LogOf(tree).Count(l => l == "a:start"));
        Assert.Equal(status, tree.Status);
    }

    [Fact]
    public void Pausing_tells_every_task_and_stops_ticking_until_resumed()
    {
        var tree = Run(TreeOf(Node("Sequence", CountingForEver, Record("later")), Counter));
        Host.Step(2);

        tree.Pause();
        // The second call must have no effect: the expected log holds a single pause for each
        // task.
        tree.Pause();
        Host.Step(3);
        Assert.True(tree.IsPaused);
        Assert.Equal(2, tree.Variables.GetValue<int>("Ticks"));

        tree.Resume();
        Host.Step();
        Assert.Equal(3, tree.Variables.GetValue<int>("Ticks"));
        // The task "later" has been awakened but never started, and it still hears pause and
        // resume.
        Assert.Equal(
            ["a:awake", "later:awake", "a:start", "a:update", "a:update", "a:pause", "later:pause", "a:resume", "later:resume", "a:update"],
            LogOf(tree));
    }

    [Fact]
    public void An_inactive_object_keeps_its_tree_where_it_was()
    {
        var tree = Run(TreeOf(CountingForEver, Counter));
        Host.Step(2);

        tree.GameObject.SetActive(false);
        Host.Step(3);
        tree.GameObject.SetActive(true);
        Host.Step();

        Assert.Equal(3, tree.Variables.GetValue<int>("Ticks"));
        // Deactivating the object acts as a pause: there is no end and no second start, and the
        // count carries on from 2 to 3.
        Assert.Equal(["a:awake", "a:start", "a:update", "a:update", "a:pause", "a:resume", "a:update"], LogOf(tree));
        Assert.Equal(TreeStatus.Running, tree.Status);
    }

    [Fact]
    public void Disabling_the_component_ends_the_tree_and_enabling_it_starts_afresh()
    {
        var tree = Run(TreeOf(CountingForEver, Counter));
        Host.Step(2);

        tree.Enabled = false;
        // Read without a step in between, so disabling must end the tree at once.
        Assert.Equal(TreeStatus.Inactive, tree.Status);
        Host.Step(2);
        tree.Enabled = true;
        Host.Step();

        // Enabling brings a new start but no second awake, so the tasks are kept and only their
        // run begins again.
        Assert.Equal(["a:awake", "a:start", "a:update", "a:update", "a:end", "a:start", "a:update"], LogOf(tree));

        EngineObject.Destroy(tree.GameObject);
        // The list is fetched before the step and read after it, so an end noted at either moment
        // is seen.
        var log = LogOf(tree);
        Host.Step();
        Assert.Equal("a:end", log[^1]);
    }

    [Fact]
    public void A_task_that_throws_ends_its_tree_which_stays_ended_until_enabled_again()
    {
        var errors = new List<string>();
        Host.Engine.Console.MessageLogged += e => errors.Add(e.Message);
        // Restarting is on to show that it does not apply after an exception: three steps still
        // give only one start of the first task.
        var tree = Run(TreeOf(Node("Sequence", Record("first"), """{ "type": "FussyTask", "throw": { "variable": "Throw" } }"""),
            """{ "Throw": { "type": "Bool", "value": true } }"""), restart: true);
        Host.Step(3);

        Assert.Equal(TreeStatus.Failure, tree.Status);
        Assert.Equal(1, LogOf(tree).Count(l => l == "first:start"));
        // The message has to carry both the exception's text and the task's path, where [1] is the
        // zero-based place among the Sequence's children.
        Assert.Contains(errors, m => m.Contains("the fussy task gave up", StringComparison.Ordinal) && m.Contains("Sequence/FussyTask[1]", StringComparison.Ordinal));

        // The new value must survive the disabling and enabling that follow; otherwise the task
        // would throw again. Once it no longer throws, the task stays Running.
        tree.Variables.SetValue("Throw", false);
        tree.Enabled = false;
        tree.Enabled = true;
        Host.Step();
        Assert.Equal(TreeStatus.Running, tree.Status);
    }

    [Fact]
    public void A_new_file_ends_the_running_tree_and_starts_the_new_one()
    {
        var tree = Run(TreeOf(Record("old", runFor: -1)));
        Host.Step();

        // The old tree's end must come before the new tree's awake. A different address is used so
        // the first file is not overwritten.
        tree.Asset = TreeOf(Record("new", runFor: -1), address: "behaviour/other");
        Host.Step();

        Assert.Equal(["old:awake", "old:start", "old:update", "old:end", "new:awake", "new:start", "new:update"], LogOf(tree));

        // A tree switched on before it had a file starts as soon as it gets one.
        var late = new GameObject("Late");
        late.AddComponent<TaskLog>();
        var lateTree = late.AddComponent<BehaviourTree>();
        Host.Step();
        Assert.Equal(TreeStatus.Inactive, lateTree.Status);
        lateTree.Asset = TreeOf(Record("late", runFor: -1), address: "behaviour/late");
        Host.Step();
        Assert.Equal(["late:awake", "late:start", "late:update"], LogOf(lateTree));
    }
}

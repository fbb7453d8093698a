/*
 * Tests delays that count the time of a clock or timeline instead of the host's own. With the
 * frame length fixed, a delay can be checked as an exact number of host steps, which StepUntil
 * counts. Other tests cover pausing, cancellation, missing sources and the frame in which a delay
 * is created.
 */
using Platform.Clocks;
using Platform.Engine;
using Platform.Hosting;
using Platform.Tasks;
using Tolvane.ChronosTask;

namespace App.Tests.Core.Clocks;

/// <summary>Each frame is 0.125 s.</summary>
public sealed class ChronosTaskTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);
    private readonly LocalClock _clock;

    public ChronosTaskTests()
    {
        _host.Engine.Scenes.CreateScene("Clocks");
        _clock = new GameObject("clock").AddComponent<LocalClock>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Frames are seconds / (0.125 * scale): 1 / 0.125 = 8, at half speed 16, and 0.25 s at double
    /// speed is a single frame. A zero delay is expected at 1 even with the clock standing still.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1f, 8)]
    [InlineData(1.0, 0.5f, 16)]
    [InlineData(0.25, 2f, 1)]
    [InlineData(0.0, 1f, 1)]
    [InlineData(0.0, 0f, 1)]
    public void A_delay_counts_the_clock_s_scaled_time_from_the_frame_after_the_call(double seconds, float scale, int expectedFrames)
    {
        _clock.LocalTimeScale = scale;
        var delay = ChronosTask.DelayWithClock(TimeSpan.FromSeconds(seconds), _clock).AsTask();

        var frames = StepUntil(delay, 40);

        Assert.Equal(expectedFrames, frames);
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_paused_clock_holds_the_delay_until_it_runs_again()
    {
        _clock.Paused = true;
        var delay = ChronosTask.DelayWithClock(TimeSpan.FromSeconds(0.25), _clock).AsTask();
        // Forty frames are 5 s of host time against a delay of 0.25 s, yet the paused clock adds
        // nothing. After it resumes, the full 0.25 / 0.125 = 2 frames are still due.
        _host.Step(40);
        Assert.False(delay.IsCompleted);

        _clock.Paused = false;

        Assert.Equal(2, StepUntil(delay, 10));
    }

    [Fact]
    public void A_global_clock_and_a_timeline_are_time_sources_too()
    {
        var root = _host.Engine.Clocks.Add("Root");
        root.LocalTimeScale = 0.5f;
        var go = new GameObject("timeline");
        var timeline = go.AddComponent<Timeline>();

        var onClock = ChronosTask.DelayWithClock(TimeSpan.FromSeconds(0.5), root).AsTask();
        var onTimeline = ChronosTask.DelayWithTimeline(TimeSpan.FromSeconds(0.25), timeline).AsTask();
        // At half speed the root clock has counted 4 * 0.125 * 0.5 = 0.25 s of its 0.5 s, so it
        // needs four frames more.
        _host.Step(4);
        Assert.True(onTimeline.IsCompletedSuccessfully);
        Assert.False(onClock.IsCompleted);
        _host.Step(4);
        Assert.True(onClock.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_cancelled_token_cancels_at_once_and_a_cancellation_while_waiting_at_the_next_step()
    {
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        // No step is made here: a token cancelled before the call gives a cancelled task straight
        // away.
        Assert.True(ChronosTask.DelayWithClock(TimeSpan.FromSeconds(1), _clock, FramePhase.Update, cts.Token).IsCanceled);

        using var later = new CancellationTokenSource();
        var delay = ChronosTask.DelayWithClock(TimeSpan.FromSeconds(10), _clock, FramePhase.Update, later.Token).AsTask();
        _host.Step(2);
        later.Cancel();
        // Cancelling only marks the token. The pending delay notices it when its phase next runs,
        // hence the extra step below.
        Assert.False(delay.IsCompleted);
        _host.Step();

        Assert.True(delay.IsCanceled);
    }

    [Fact]
    public void A_missing_or_destroyed_source_does_not_wait()
    {
        var gone = new GameObject("gone").AddComponent<LocalClock>();
        // Destroyed at once, so the source is already gone when the delay is requested without a
        // frame in between.
        EngineObject.DestroyImmediate(gone.GameObject);

        Assert.True(ChronosTask.DelayWithClock(TimeSpan.FromSeconds(5), null).IsCompletedSuccessfully);
        Assert.True(ChronosTask.DelayWithClock(TimeSpan.FromSeconds(5), gone).IsCompletedSuccessfully);
        Assert.True(ChronosTask.DelayWithTimeline(TimeSpan.FromSeconds(5), null).IsCompletedSuccessfully);
    }

    [Fact]
    public void A_delay_made_in_the_update_and_stepped_later_that_frame_does_not_count_the_frame()
    {
        Task? delay = null;
        // Both start at -1, so the test also fails if the hook never runs: madeIn + 1 would be 0
        // and doneIn still -1.
        long madeIn = -1;
        long doneIn = -1;
        var starter = new GameObject("starter").AddComponent<UpdateHook>();
        starter.OnUpdate = () =>
        {
            if (delay is null)
            {
                madeIn = _host.FrameCount;
                // The delay is exactly one frame long and its phase comes later in the frame that
                // creates it. If that frame were counted, the wait would end in madeIn itself and
                // not one frame later.
                delay = Track(ChronosTask.DelayWithClock(TimeSpan.FromSeconds(0.125), _clock, FramePhase.PreLateUpdate));
            }
        };
        _host.Step(3);

        Assert.Equal(madeIn + 1, doneIn);

        // Records the frame in which the wait resumes, since checking from outside would only see
        // it after a step has ended.
        async Task Track(ValueTask wait)
        {
            await wait;
            doneIn = _host.FrameCount;
        }
    }

    /// <summary>
    /// Gives the number of steps made until the task was seen complete, or -1 if maxFrames were not
    /// enough. It steps before it looks, so a task already complete on entry gives 1.
    /// </summary>
    private int StepUntil(Task task, int maxFrames)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            _host.Step();
            if (task.IsCompleted)
            {
                return i;
            }
        }

        return -1;
    }

    private sealed class UpdateHook : Behaviour
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }
}

/*
 * Checks the frame awaits: which phase and frame a wait resumes in, how delays follow time scale,
 * and how cancellation and failures come out. A test starts its waits inside the host's Run, then
 * steps the host frame by frame and compares what was recorded with frame numbers. Nothing moves
 * between steps, so the expected frames are exact.
 */
using Platform.Engine;
using Platform.Hosting;
using Platform.Tasks;

namespace Platform.Tests.Tasks;

public sealed class FrameAwaitTests : IDisposable
{
    /// <summary>
    /// Both steps are 0.1 s, so a frame carries one fixed step's worth of time and a delay of one
    /// second takes ten frames.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.FrameDelta = 0.1;
        o.FixedDeltaTime = 0.1f;
    });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Phases_run_in_order_within_a_frame()
    {
        var seen = new List<FramePhase>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            _host.Run(() => Record(phase).Forget());
        }

        // Each Record waits once, so the second frame must add nothing. The waits were started in
        // enum order, yet they have to resume in RunOrder.
        _host.Step(2);
        Assert.Equal(FramePhases.RunOrder.ToArray(), seen);

        async ValueTask Record(FramePhase phase)
        {
            await Frame.Next(phase);
            seen.Add(phase);
        }
    }

    [Fact]
    public void A_system_added_while_its_phase_runs_joins_at_the_next_run_and_the_running_one_is_not_repeated()
    {
        var runs = new List<string>();
        var added = false;
        _host.Engine.Loop.AddSystem(FramePhase.Update, 10, "adder", () =>
        {
            runs.Add("adder");
            // Without the flag the second frame would add another system.
            if (!added)
            {
                added = true;
                // Order 5 sorts before the adder's 10, but the Update run is already under way.
                // Frame 1 therefore records only "adder", and frame 2 records "early" and then
                // "adder".
                _host.Engine.Loop.AddSystem(FramePhase.Update, 5, "early", () => runs.Add("early"));
            }
        });
        _host.Step(2);

        Assert.Equal(["adder", "early", "adder"], runs);
    }

    [Fact]
    public void Next_completes_in_the_next_frame_and_yield_later_in_this_one()
    {
        var frames = new List<(string, long)>();
        _host.Step();
        _host.Engine.Loop.AddSystem(FramePhase.PreUpdate, 0, "probe", () =>
        {
            // One frame has already run, so this is the probe's first run. Update is still ahead
            // in frame 2: Yield resumes there, while Next skips to frame 3.
            if (_host.FrameCount == 2)
            {
                Wait("next", Frame.Next(FramePhase.Update)).Forget();
                Wait("yield", Frame.Yield(FramePhase.Update)).Forget();
            }
        });
        _host.Step(3);

        Assert.Equal([("yield", 2L), ("next", 3L)], frames);

        async ValueTask Wait(string name, FrameAwaitable awaitable)
        {
            await awaitable;
            frames.Add((name, _host.FrameCount));
        }
    }

    [Fact]
    public void Waits_resume_in_the_order_they_were_made_past_a_failing_one_and_waits_made_meanwhile_take_the_next_run()
    {
        var errors = new List<string>();
        _host.Engine.Console.MessageLogged += e => errors.Add(e.Message);
        var seen = new List<string>();
        using var cts = new CancellationTokenSource();
        var start = _host.FrameCount;
        _host.Run(() =>
        {
            // At 0.1 s a frame, 0.25 s is first reached in the third frame, hence "delay@3".
            On("delay", Frame.Delay(0.25));
            On("next", Frame.Next());
            On("two frames", Frame.DelayFrames(2));
            On("cancelled", Frame.Delay(10, cts.Token));
            // The callback is registered without an async method around it, so its exception goes
            // straight to the loop, which logs it to the console and carries on with the remaining
            // waits.
            Frame.Next().GetAwaiter().OnCompleted(() =>
            {
                seen.Add($"failing@{_host.FrameCount - start}");
                throw new InvalidOperationException("boom");
            });
            Frame.Next().GetAwaiter().OnCompleted(() =>
            {
                seen.Add($"adding@{_host.FrameCount - start}");
                // Made while frame 1 is resuming its waits, so it belongs to frame 2, behind "two
                // frames", which was registered earlier.
                On("added", Frame.Next());
            });
            On("last", Frame.Next());
        });
        // Cancelling between frames resumes nothing at once: the wait comes back in frame 1, at
        // its own place in the order.
        cts.Cancel();
        _host.Step(4);

        Assert.Equal(["next@1", "cancelled@1", "failing@1", "adding@1", "last@1", "two frames@2", "added@2", "delay@3"], seen);
        Assert.Contains(errors, m => m.Contains("boom", StringComparison.Ordinal));

        void On(string name, FrameAwaitable wait) => wait.GetAwaiter().OnCompleted(() => seen.Add($"{name}@{_host.FrameCount - start}"));
    }

    /// <summary>
    /// A frame adds 0.1 s times the scale: 1.0 s takes 10 frames at scale 1 and 20 at scale 0.5, or
    /// 10 again when unscaled. A delay of zero still waits for the next frame.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1f, false, 10)]
    [InlineData(1.0, 0.5f, false, 20)]
    [InlineData(1.0, 0.5f, true, 10)]
    [InlineData(0.0, 1f, false, 1)]
    public void Delay_counts_scaled_or_unscaled_time_from_the_next_frame(double seconds, float timeScale, bool unscaled, int expectedFrames)
    {
        _host.Engine.Time.TimeScale = timeScale;
        var start = _host.FrameCount;
        long done = -1;
        _host.Run(() => Wait().Forget());
        _host.Step(30);

        Assert.Equal(expectedFrames, done - start);

        async ValueTask Wait()
        {
            await Frame.Delay(seconds, unscaled);
            done = _host.FrameCount;
        }
    }

    [Fact]
    public void Time_scale_zero_holds_a_scaled_delay_but_not_an_unscaled_one()
    {
        _host.Engine.Time.TimeScale = 0f;
        var scaled = _host.Run(() => Frame.Delay(0.5).AsValueTask().AsTask());
        var unscaled = _host.Run(() => Frame.Delay(0.5, ignoreTimeScale: true).AsValueTask().AsTask());
        // Twenty frames are 2 s of unscaled time, well past 0.5 s, while scaled time has not
        // moved.
        _host.Step(20);

        Assert.False(scaled.IsCompleted);
        Assert.True(unscaled.IsCompletedSuccessfully);
    }

    [Fact]
    public void Cancellation_throws_or_becomes_a_flag()
    {
        using var cts = new CancellationTokenSource();
        var throwing = _host.Run(() => Frame.Delay(10, cancellationToken: cts.Token).AsValueTask().AsTask());
        var flagged = _host.Run(() => Frame.Delay(10, cancellationToken: cts.Token).SuppressCancellationThrow().AsValueTask().AsTask());
        var finished = _host.Run(() => Frame.Delay(0.1).SuppressCancellationThrow().AsValueTask().AsTask());
        _host.Step(3);
        cts.Cancel();
        // The cancelled waits resume in a frame, so one more step is needed before their tasks
        // end.
        _host.Step();

        Assert.True(throwing.IsCanceled);
        // The flag is true for a cancelled wait and false for one that ran its course.
        Assert.True(flagged.Result);
        Assert.False(finished.Result);
    }

    [Fact]
    public void An_already_cancelled_token_completes_at_once()
    {
        // No step follows: the wait must be complete by the time Run returns.
        var flagged = _host.Run(() => Frame.Next(new CancellationToken(true)).SuppressCancellationThrow().AsValueTask());
        Assert.True(flagged.IsCompleted);
        Assert.True(flagged.Result);
    }

    [Fact]
    public void DelayFrames_and_when_all_when_any()
    {
        var both = _host.Run(() => Frame.WhenAll(Frame.DelayFrames(2).AsValueTask(), Frame.DelayFrames(5).AsValueTask()).AsTask());
        var first = _host.Run(() => Frame.WhenAny(Frame.DelayFrames(4).AsValueTask(), Frame.DelayFrames(1).AsValueTask()).AsTask());
        _host.Step(2);
        Assert.True(first.IsCompleted);
        // WhenAny gives the index of the winner, here the second argument with its one-frame
        // delay.
        Assert.Equal(1, first.Result);
        Assert.False(both.IsCompleted);
        _host.Step(4);
        Assert.True(both.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_continuation_posted_from_another_thread_runs_on_the_main_thread_at_the_next_pump()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var context = _host.Engine.SynchronizationContext;
        var t = new Thread(() => context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        t.Start();
        // Joining first proves that the post has been made, so the -1 below means it was queued
        // and not run on the posting thread.
        t.Join();
        Assert.Equal(-1, ranOn);

        _host.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void A_loop_owned_by_a_component_ends_quietly_when_it_is_destroyed()
    {
        _host.Engine.Scenes.CreateScene("s");
        var owner = new GameObject("owner").AddComponent<Owner>();
        var loop = _host.Run(() => owner.Loop());
        _host.Step(3);
        EngineObject.Destroy(owner.GameObject);
        _host.Step(2);

        Assert.True(loop.IsCompletedSuccessfully);
        // Three frames tick before Destroy, and the range allows one more in the frame that
        // carries the destruction out.
        Assert.InRange(owner.Ticks, 3, 4);
    }

    [Fact]
    public void Fire_and_forget_failures_reach_the_unobserved_handler()
    {
        var seen = new List<Exception>();
        _host.Engine.UnobservedException += seen.Add;
        // Forget leaves nobody to await the task, so its exception can only surface through the
        // engine's event.
        _host.Run(() => Fail().Forget());
        _host.Step(2);

        Assert.Single(seen);
        Assert.Equal("late failure", seen[0].Message);

        static async ValueTask Fail()
        {
            await Frame.Next();
            throw new InvalidOperationException("late failure");
        }
    }

    [Fact]
    public void Frame_awaits_off_the_main_thread_fail_clearly()
    {
        Exception? error = null;
        // Frame.Next itself throws, before anything is awaited. The exception is caught on this
        // thread because an unhandled one would end the test process.
        var t = new Thread(() => error = Record.Exception(() => Frame.Next()));
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("main thread", error.Message);
    }

    private sealed class Owner : Behaviour
    {
        public int Ticks;

        public async Task Loop()
        {
            var ct = DestroyCancellationToken;
            // A cancelled wait returns true here instead of throwing, so destroying the owner ends
            // the loop normally and the task counts as successful, not cancelled.
            while (!await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                Ticks++;
            }
        }
    }
}

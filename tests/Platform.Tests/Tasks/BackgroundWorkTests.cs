using Platform.Engine;
using Platform.Hosting;
using Platform.Tasks;

namespace Platform.Tests.Tasks;

/// <summary>Work on other threads that a stepped run hands back at fixed points of its frames, and real-time play at once.</summary>
public sealed class BackgroundWorkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slow_read_comes_back_on_the_next_frame_with_its_result_or_its_failure(bool fails)
    {
        using var host = GameHost.Create();
        using var gate = new ManualResetEventSlim();
        var slow = Task.Run(() =>
        {
            gate.Wait();
            Thread.Sleep(100);
            return fails ? throw new IOException("the disk went away") : 7;
        });
        string? seen = null;
        host.Run(() => Watch(host.Engine.Background.Track(slow)));
        Assert.False(host.Engine.Background.IsIdle);

        gate.Set();
        host.Step();

        Assert.Equal(fails ? "the disk went away" : "7", seen);
        Assert.True(host.Engine.Background.IsIdle);

        async void Watch(Task<int> read)
        {
            try
            {
                seen = (await read).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (IOException e)
            {
                seen = e.Message;
            }
        }
    }

    [Fact]
    public void Work_started_in_a_frame_comes_back_at_its_end_in_the_order_it_was_started_however_slow_its_worker()
    {
        using var host = GameHost.Create();
        var background = host.Engine.Background;
        var seen = new List<(string What, long Frame, FramePhase? Phase)>();
        using var start = host.Engine.Loop.AddSystem(FramePhase.Update, 0, "start work", () =>
        {
            if (host.FrameCount != 1)
            {
                return;
            }

            Watch("slow", background.Track(Task.Run(static () => Thread.Sleep(200))), () => Watch("chained", background.Track(Task.Run(static () => Thread.Sleep(100))), null));

            // The fast one is done long before the frame's later phases run: it still waits for the frame's end and the slow one.
            // The main thread spins without sleeping meanwhile: asleep, it would look blocked on the held results and be
            // handed them early.
            var fast = Task.Run(static () => { });
            Watch("fast", background.Track(fast), null);
            var started = Environment.TickCount64;
            while (!fast.IsCompleted && Environment.TickCount64 - started < 30_000)
            {
                Thread.SpinWait(100);
            }
        });

        host.Step(2);

        Assert.Equal([("slow", 1L, FramePhase.EndOfFrame), ("fast", 1L, FramePhase.EndOfFrame), ("chained", 1L, FramePhase.EndOfFrame)], seen);
        Assert.True(background.IsIdle);

        async void Watch(string what, Task work, Action? then)
        {
            await work;
            seen.Add((what, host.FrameCount, host.Engine.Loop.CurrentPhase));
            then?.Invoke();
        }
    }

    // A result held for a frame's end would never come to a main thread blocked on it before that: it is handed over.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_main_thread_blocking_on_tracked_work_is_handed_its_result_in_a_frame_or_between_frames(bool inFrame)
    {
        using var host = GameHost.Create();
        var background = host.Engine.Background;
        int? blockedFor = null;
        int? awaited = null;
        using var block = host.Engine.Loop.AddSystem(FramePhase.Update, 0, "block", () =>
        {
            if (inFrame && host.FrameCount == 1)
            {
                Block();
            }
        });

        if (inFrame)
        {
            host.Step();
        }
        else
        {
            host.Run(Block);
        }

        Assert.Equal(7, blockedFor);
        host.Step();
        Assert.Equal(7, awaited);

        void Block()
        {
            var tracked = background.Track(Task.Run(static () =>
            {
                Thread.Sleep(50);
                return 7;
            }));
            Watch(tracked);
            blockedFor = tracked.Wait(TimeSpan.FromSeconds(30)) ? tracked.GetAwaiter().GetResult() : -1;
        }

        async void Watch(Task<int> tracked) => awaited = await tracked;
    }

    [Fact]
    public void In_real_time_play_a_result_is_handed_back_as_soon_as_its_worker_ends()
    {
        using var background = new BackgroundWork();
        var tracked = background.Track(Task.Run(static () => 3));

        // No frame runs: nothing but the worker's end hands it back.
        Assert.True(tracked.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(3, tracked.GetAwaiter().GetResult());
        Assert.False(background.IsStepped);
    }
}

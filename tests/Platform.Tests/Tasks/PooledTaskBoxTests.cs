using System.Runtime.CompilerServices;
using Platform.Tasks;

namespace Platform.Tests.Tasks;

public sealed class PooledTaskBoxTests
{
    [Fact]
    public void Runs_waiting_at_once_past_their_last_high_find_their_boxes_made_ahead()
    {
        var gate = new Gate();
        var runs = new ValueTask<int>[8];
        RunTogether(gate, runs, 4);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var finished = RunTogether(gate, runs, 7);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(7, finished);
        Assert.Equal(0, allocated);
    }

    // Boxes made ahead at a new high may all be out at once long after (a fight's time-outs): coming home they find room.
    [Fact]
    public void Every_box_made_ahead_comes_home_without_growing_the_pool()
    {
        var gate = new Gate();
        var runs = new ValueTask<int>[16];
        for (var i = 0; i < 2; i++)
        {
            runs[i] = WaitAtOtherGate(gate);
        }

        gate.Open();
        Assert.Equal(2, runs[0].GetAwaiter().GetResult() + runs[1].GetAwaiter().GetResult());

        // Past the ten boxes made so far: ten more are made ahead, and twenty-one are out at once.
        for (var i = 0; i < 11; i++)
        {
            runs[i] = WaitAtOtherGate(gate);
        }

        var more = new ValueTask<int>[10];
        for (var i = 0; i < more.Length; i++)
        {
            more[i] = WaitAtOtherGate(gate);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        gate.Open();
        var finished = 0;
        foreach (var run in runs.AsSpan(0, 11))
        {
            finished += run.GetAwaiter().GetResult();
        }

        foreach (var run in more)
        {
            finished += run.GetAwaiter().GetResult();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(21, finished);
        Assert.Equal(0, allocated);
    }

    // Starts the runs, each waiting at the gate, then opens it and reads every result once, which sends its box home.
    private static int RunTogether(Gate gate, ValueTask<int>[] runs, int count)
    {
        for (var i = 0; i < count; i++)
        {
            runs[i] = WaitAtGate(gate);
        }

        gate.Open();
        var finished = 0;
        for (var i = 0; i < count; i++)
        {
            finished += runs[i].GetAwaiter().GetResult();
        }

        return finished;
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder<>))]
    private static async ValueTask<int> WaitAtGate(Gate gate)
    {
        await gate;
        return 1;
    }

    // A method of its own, so that its boxes are a pool of their own.
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder<>))]
    private static async ValueTask<int> WaitAtOtherGate(Gate gate)
    {
        await gate;
        return 1;
    }

    private sealed class Gate
    {
        private readonly List<Action> _waiting = new(16);

        public Awaiter GetAwaiter() => new(this);

        public void Open()
        {
            foreach (var resume in _waiting)
            {
                resume();
            }

            _waiting.Clear();
        }

        public readonly struct Awaiter(Gate gate) : ICriticalNotifyCompletion
        {
            public bool IsCompleted => false;

            public void GetResult()
            {
            }

            public void OnCompleted(Action continuation) => gate._waiting.Add(continuation);

            public void UnsafeOnCompleted(Action continuation) => gate._waiting.Add(continuation);
        }
    }
}

/*
 * Pins down what TaskMessageBroker promises: which receivers a publish reaches and in what order,
 * when its ValueTask completes, and what failure, cancellation and disposal do to it. Tests let
 * receivers write to _log, directly or through Record, so one ordered list shows how the calls
 * interleave. Receivers that must suspend wait on a TaskCompletionSource the test completes
 * itself, or on frames of a GameHost. The constructor clears the synchronization context before
 * each test body and Dispose puts the saved one back.
 */
using App.Utilities;
using Platform.Hosting;
using Platform.Tasks;

namespace App.Tests.Core;

// Without a synchronization context receivers resume inline, so each step happens where the test completes its gate.
public sealed class TaskMessageBrokerTests : IDisposable
{
    private readonly TaskMessageBroker _broker = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the context before it
    /// is set to null. Read any later, it would hold null and Dispose would restore nothing.
    /// </summary>
    private readonly SynchronizationContext? _context = SynchronizationContext.Current;

    public TaskMessageBrokerTests() => SynchronizationContext.SetSynchronizationContext(null);

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_context);

    [Fact]
    public void A_type_without_receivers_completes_at_once_also_after_its_last_subscription_went()
    {
        Assert.True(_broker.PublishAsync(TinyUnit.Default).IsCompletedSuccessfully);

        var subscription = _broker.Subscribe<TinyUnit>(_ => Record("a"));
        subscription.Dispose();

        // By now the type has had a receiver, so this covers an emptied subscription list rather
        // than a type the broker has never met.
        Assert.True(_broker.PublishAsync(TinyUnit.Default).IsCompletedSuccessfully);
        Assert.Empty(_log);
    }

    [Fact]
    public void Receivers_run_in_subscription_order_each_up_to_its_first_suspension_and_the_publish_waits_for_the_last()
    {
        // Made without RunContinuationsAsynchronously, so SetResult runs the rest of the waiting
        // receiver before it returns. With that option the asserts straight after SetResult would
        // race the thread pool.
        var gateA = new TaskCompletionSource();
        var gateB = new TaskCompletionSource();
        _broker.Subscribe<int>(async m => { _log.Add($"a{m}"); await gateA.Task; _log.Add("a done"); });
        _broker.Subscribe<int>(async m => { _log.Add($"b{m}"); await gateB.Task; _log.Add("b done"); });
        _broker.Subscribe<int>(m => Record($"c{m}"));

        var publish = _broker.PublishAsync(7).AsTask();

        Assert.Equal(["a7", "b7", "c7"], _log);
        Assert.False(publish.IsCompleted);
        // The gates open against the subscription order: b finishing must not complete the publish
        // while a, which was called first, is still suspended.
        gateB.SetResult();
        Assert.False(publish.IsCompleted);
        gateA.SetResult();
        // The time limit turns a publish that never completes into a failed assert on the next
        // line instead of a hanging run.
        publish.Wait(TimeSpan.FromSeconds(60));
        Assert.True(publish.IsCompletedSuccessfully);
        Assert.Equal(["a7", "b7", "c7", "b done", "a done"], _log);
    }

    [Fact]
    public void In_the_game_an_awaited_publish_resumes_on_the_main_thread_once_the_slowest_receiver_is_done()
    {
        using var host = GameHost.Create();
        var broker = new TaskMessageBroker();
        // Both receivers start in frame 0, so delays of 3 and 1 frames end in frames 3 and 1. The
        // publisher is expected in frame 3 as well, right after the slow receiver and not a frame
        // later.
        broker.Subscribe<TinyUnit>(async _ => { await Frame.DelayFrames(3); _log.Add($"slow@{host.FrameCount}"); });
        broker.Subscribe<TinyUnit>(async _ => { await Frame.DelayFrames(1); _log.Add($"fast@{host.FrameCount}"); });
        var mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the final assert also fails if the code after the
        // await never ran.
        var resumedOn = -1;

        host.Await(async () =>
        {
            await broker.PublishAsync(TinyUnit.Default);
            resumedOn = Environment.CurrentManagedThreadId;
            _log.Add($"publisher@{host.FrameCount}");
        });

        Assert.Equal(["fast@1", "slow@3", "publisher@3"], _log);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void A_receiver_still_running_for_two_publishes_at_once_completes_each_in_turn_and_again_afterwards()
    {
        var gates = new Queue<TaskCompletionSource>();
        _broker.Subscribe<int>(async m =>
        {
            // Each call gets a gate of its own. The receiver runs up to its await inside
            // PublishAsync, so the queue holds the gates in publish order once both calls have
            // returned.
            var gate = new TaskCompletionSource();
            gates.Enqueue(gate);
            await gate.Task;
            _log.Add($"done{m}");
        });

        var first = _broker.PublishAsync(1).AsTask();
        var second = _broker.PublishAsync(2).AsTask();
        var gate1 = gates.Dequeue();
        var gate2 = gates.Dequeue();
        // Completing the later publish first shows that two publishes in flight do not share their
        // completion: second is done while first still waits.
        gate2.SetResult();
        Assert.True(second.IsCompletedSuccessfully);
        Assert.False(first.IsCompleted);
        gate1.SetResult();
        Assert.True(first.IsCompletedSuccessfully);

        // Three more rounds after the overlap: a result left behind by an earlier publish would
        // make next look completed before its own gate opens.
        for (var m = 3; m <= 5; m++)
        {
            var next = _broker.PublishAsync(m).AsTask();
            Assert.False(next.IsCompleted);
            gates.Dequeue().SetResult();
            Assert.True(next.IsCompletedSuccessfully);
        }

        Assert.Equal(["done2", "done1", "done3", "done4", "done5"], _log);
    }

    [Fact]
    public void Publishes_on_other_threads_while_receivers_are_added_reach_a_prefix_of_them_in_subscription_order()
    {
        const int Receivers = 300;
        var seen = new System.Collections.Concurrent.ConcurrentBag<List<int>>();
        var done = 0;
        var publishers = Enumerable.Range(0, 3).Select(_ => new Thread(() =>
        {
            // The body runs before the flag is tested, so each thread publishes at least once even
            // if it is scheduled after done was set.
            do
            {
                var calls = new List<int>();
                // The message itself is the record: each receiver reached appends its index to
                // this list. The receivers finish synchronously on the publishing thread, so the
                // list is complete when the call returns and needs no lock.
                _broker.PublishAsync(calls);
                seen.Add(calls);
            }
            while (Volatile.Read(ref done) == 0);
        })).ToList();

        publishers.ForEach(t => t.Start());
        // Holds back the first subscription until three publishes have finished, possibly by the
        // same thread, so that publishing is already under way when the receivers arrive.
        SpinWait.SpinUntil(() => seen.Count >= publishers.Count, TimeSpan.FromSeconds(10));
        for (var i = 0; i < Receivers; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy the closures would
            // share i and add whatever value it has when they are called.
            var index = i;
            _broker.Subscribe<List<int>>(calls =>
            {
                calls.Add(index);
                return default;
            });
        }

        Volatile.Write(ref done, 1);
        publishers.ForEach(t => t.Join());

        Assert.NotEmpty(seen);
        // A publish that met five receivers must hold exactly 0, 1, 2, 3, 4; a gap or a swap
        // fails. Empty lists, from publishes before the first subscription, pass.
        Assert.All(seen, calls => Assert.Equal(Enumerable.Range(0, calls.Count), calls));
        var last = new List<int>();
        _broker.PublishAsync(last);
        Assert.Equal(Enumerable.Range(0, Receivers), last);
    }

    [Fact]
    public void The_first_failure_ends_the_publish_while_the_others_still_run()
    {
        var slow = new TaskCompletionSource();
        var failing = new TaskCompletionSource();
        // The receiver that never finishes is subscribed first, so a publish that awaited its
        // receivers one after another would run into the time limit and throw nothing.
        _broker.Subscribe<string>(async _ => await slow.Task);
        _broker.Subscribe<string>(async _ => await failing.Task);

        var publish = _broker.PublishAsync("x").AsTask();
        failing.SetException(new InvalidOperationException("boom"));

        var error = Assert.Throws<AggregateException>(() => publish.Wait(TimeSpan.FromSeconds(60)));
        Assert.Equal("boom", Assert.IsType<InvalidOperationException>(error.InnerException).Message);
        Assert.False(slow.Task.IsCompleted);
    }

    [Fact]
    public void A_cancelled_receiver_cancels_the_publish()
    {
        // The cancelled task is returned, not thrown, so the walk goes on and the second receiver
        // still logs "after".
        _broker.Subscribe<string>(_ => ValueTask.FromCanceled(new CancellationToken(canceled: true)));
        _broker.Subscribe<string>(_ => Record("after"));

        var publish = _broker.PublishAsync("x");

        Assert.True(publish.IsCanceled);
        Assert.Equal(["after"], _log);
    }

    [Fact]
    public void A_receiver_that_throws_instead_of_returning_a_task_stops_the_walk()
    {
        _broker.Subscribe<int>(_ => Record("a"));
        // This lambda is not async: the exception leaves the receiver call itself, passes straight
        // out of PublishAsync, and c is not reached.
        _broker.Subscribe<int>(_ => throw new InvalidOperationException("sync"));
        _broker.Subscribe<int>(_ => Record("c"));

        Assert.Equal("sync", Assert.Throws<InvalidOperationException>(() => _broker.PublishAsync(1)).Message);
        Assert.Equal(["a"], _log);
    }

    [Fact]
    public void A_publish_walks_the_receivers_it_found_whatever_they_change_meanwhile()
    {
        // Declared apart from its assignment because the lambda captures it. It is set by the time
        // a publish first runs the receiver.
        IDisposable? own = null;
        own = _broker.Subscribe<int>(m =>
        {
            own!.Dispose();
            _broker.Subscribe<int>(n => Record($"late{n}"));
            return Record($"self{m}");
        });
        _broker.Subscribe<int>(m => Record($"next{m}"));

        // Publish 1 walks self and next, although self removes itself and adds late during that
        // walk. Publish 2 then finds next and late.
        _broker.PublishAsync(1);
        _broker.PublishAsync(2);

        Assert.Equal(["self1", "next1", "next2", "late2"], _log);
    }

    [Fact]
    public void The_same_receiver_twice_runs_twice_and_each_subscription_takes_away_one_call_once()
    {
        Func<int, ValueTask> receiver = m => Record($"r{m}");
        var first = _broker.Subscribe(receiver);
        _broker.Subscribe(receiver);

        _broker.PublishAsync(1);
        first.Dispose();
        // The second disposal must do nothing. If it removed by receiver, it would take the other,
        // equal subscription away and r2 would be missing.
        first.Dispose();
        _broker.PublishAsync(2);

        Assert.Equal(["r1", "r1", "r2"], _log);
    }

    [Fact]
    public void Routing_follows_the_type_argument_exactly_not_the_value()
    {
        _broker.Subscribe<Base>(_ => Record("base"));
        _broker.Subscribe<Derived>(_ => Record("derived"));
        _broker.Subscribe<IMessage>(_ => Record("interface"));

        // The type argument is Base although the value is a Derived, so only "base" is logged. The
        // next call infers Derived and reaches neither the Base nor the IMessage receiver; object
        // has no receiver at all.
        _broker.PublishAsync<Base>(new Derived());
        _broker.PublishAsync(new Derived());
        _broker.PublishAsync<object>(new Derived());

        Assert.Equal(["base", "derived"], _log);
    }

    [Fact]
    public void A_disposed_broker_refuses_publish_and_subscribe_by_name_and_ignores_late_disposals()
    {
        var subscription = _broker.Subscribe<int>(_ => Record("a"));
        _broker.Dispose();

        // Both calls must throw directly, not hand back a failed task, since neither result is
        // awaited here.
        var publish = Assert.Throws<ObjectDisposedException>(() => _broker.PublishAsync(1));
        var subscribe = Assert.Throws<ObjectDisposedException>(() => _broker.Subscribe<int>(_ => default));
        Assert.Equal("TaskMessageBroker", publish.ObjectName);
        Assert.Equal("TaskMessageBroker", subscribe.ObjectName);
        subscription.Dispose();
        _broker.Dispose();
        Assert.Empty(_log);
    }

    [Fact]
    public void The_shared_broker_cannot_be_disposed_through_its_interface()
    {
        Assert.IsAssignableFrom<ITaskMessageBroker>(TaskMessageBroker.Default);
        // The concrete class does have a Dispose, so the check is made on the interface type that
        // callers of the shared broker can be given.
        Assert.False(typeof(IDisposable).IsAssignableFrom(typeof(ITaskMessageBroker)));
    }

    [Fact]
    public void Each_engine_has_its_own_shared_broker_and_code_outside_an_engine_shares_one()
    {
        var outside = TaskMessageBroker.Default;
        Assert.Same(outside, TaskMessageBroker.Default);
        using var first = GameHost.Create();
        using var second = GameHost.Create();
        // Default is read inside Run because the broker it returns depends on the engine it is
        // read in.
        using var a = first.Run(() => TaskMessageBroker.Default.Subscribe<Ping>(p => Record("first " + p.Text)));
        using var b = second.Run(() => TaskMessageBroker.Default.Subscribe<Ping>(p => Record("second " + p.Text)));
        // The outside broker lives on after this test, so its subscription has to be disposed.
        // Usings unwind in reverse, which also removes the subscriptions before their hosts go.
        using var c = outside.Subscribe<Ping>(p => Record("outside " + p.Text));

        second.Run(() => TaskMessageBroker.Default.PublishAsync(new Ping("2")));
        first.Run(() => TaskMessageBroker.Default.PublishAsync(new Ping("1")));
        outside.PublishAsync(new Ping("0"));

        Assert.Equal(["second 2", "first 1", "outside 0"], _log);
        Assert.NotSame(outside, first.Run(() => TaskMessageBroker.Default));
    }

    /// <summary>
    /// Returns an already completed ValueTask, so a receiver built on it never suspends.
    /// </summary>
    private ValueTask Record(string entry)
    {
        _log.Add(entry);
        return default;
    }

    private sealed record Ping(string Text);

    public interface IMessage;

    public class Base : IMessage;

    public sealed class Derived : Base;
}

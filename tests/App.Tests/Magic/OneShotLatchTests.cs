/*
 * Checks a latch that fires once per launch, can be armed again, and can be heard either by
 * subscribing or by awaiting a wait. The first three tests count callbacks around Fire and Rearm,
 * and the last two read the boolean that a wait yields. Each test builds its own latch, and the
 * order of the subscribe, fire and rearm calls is the thing under test, so moving one changes what
 * is proved.
 */
using App.Magics;
using R3;

namespace App.Tests.Magic;

/// <summary>The stop signal a pooled magic re-arms for each launch: every listener of a launch hears its end once, and no later one's.</summary>
public sealed class OneShotLatchTests
{
    [Fact]
    public void Listeners_before_and_after_the_fire_hear_it_once_and_complete_and_a_disposed_one_hears_nothing()
    {
        var latch = new OneShotLatch();
        var early = new List<string>();
        var late = new List<string>();
        var gone = new List<string>();
        latch.Subscribe(_ => early.Add("next"), _ => early.Add("done"));
        var left = latch.Subscribe(_ => gone.Add("next"), _ => gone.Add("done"));
        left.Dispose();

        latch.Fire();
        // The second fire must add nothing, or the early list would hold more than one "next" and
        // one "done".
        latch.Fire();
        latch.Subscribe(_ => late.Add("next"), _ => late.Add("done"));

        Assert.Equal(["next", "done"], early);
        Assert.Equal(["next", "done"], late);
        Assert.Empty(gone);
    }

    [Fact]
    public void Rearming_ends_the_last_launch_for_whoever_still_listens_and_the_next_launch_waits_for_its_own_fire()
    {
        var latch = new OneShotLatch();
        var last = 0;
        var next = 0;
        latch.Subscribe(_ => last++);

        // The latch has not fired yet, so the rearm itself raises last to 1; the listener added
        // after it belongs to the new launch and stays at 0.
        latch.Rearm();
        latch.Subscribe(_ => next++);

        Assert.Equal(1, last);
        Assert.Equal(0, next);
        Assert.False(latch.IsFired);
        latch.Fire();
        Assert.Equal((1, 1), (last, next));
    }

    [Fact]
    public void A_listener_that_subscribes_again_while_it_is_told_is_told_at_once_and_not_lost()
    {
        var latch = new OneShotLatch();
        var heard = 0;
        // The inner listener joins in the middle of the delivery and no second fire follows, so it
        // is heard only if the latch already counts as fired.
        latch.Subscribe(_ => latch.Subscribe(_ => heard++));

        latch.Fire();

        Assert.Equal(1, heard);
    }

    [Fact]
    public async Task A_wait_ends_true_at_the_fire_of_its_own_launch_and_false_when_cancelled_first()
    {
        var latch = new OneShotLatch();
        var order = new List<string>();
        latch.Subscribe(_ => order.Add("observer"));
        var first = latch.Wait(CancellationToken.None);
        Assert.False(first.IsCompleted);

        latch.Fire();
        Assert.True(first.IsCompleted);
        Assert.True(await first);
        order.Add("after");
        Assert.True(await latch.Wait(CancellationToken.None));

        // The next launch waits for its own fire; a cancelled wait ends false and leaves the latch to the next one.
        latch.Rearm();
        using var source = new CancellationTokenSource();
        var cancelled = latch.Wait(source.Token);
        source.Cancel();
        Assert.False(await cancelled);
        var second = latch.Wait(CancellationToken.None);
        Assert.False(second.IsCompleted);
        latch.Fire();
        Assert.True(await second);
        // The observer belonged to the first launch, so the rearm and the second fire add no
        // further entry.
        Assert.Equal(["observer", "after"], order);
    }

    [Fact]
    public async Task Rearming_ends_a_pending_wait_of_the_last_launch_and_a_second_wait_at_once_is_not_lost()
    {
        var latch = new OneShotLatch();
        var last = latch.Wait(CancellationToken.None);
        var alongside = latch.Wait(CancellationToken.None);

        latch.Rearm();

        Assert.True(await last);
        Assert.True(await alongside);
        Assert.False(latch.IsFired);
        Assert.False(await latch.Wait(new CancellationToken(canceled: true)));
    }
}

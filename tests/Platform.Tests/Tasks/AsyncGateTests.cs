/*
 * Checks how AsyncGate hands its single slot from one waiter to the next, and what cancelling or
 * leaving it wrongly does.
 */
using Platform.Tasks;

namespace Platform.Tests.Tasks;

public sealed class AsyncGateTests
{
    [Fact]
    public void Waiters_take_the_slot_in_the_order_they_came_and_a_cancelled_one_is_passed_over_at_once()
    {
        var gate = new AsyncGate();
        using var cts = new CancellationTokenSource();
        var first = gate.EnterAsync().AsTask();
        var second = gate.EnterAsync(cts.Token).AsTask();
        var third = gate.EnterAsync().AsTask();

        cts.Cancel();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(second.IsCanceled);

        // The second waiter is cancelled, so this exit passes the slot straight to the third and
        // the gate stays held.
        gate.Exit();
        Assert.True(third.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(gate.IsHeld);
        gate.Exit();
        Assert.False(gate.IsHeld);
    }

    [Fact]
    public void A_token_cancelled_before_the_wait_holds_nothing_and_leaving_an_open_gate_is_an_error()
    {
        var gate = new AsyncGate();

        // The exception comes out of the call itself, so there is no task to await.
        Assert.Throws<OperationCanceledException>(() => gate.EnterAsync(new CancellationToken(true)));
        Assert.False(gate.IsHeld);
        Assert.Throws<InvalidOperationException>(gate.Exit);
    }
}

/*
 * Checks that DeferredTask.Create runs its factory only once the returned task is awaited, and
 * that a failure in the factory's task reaches the awaiter. The timing test drives a stepped host,
 * so delays are measured in simulated seconds.
 */
using Platform.Hosting;
using Platform.Tasks;

namespace Platform.Tests.Tasks;

public sealed class DeferredTaskTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.1);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_task_is_made_at_its_first_await_so_a_delay_counts_from_there()
    {
        var made = 0;
        var done = _host.Run(() =>
        {
            var deferred = DeferredTask.Create(() =>
            {
                made++;
                return Frame.Delay(0.5).AsValueTask();
            });
            return AwaitLater(deferred).AsTask();
        });

        // Still short of the 0.3 s wait in AwaitLater, so the deferred task has not been awaited
        // yet.
        _host.StepSeconds(0.2);
        Assert.Equal(0, made);

        // Made at 0.3 s, the delay is still running at 0.65 s, where one made at the start would have ended.
        _host.StepSeconds(0.45);
        Assert.Equal(1, made);
        Assert.False(done.IsCompleted);

        // This brings the total to 0.95 s, past 0.3 + 0.5 = 0.8 s where the deferred delay ends.
        _host.StepSeconds(0.3);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal(1, made);

        static async ValueTask AwaitLater(ValueTask deferred)
        {
            await Frame.Delay(0.3);
            await deferred;
        }
    }

    [Fact]
    public async Task A_failing_factory_fails_the_await_and_a_task_never_awaited_is_never_made()
    {
        var made = false;
        // Dropped without an await, so the flag would turn true only if Create ran the factory by
        // itself.
        _ = DeferredTask.Create(() =>
        {
            made = true;
            return default;
        });
        var failing = DeferredTask.Create(() => ValueTask.FromException(new InvalidOperationException("no shutter")));

        var error = await Assert.ThrowsAsync<InvalidOperationException>(async () => await failing);
        Assert.Equal("no shutter", error.Message);
        Assert.False(made);
    }
}

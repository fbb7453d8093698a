using App.Magics;
using R3;

namespace App.Tests.Magic;

/// <summary>The next value of a trigger's stream, listened to ahead of its first wait.</summary>
public sealed class NextSignalTests
{
    [Fact]
    public void A_stream_listened_to_ahead_lets_values_before_the_wait_pass_and_its_first_wait_subscribes_nothing()
    {
        using var pressed = new Subject<int>();

        // The same calls on another signal first, so that the count below is the wait's own.
        using (var warm = new NextSignal<int>())
        {
            var warmWait = warm.Next(pressed, CancellationToken.None);
            pressed.OnNext(0);
            Assert.True(warmWait.Result);
        }

        using var signal = new NextSignal<int>();
        signal.Listen(pressed);
        pressed.OnNext(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var wait = signal.Next(pressed, CancellationToken.None);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(wait.IsCompleted);
        pressed.OnNext(2);

        Assert.True(wait.IsCompletedSuccessfully && wait.Result);
        Assert.Equal(0, bytes);
    }
}

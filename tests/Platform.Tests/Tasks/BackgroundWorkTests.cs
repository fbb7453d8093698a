using Platform.Hosting;

namespace Platform.Tests.Tasks;

/// <summary>Work on other threads that a test host lets come back before its next frame.</summary>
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
}

/*
 * Checks that the haptic vest recorder logs each play with its frame and time, refuses an empty
 * pattern name, and bounds the list it keeps while still counting the plays it dropped.
 */
using Platform.Hosting;
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class HapticVestRecorderTests : IDisposable
{
    /// <summary>
    /// With quarter-second frames, two steps put the second play at frame 2 and time 0.5.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.25);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Patterns_are_recorded_in_order_with_their_frame_and_time()
    {
        var vest = Assert.IsType<HapticVestRecorder>(_host.Engine.HapticVest);
        vest.Play("heartbeat");
        _host.Step(2);
        vest.Play("impact");

        Assert.False(vest.IsConnected);
        Assert.Equal([new HapticVestPlay("heartbeat", 0, 0), new HapticVestPlay("impact", 2, 0.5)], vest.Played);
        Assert.Throws<ArgumentException>(() => vest.Play(""));
    }

    [Fact]
    public void Only_the_latest_plays_are_kept()
    {
        var vest = new HapticVestRecorder(_host.Engine.Time, capacity: 4);
        for (var i = 0; i < 9; i++)
        {
            vest.Play("p" + i);
        }

        Assert.Equal(9, vest.TotalPlayed);
        // Only an upper bound is required, so the recorder may drop several old plays at once; the
        // newest must still come last.
        Assert.True(vest.Played.Count <= 4);
        Assert.Equal("p8", vest.Played[^1].PatternName);
    }
}

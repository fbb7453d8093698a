/*
 * Checks the task that waits until an input has been held for a given time. Each test starts a
 * wait on a shared reactive input, then steps frames with the input held or released and looks at
 * the task's result, the number of frames used and the progress values reported. The input is set
 * before each run of frames, so the wait sees it from the first of them.
 */
using App.Utilities;
using Platform.Hosting;
using R3;

namespace App.Tests.Core;

/// <summary>Each step is one frame of 0.1 s; the input is set before the frame runs.</summary>
public sealed class InputLongPressTaskTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.1);
    private readonly ReactiveProperty<bool> _input = new(false);
    private readonly List<float> _progress = new();

    public void Dispose()
    {
        _input.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Holding_for_the_wait_completes_true_with_the_progress_rising_and_a_final_one()
    {
        var wait = Start(0.5f);

        var frames = Hold(true, 10, wait);

        Assert.True(wait.Result);
        Assert.Equal(5, frames);
        // Five frames give six reports: one per frame up to 1, then a closing 1 on completion.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f], Rounded());
    }

    [Fact]
    public void A_release_restarts_the_count_and_reports_zero()
    {
        var wait = Start(2f);

        // Ten of the twenty frames needed are filled as indexes 0 to 9. The release reports 0 at
        // index 10, and the new hold starts over at 0.1 / 2 = 0.05 at index 11, needing all twenty
        // frames again.
        Hold(true, 10, wait);
        Hold(false, 1, wait);
        var frames = Hold(true, 30, wait);

        Assert.True(wait.Result);
        Assert.Equal(20, frames);
        Assert.Equal(0f, _progress[10]);
        Assert.Equal(0.05f, _progress[11], 0.0001f);
        Assert.Equal(1f, _progress[^1]);
    }

    [Fact]
    public void An_input_held_at_the_start_counts_only_after_it_was_released()
    {
        // The input is already held when the wait starts, so these frames neither count nor report
        // progress until a release arms the wait.
        _input.Value = true;
        var wait = Start(0.3f);

        Hold(true, 5, wait);
        Assert.Empty(_progress);
        Hold(false, 1, wait);
        Assert.Equal([0f], _progress);
        var frames = Hold(true, 10, wait);

        Assert.True(wait.Result);
        Assert.Equal(3, frames);
    }

    [Fact]
    public void The_count_follows_scaled_time_and_stands_still_at_time_scale_zero()
    {
        var wait = Start(0.2f);
        // Frames still run at time scale zero but add no time, so ten of them leave the full 0.2
        // s, or two frames, to be held afterwards.
        _host.Engine.Time.TimeScale = 0f;

        Hold(true, 10, wait);
        Assert.False(wait.IsCompleted);
        _host.Engine.Time.TimeScale = 1f;
        var frames = Hold(true, 10, wait);

        Assert.True(wait.Result);
        Assert.Equal(2, frames);
    }

    /// <summary>
    /// A zero wait completes even when the input is not held. The input is still false when the
    /// wait starts, so no release is owed first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_wait_at_all_completes_on_the_first_frame_without_a_pending_release(bool held)
    {
        var wait = Start(0f);

        var frames = Hold(held, 3, wait);

        Assert.True(wait.Result);
        Assert.Equal(1, frames);
    }

    [Fact]
    public void Cancelling_completes_false_without_raising()
    {
        using var cts = new CancellationTokenSource();
        var wait = _host.Run(() => InputLongPressTask.WaitLongPress(_input, 1f, _progress.Add, cts.Token).AsTask());

        // Three of the ten frames needed have passed, so the wait is still pending when it is
        // cancelled and ends with false where a caller might expect an exception.
        Hold(true, 3, wait);
        cts.Cancel();

        Assert.False(_host.Await(wait));
    }

    private Task<bool> Start(float seconds)
        => _host.Run(() => InputLongPressTask.WaitLongPress(_input, seconds, _progress.Add, CancellationToken.None).AsTask());

    // Runs up to `frames` frames with the input as given; returns how many ran until the wait completed.
    private int Hold(bool value, int frames, Task<bool> wait)
    {
        _input.Value = value;
        for (var i = 1; i <= frames; i++)
        {
            _host.Step();
            if (wait.IsCompleted)
            {
                return i;
            }
        }

        // Also the result when the wait never completed, so callers check the task itself as well
        // as the count.
        return frames;
    }

    /// <summary>
    /// Summed frame times carry small float errors; three decimals are enough to compare them
    /// exactly.
    /// </summary>
    private IEnumerable<float> Rounded() => _progress.Select(p => MathF.Round(p, 3));
}

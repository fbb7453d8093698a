/*
 * Checks the easing curves, single float tweens awaited as tasks, and Perlin noise against known
 * values. A tween hands its values to a setter, here usually _values.Add, so the list shows how
 * often it was called as well as with what. Tweens advance only when the host is stepped; their
 * tasks then tell whether they finished, were cancelled or still wait.
 */
using Platform.Hosting;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>Each frame is 0.125 s.</summary>
public sealed class TweenTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);
    private readonly List<float> _values = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    public void Eases_shape_the_progress_and_keep_their_ends(Ease ease, float t, float expected)
    {
        // For example InOutQuad at 0.25 gives 2 * 0.25 * 0.25 = 0.125, and its second half mirrors
        // the first: 1 - 0.125 = 0.875 at 0.75.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Progress past the end is held at 1 and does not extrapolate.
        Assert.Equal(1f, Easing.Evaluate(ease, 3f), 5);
    }

    [Fact]
    public void A_tween_sets_its_start_at_once_then_one_value_a_frame_ending_exactly_on_the_end()
    {
        var tween = Tween.Float(2f, 4f, 0.5f, _values.Add).AsTask();
        Assert.Equal([2f], _values);

        // Four frames cover the 0.5 s; the two extra ones show that a finished tween stops calling
        // the setter.
        _host.Step(6);

        Assert.True(tween.IsCompletedSuccessfully);
        Assert.Equal([2f, 2.5f, 3f, 3.5f, 4f], _values);
    }

    [Fact]
    public void A_tween_of_no_duration_sets_the_end_at_once()
    {
        var tween = Tween.Float(0f, 1f, 0f, _values.Add);

        Assert.True(tween.IsCompletedSuccessfully);
        // The start value 0 is skipped altogether; the setter is called once, within the call
        // itself.
        Assert.Equal([1f], _values);
    }

    [Fact]
    public void Cancelling_keeps_the_last_value_and_cancels_the_task()
    {
        using var cts = new CancellationTokenSource();
        var tween = Tween.Float(0f, 1f, 1f, _values.Add, Ease.InQuad, cancellationToken: cts.Token).AsTask();
        _host.Step(4);
        cts.Cancel();
        // Four more frames would finish the tween if it still ran. The list ends at half way,
        // where InQuad gives 0.5 * 0.5 = 0.25.
        _host.Step(4);

        Assert.True(tween.IsCanceled);
        Assert.Equal([0f, 0.015625f, 0.0625f, 0.140625f, 0.25f], _values);
    }

    [Fact]
    public void A_tween_on_unscaled_time_runs_while_the_game_is_paused()
    {
        _host.Engine.Time.TimeScale = 0f;
        var scaled = Tween.Float(0f, 1f, 0.25f, _ => { }).AsTask();
        var unscaled = Tween.Float(0f, 1f, 0.25f, _values.Add, ignoreTimeScale: true).AsTask();
        // Two frames are enough for 0.25 s of unscaled time, while the scaled tween gets a delta
        // of zero each frame.
        _host.Step(3);

        Assert.False(scaled.IsCompleted);
        Assert.True(unscaled.IsCompletedSuccessfully);
        Assert.Equal([0f, 0.5f, 1f], _values);
    }

    [Fact]
    public void Perlin_noise_stays_within_zero_and_one_and_repeats_for_the_same_point()
    {
        for (var i = 0; i < 500; i++)
        {
            // The uneven steps place the samples at many different spots inside the noise cells.
            var x = i * 0.37f;
            var y = i * 0.11f;
            var n = PerlinNoise.Sample(x, y);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, PerlinNoise.Sample(x, y));
        }

        // Gradient noise is zero at whole coordinates, which is the middle of the zero-to-one
        // range.
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, 7f));
        Assert.NotEqual(PerlinNoise.Sample(0.5f, 0.5f), PerlinNoise.Sample(1.5f, 0.5f));
    }
}

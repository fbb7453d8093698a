/*
 * Drives a headless host by hand, frame by frame, to pin down how many frames the video wait and
 * the texture conversion take and what they leave behind when cancelled. The constructor makes a
 * scene and a player with a 0.5 s clip, and the tests start an operation, turn it into a Task and
 * step the host until it completes. StepUntil does that stepping and returns the frame count.
 * Nothing advances unless a test steps the host, so the counts are exact.
 */
using App.Systems.Converters;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Video;

namespace App.Tests.Core.Video;

/// <summary>Each frame is 0.125 s.</summary>
public sealed class VideoAndTextureAwaitableTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);
    private readonly VideoPlayer _player;

    public VideoAndTextureAwaitableTests()
    {
        _host.Engine.Scenes.CreateScene("Video");
        _player = new GameObject("screen").AddComponent<VideoPlayer>();
        _player.Clip = new VideoClip("episode", 0.5);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_end_of_a_playing_video_completes_the_wait()
    {
        _player.Play();
        // A Task can be polled after each frame and asked for its outcome later, which the tests
        // rely on.
        var wait = _player.PlayEndAsync(CancellationToken.None).AsTask();

        // The video ends in frame 4's updates; the wait sees it in the next frame's update phase.
        Assert.Equal(5, StepUntil(wait));
    }

    [Fact]
    public void On_a_player_that_is_not_playing_the_wait_completes_once_it_plays()
    {
        var wait = _player.PlayEndAsync(CancellationToken.None).AsTask();
        _host.Step(3);
        Assert.False(wait.IsCompleted);

        _player.Play();

        // One frame is 0.125 s of a 0.5 s clip, so this wait ends because playback began, not
        // because the clip ended.
        Assert.Equal(1, StepUntil(wait));
    }

    [Fact]
    public void Cancelling_the_wait_cancels_it_and_the_video_plays_on()
    {
        using var cts = new CancellationTokenSource();
        _player.Play();
        var wait = _player.PlayEndAsync(cts.Token).AsTask();
        _host.Step();
        cts.Cancel();
        _host.Step();

        Assert.True(wait.IsCanceled);
        Assert.True(_player.IsPlaying);
    }

    [Theory]
    [InlineData(5, 6)]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void A_conversion_gamma_encodes_every_pixel_once_one_slice_a_frame(int jobCount, int width)
    {
        var source = Shot(width, 1, new Color(0.5f, 0f, 1f));
        // A stand-out target, set before the conversion, so that the last assert can tell a
        // restored target from one left on the source or cleared.
        var previous = new RenderTexture(1, 1, "previous");
        _host.Engine.Textures.ActiveRenderTarget = previous;

        var conversion = AwaitableTextureConverter.WaitConvertRenderTexToTexture(source, jobCount, CancellationToken.None).AsTask();
        var frames = StepUntil(conversion);

        var texture = conversion.Result!;
        Assert.Equal(jobCount, frames);
        // 0.5 is held as 128/255, about 0.502, and encoding it once gives about 0.73; a second
        // pass would give about 0.87 and fail. With zero jobs no slice runs, so the value stays at
        // 0.502 and the task is already complete at frame 0.
        var expected = jobCount > 0 ? MathF.Pow(128f / 255f, 1f / 2.2f) : 128f / 255f;
        Assert.All(texture.GetPixels(), p => Assert.Equal(expected, p.R, 2));
        // Zero and one are unchanged by a power curve, so green, blue and alpha must come back
        // exactly.
        Assert.All(texture.GetPixels(), p => Assert.Equal((0f, 1f, 1f), (p.G, p.B, p.A)));
        Assert.Equal(TextureFormat.RGB24, texture.Format);
        Assert.Equal(texture.Version, texture.AppliedVersion);
        Assert.Same(previous, _host.Engine.Textures.ActiveRenderTarget);
    }

    [Fact]
    public void A_cancelled_conversion_gives_none_destroys_its_texture_and_restores_the_render_target()
    {
        using var cts = new CancellationTokenSource();
        var source = Shot(4, 4, Color.Gray);
        var previous = new RenderTexture(1, 1, "previous");
        _host.Engine.Textures.ActiveRenderTarget = previous;
        Texture2D? made = null;

        // The callback hands over the texture while the work runs; after a cancel the result is
        // null and would give no way to check the destruction.
        var conversion = AwaitableTextureConverter.Convert(source, 5, t => made = t, cts.Token).AsTask();
        _host.Step(2);
        cts.Cancel();
        _host.Step();

        // Unlike the video wait, a cancelled conversion completes normally and signals the cancel
        // by its null result.
        Assert.True(conversion.IsCompletedSuccessfully);
        Assert.Null(conversion.Result);
        Assert.Same(previous, _host.Engine.Textures.ActiveRenderTarget);
        Assert.True(made!.IsDestroyed);
    }

    [Fact]
    public void Slices_split_the_pixels_and_the_last_takes_the_rest()
    {
        var pixels = Enumerable.Repeat(new Color(0.25f, 0.25f, 0.25f, 0.5f), 7).ToArray();

        var first = AwaitableTextureConverter.WaitConvertSplitPixels(pixels, 3, 0, CancellationToken.None).AsTask();
        _host.Step();
        Assert.True(first.Result);
        // Seven pixels in three jobs give 7 / 3 = 2 a slice, so slice 0 brightens two.
        Assert.Equal(2, pixels.Count(p => p.R > 0.25f));

        var last = AwaitableTextureConverter.WaitConvertSplitPixels(pixels, 3, 2, CancellationToken.None).AsTask();
        _host.Step();
        Assert.True(last.Result);
        // Slice 2 starts at pixel 4 and takes the remaining three, which makes 2 + 3 = 5; slice 1
        // is not run, so its two pixels stay at 0.25.
        Assert.Equal(5, pixels.Count(p => p.R > 0.25f));
        Assert.All(pixels, p => Assert.Equal(0.5f, p.A));
    }

    private static RenderTexture Shot(int width, int height, Color color)
    {
        var shot = new RenderTexture(width, height, "shot");
        shot.SetPixels(Enumerable.Repeat(color, width * height).ToArray());
        return shot;
    }

    /// <summary>
    /// Gives the number of frames stepped until the task is done: 0 if it was done beforehand, -1
    /// if 60 frames were not enough.
    /// </summary>
    private int StepUntil(Task task)
    {
        if (task.IsCompleted)
        {
            return 0;
        }

        for (var i = 1; i <= 60; i++)
        {
            _host.Step();
            if (task.IsCompleted)
            {
                return i;
            }
        }

        return -1;
    }
}

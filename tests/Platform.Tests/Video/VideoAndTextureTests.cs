/*
 * Checks the playback clock of a video player on clips that have only a name and a length, and the
 * reading of pixels from a render target into a texture. Time moves only when a test steps the
 * host, so a test sets up a player, calls Play, steps a number of frames and compares state,
 * position and the count of end events. xUnit builds a new instance per test, so each one gets its
 * own host and scene.
 */
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Video;

namespace Platform.Tests.Video;

/// <summary>Each frame is 0.125 s.</summary>
public sealed class VideoAndTextureTests : IDisposable
{
    /// <summary>
    /// 0.125 is exact in binary, so summed frame times do not drift.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);

    public VideoAndTextureTests() => _host.Engine.Scenes.CreateScene("Video");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The clip lasts four frames. Three steps reach 0.375 s and it still plays; five make 0.625 s,
    /// so it has ended once and either holds at 0.5 or has wrapped to 0.125. Were the time scale of
    /// 0.5 applied, five steps would reach only 0.3125 s and no end would come.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.5)]
    [InlineData(true, true, 0.125)]
    public void A_video_plays_for_its_length_in_real_time_then_ends_or_loops(bool looping, bool playingAfter, double timeAfter)
    {
        _host.Engine.Time.TimeScale = 0.5f;
        var player = new GameObject("screen").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip("opening", 0.5);
        player.IsLooping = looping;
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        _host.Step(3);
        Assert.True(player.IsPlaying);

        _host.Step(2);

        Assert.Equal(1, ends);
        Assert.Equal(playingAfter, player.IsPlaying);
        Assert.Equal(timeAfter, player.PlaybackTime, 6);
    }

    [Fact]
    public void Playing_an_ended_video_again_plays_it_from_the_start()
    {
        var player = new GameObject("screen").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip("opening", 0.5);
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        _host.Step(5);
        Assert.Equal((1, false), (ends, player.IsPlaying));

        player.Play();
        // The rewind happens in Play itself, before any step.
        Assert.Equal(0, player.PlaybackTime);
        _host.Step(3);

        Assert.Equal((1, true), (ends, player.IsPlaying));
        Assert.Equal(0.375, player.PlaybackTime, 6);
    }

    [Fact]
    public void Pause_holds_the_place_and_stop_rewinds()
    {
        var player = new GameObject("screen").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip("loop", 2.0);
        player.Play();
        _host.Step(2);
        player.Pause();
        _host.Step(2);

        Assert.False(player.IsPlaying);
        Assert.True(player.IsShowing);
        Assert.Equal(0.25, player.PlaybackTime, 6);

        player.Stop();
        Assert.False(player.IsShowing);
        Assert.Equal(0, player.PlaybackTime);
        // With neither clip nor file, Play reports through the event instead of throwing, and the
        // player stays stopped.
        var empty = new GameObject("empty").AddComponent<VideoPlayer>();
        string? error = null;
        empty.ErrorReceived += (_, message) => error = message;
        empty.Play();
        Assert.False(empty.IsPlaying);
        Assert.NotNull(error);
    }

    [Fact]
    public void Pixels_are_read_from_the_active_render_target_in_the_texture_format()
    {
        var shot = new RenderTexture(2, 2, "shot");
        shot.SetPixels([new Color(0.5f, 0f, 1f, 0.25f), Color.White, Color.Black, new Color(0.2f, 0.4f, 0.6f)]);
        var textures = _host.Engine.Textures;
        var copy = new Texture2D(2, 2, TextureFormat.RGB24, mipChain: false);

        // No render target is active yet, so there is nothing to read from.
        Assert.Throws<InvalidOperationException>(() => textures.ReadPixels(copy, new PixelRect(0, 0, 2, 2), 0, 0));
        textures.ActiveRenderTarget = shot;
        textures.ReadPixels(copy, new PixelRect(0, 0, 2, 2), 0, 0);

        var first = copy.GetPixel(0, 0);
        // Eight bits per channel: 0.5 * 255 = 127.5 is stored as 128. The format has no alpha, so
        // the source's 0.25 reads back as 1.
        Assert.Equal(128f / 255f, first.R, 6);
        Assert.Equal(1f, first.A);
        Assert.Equal(1, copy.MipmapCount);
        // The rectangle spans 1 to 3 on both axes, past the edge of the 2x2 target.
        Assert.Throws<ArgumentOutOfRangeException>(() => textures.ReadPixels(copy, new PixelRect(1, 1, 2, 2), 0, 0));

        shot.Destroy();
        Assert.Null(textures.ActiveRenderTarget);
        Assert.Throws<InvalidOperationException>(() => shot.GetPixels());
    }
}

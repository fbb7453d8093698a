/*
 * Checks a video player that reads its frames from a file given by Url: preparing, playing to the
 * end, pausing, and files that are broken or hold no frames. The host's frame time equals the
 * video's, so step counts can be compared with frame numbers. Most inputs are fixture files beside
 * the test binaries, and one is written to the temp folder by its test.
 */
using Platform.Engine;
using Platform.Hosting;
using Platform.Video;

namespace Platform.Tests.Video;

/// <summary>Motion-JPEG files decoded headless; each frame of the host is one frame of the 30 fps video.</summary>
public sealed class VideoFileTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 1.0 / 30);

    public VideoFileTests() => _host.Engine.Scenes.CreateScene("Video");

    public void Dispose() => _host.Dispose();

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Video", "Fixtures", name);

    [Fact]
    public void A_file_is_prepared_with_its_first_frame_and_plays_its_frames_to_the_end()
    {
        var player = new GameObject("screen").AddComponent<VideoPlayer>();
        player.Url = Fixture("marked-2s.avi");
        var prepared = 0;
        player.Prepared += _ => prepared++;
        player.Prepare();

        // Prepare completes within the call: the event, the length and the first frame are there
        // before any step.
        Assert.True(player.IsPrepared);
        Assert.Equal(1, prepared);
        Assert.Equal(2.0, player.Length, 6);
        Assert.Equal((64, 36), (player.Frame!.Width, player.Frame.Height));
        Assert.True(player.Frame.GetPixel(10, 10).R < 0.3f);

        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        var whiteAt = -1;
        // Two seconds at 30 fps are 60 frames. The limit of 70 leaves some slack and makes a
        // player that never ends fail the asserts below instead of hanging the run.
        for (var step = 1; step <= 70 && player.IsPlaying; step++)
        {
            _host.Step(1);
            // Pixel (32, 18) is the middle of the 64x36 frame. Only its first bright frame is
            // kept, since whiteAt is no longer negative afterwards.
            if (whiteAt < 0 && player.Frame.GetPixel(32, 18).R > 0.9f)
            {
                whiteAt = player.FrameIndex;
                // One second, give or take a frame.
                Assert.InRange(player.PlaybackTime, (30 - 1) / 30.0, (30 + 1) / 30.0);
            }
        }

        Assert.Equal(30, whiteAt);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_paused_file_keeps_its_frame()
    {
        var player = new GameObject("screen").AddComponent<VideoPlayer>();
        player.Url = Fixture("marked-2s.avi");
        // Play is enough here, with no Prepare before it.
        player.Play();
        _host.Step(10);
        player.Pause();
        var frame = player.FrameIndex;
        _host.Step(10);

        Assert.Equal(frame, player.FrameIndex);
        Assert.True(player.IsShowing);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData("missing.avi")]
    [InlineData("truncated.avi")]
    [InlineData("not-a-video")]
    public void A_file_that_does_not_play_raises_one_error_and_nothing_plays(string name)
    {
        var path = Fixture(name);
        if (name == "not-a-video")
        {
            path = Path.Combine(Path.GetTempPath(), $"cinematics-{Guid.NewGuid():N}.avi");
            // The text begins with RIFF, the tag that opens an AVI file, so a look at the first
            // four bytes alone would not refuse it.
            File.WriteAllText(path, "RIFF this is text, not a film");
        }

        var player = new GameObject("screen").AddComponent<VideoPlayer>();
        player.Url = path;
        var errors = new List<string>();
        player.ErrorReceived += (_, message) => errors.Add(message);
        player.Play();
        // Stepping on shows that the error is not raised again on later frames.
        _host.Step(3);

        Assert.Single(errors);
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Null(player.Frame);
    }

    [Fact]
    public void An_empty_file_ends_at_once()
    {
        var player = new GameObject("screen").AddComponent<VideoPlayer>();
        player.Url = Fixture("empty.avi");
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        // With a length of 0 the end is reached by the first step, and it is reported once.
        _host.Step(1);

        Assert.Equal(0, player.Length);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
    }
}

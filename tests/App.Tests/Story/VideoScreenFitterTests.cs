using System.Numerics;
using App.Scenes.Sequence.VideoPlayers;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Video;

namespace App.Tests.Story;

/// <summary>The video's screen against the view it must fill, for eyes and windows the desktop gives.</summary>
public sealed class VideoScreenFitterTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.1);

    public VideoScreenFitterTests() => _host.Engine.Scenes.CreateScene("Video");

    public void Dispose() => _host.Dispose();

    // Eye heights of the two rigs (and a seated one), a turned and tilted head, and window shapes from 4:3 to 21:9.
    [Theory]
    [InlineData(1.55f, 0f, 0f, 1280, 720)]
    [InlineData(1.7f, 0f, 0f, 1280, 720)]
    [InlineData(1.1f, 35f, -4f, 1280, 720)]
    [InlineData(1.55f, 0f, 0f, 1024, 768)]
    [InlineData(1.55f, -90f, 2f, 2560, 1080)]
    public void The_screen_covers_the_whole_view_at_the_video_s_own_shape_and_no_more(float eyeHeight, float yaw, float pitch, int width, int height)
    {
        _host.Window.Width = width;
        _host.Window.Height = height;
        var camera = new GameObject("Eye") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0.3f, eyeHeight, -0.2f);
        camera.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, 0f));
        var screen = new GameObject("Screen");
        var video = screen.AddComponent<VideoPlayer>();
        video.Clip = new VideoClip("dawn", 6, 1280, 720);
        var fitter = screen.AddComponent<VideoScreenFitter>();
        fitter.Video = video;
        _host.Step();

        var corners = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) }
            .Select(c => camera.WorldToScreenPoint(screen.Transform.TransformPoint(c)))
            .ToArray();
        foreach (var corner in corners)
        {
            Assert.Equal(fitter.Distance, corner.Z, 3);
        }

        // Window pixels run from the top-left: the bottom-left corner lies left of and below the window, and so on.
        var (bottomLeft, topRight) = (corners[0], corners[1]);
        Assert.True(bottomLeft.X < 0f && bottomLeft.Y > height, $"bottom-left corner at {bottomLeft}");
        Assert.True(topRight.X > width && topRight.Y < 0f, $"top-right corner at {topRight}");

        // 16:9 kept, and one pair of edges just past the window's: the picture is cut on one axis only.
        var scale = screen.Transform.LocalScale;
        Assert.Equal(16f / 9f, scale.X / scale.Y, 3);
        var overX = (topRight.X - bottomLeft.X) / width;
        var overY = (bottomLeft.Y - topRight.Y) / height;
        Assert.InRange(MathF.Min(overX, overY), 1f, VideoScreenFitter.Overscan + 0.001f);
    }
}

using App.Scenes.Sequence.VideoPlayers;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Video;

namespace Bench.Story;

/// <summary>
/// A story video (1280x720, 30 frames a second) looping on the video sequence scene's screen, each new frame decoded
/// into the player's one buffer and shown; without it, the same screen holding a still of the clip's size. At 30 frames
/// a second every frame decodes a new picture.
/// </summary>
public sealed class VideoPlaybackScenario : IFrameScenario
{
    private readonly GameHost _host;
    private readonly VideoPlayer _video;

    public VideoPlaybackScenario(bool playing, double framesPerSecond = 72.0)
    {
        _host = GameHost.Create(o => o.FrameDelta = 1.0 / framesPerSecond);
        _host.Engine.Scenes.CreateScene("bench");
        new GameObject("eye").AddComponent<Camera>();
        var screen = new GameObject("Screen");
        screen.Transform.Position = new System.Numerics.Vector3(0f, 0f, -VideoSequenceScenes.ScreenDistance);
        var renderer = screen.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Quad;
        renderer.SharedMaterial = new Material { Name = "VideoScreen", Color = Color.White };
        _video = screen.AddComponent<VideoPlayer>();
        _video.IsLooping = true;
        if (playing)
        {
            _video.Url = VideoSequenceScenes.All.First(static v => v.Name == "Ep5_2_gate").Url;
        }
        else
        {
            _video.Clip = new VideoClip("still", 6, 1280, 720) { StillColor = Color.Gray };
        }

        _video.Play();
        _host.Step(2);
        if (!_video.IsPlaying || (playing && _video.Frame is not { Width: 1280, Height: 720 }))
        {
            throw new InvalidOperationException("The bench's video does not play at 1280x720.");
        }
    }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();
}

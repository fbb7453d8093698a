using System.Numerics;
using App.Systems.Audio;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Rendering;
using Platform.Video;

namespace App.Scenes.Sequence.VideoPlayers;

/// <summary>
/// The story sequences told by a video: each is a scene of its own name (and a route of that name), holding a screen
/// that fills the placed player's view (<see cref="VideoScreenFitter"/>) and the component that plays it.
/// </summary>
public static class VideoSequenceScenes
{
    /// <summary>Where the player stands to watch.</summary>
    public static readonly Vector3 ViewPosition = new(0f, 0f, 0f);

    /// <summary>Metres from the eye to the screen.</summary>
    public const float ScreenDistance = 4f;

    /// <summary>Each video sequence: its scene and route name, its file under the content folder and its music.</summary>
    public static IReadOnlyList<(string Name, string Url, kexo.BGM.Cue Bgm)> All { get; } =
    [
        ("Ep1_dawn", "video/Ep1_dawn.avi", kexo.BGM.Cue.OpeningTheme),

        // Recorded from the fifth and the twenty-second episodes' cinematics by tools/VideoGen ("story-videos"), with their music.
        ("Ep5_2_gate", "video/Ep5_2_gate.avi", kexo.BGM.Cue.Dungeon),
        ("Ep22_2_circle", "video/Ep22_2_circle.avi", kexo.BGM.Cue.Theme_Orfeo_15_Cinema),
    ];

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var (name, url, bgm) in All)
        {
            registry.Register(name, () => new VideoSequenceScene(url, bgm));
        }
    }

    private sealed class VideoSequenceScene(string url, kexo.BGM.Cue bgm) : SceneBuilder
    {
        public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

        public override void Build(SceneBuildContext context)
        {
            context.AddMainSceneManager<VideoSequenceSceneManager>();
            var screen = context.CreateObject("Screen");
            var renderer = screen.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Quad;
            renderer.SharedMaterial = new Material { Name = "VideoScreen", Color = Color.White };

            // A light straight onto the screen, so its frames show at their own brightness.
            var light = context.CreateObject("ScreenLight");
            light.Transform.Forward = new Vector3(0f, 0f, -1f);
            light.AddComponent<Light>().Intensity = 1f;

            var video = screen.AddComponent<VideoPlayer>();
            video.Url = url;

            // Laid out by the camera the player sees through, not by a standing eye height: the rigs' eyes differ.
            var fitter = screen.AddComponent<VideoScreenFitter>();
            fitter.Distance = ScreenDistance;
            fitter.Video = video;
            var manager = context.CreateObject(nameof(VideoPlayerManager)).AddComponent<VideoPlayerManager>();
            manager.VideoPlayer = video;
            manager.InitialPosition = ViewPosition;
            manager.WillFadeOutOnAwake = true;
            manager.BgmCue = bgm;
        }
    }
}

/// <summary>A video sequence's scene start: its sub-scenes, then ready.</summary>
public sealed class VideoSequenceSceneManager : BaseMainSceneManager
{
    [Platform.Injection.Inject]
    public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

    protected override async ValueTask OnInitialized()
    {
        await LoadSubScenes();
        NotifySceneReady();
    }
}

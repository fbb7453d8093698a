using System.Globalization;
using System.Text;
using App.Systems.Audio.Timelines;
using App.Systems.Inputs.Vibrations;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Timelines;

namespace Bench.Timelines;

/// <summary>
/// Directors playing a long looping timeline of 8 tracks of 4 clips each (four animation tracks posing their own
/// figures, two activation tracks, a sound-effect track of muted clips and a vibration track), every frame. With 0
/// directors the same host runs empty: the baseline to set the directors' cost against.
/// </summary>
public sealed class DirectorsScenario : IFrameScenario
{
    private const int Tracks = 8;
    private const int ClipsPerTrack = 4;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorlen-bench-timelines-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host;

    public DirectorsScenario(int directors)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "load.json"), Timeline());
        _host = GameHost.Create(o => o.FrameDelta = 1.0 / 72.0);
        _host.Engine.Scenes.CreateScene("bench");
        var assets = _host.Engine.Assets;
        assets.AllowExternalFolder(_folder);
        assets.AddressTransform = address => address.StartsWith("bench/", StringComparison.Ordinal) ? Path.Combine(_folder, address["bench/".Length..]) : address;
        new AudioTimelineKinds().Register(_host.Engine.Timelines.Kinds);
        new VibrationTimelineKinds().Register(_host.Engine.Timelines.Kinds);
        var timeline = assets.Load<TimelineAsset>("bench/load").Asset;
        var hub = new GameObject("hub").AddComponent<ControllerVibratorHub>();
        for (var d = 0; d < directors; d++)
        {
            var stage = new GameObject("stage" + d);
            var director = stage.AddComponent<PlayableDirector>();
            director.PlayOnAwake = false;
            director.ExtrapolationMode = DirectorWrapMode.Loop;
            director.PlayableAsset = timeline;
            for (var a = 0; a < 4; a++)
            {
                var figure = new GameObject("figure" + a, stage.Transform);
                new GameObject("Door", figure.Transform).AddComponent<Platform.Rendering.MeshRenderer>();
                director.SetGenericBinding("Animation" + a, figure.AddComponent<Animator>());
            }

            director.SetGenericBinding("Activation0", new GameObject("shown0", stage.Transform));
            director.SetGenericBinding("Activation1", new GameObject("shown1", stage.Transform));
            director.SetGenericBinding("Sounds", stage.AddComponent<Platform.Audio.AudioSource>());
            director.SetGenericBinding("Rumble", hub);
            director.Play();
        }

        _host.Step(2);
    }

    public void Frame() => _host.Step();

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // Clips of 150 s that ease in and out over a second: the timeline is long enough that no clip starts or ends in a
    // measured run, so every frame is a steady one.
    private static string Timeline()
    {
        var tracks = new List<string>();
        for (var t = 0; t < Tracks; t++)
        {
            var (name, kind, asset) = t switch
            {
                < 4 => ($"Animation{t}", "Animation", """, "easeIn": 1, "easeOut": 1, "postExtrapolation": "Hold", "asset": { "clip": "animation/Timelines/TowerGateRise" }"""),
                < 6 => ($"Activation{t - 4}", "Activation", string.Empty),
                6 => ("Sounds", "AdxSe", """, "easeIn": 1, "easeOut": 1, "asset": { "cueSheet": "Gimmick", "cueId": 4, "muted": true }"""),
                _ => ("Rumble", "VibrateAllController", """, "easeIn": 1, "easeOut": 1, "asset": { "behaviour": { "frequency": 0.5, "amplitude": 0.5 } }"""),
            };
            var clips = new StringBuilder();
            for (var c = 0; c < ClipsPerTrack; c++)
            {
                clips.Append(CultureInfo.InvariantCulture, $$"""{{(c > 0 ? ", " : string.Empty)}}{ "start": {{(c * 150) + 1}}, "duration": 148{{asset}} }""");
            }

            tracks.Add($$"""{ "name": "{{name}}", "kind": "{{kind}}", "clips": [ {{clips}} ] }""");
        }

        return $$"""{ "duration": 600, "tracks": [ {{string.Join(", ", tracks)}} ] }""";
    }
}

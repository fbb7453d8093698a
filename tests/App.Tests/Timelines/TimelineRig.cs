using App.Systems.Audio;
using App.Tests.Audio;
using Platform.Engine;
using Platform.Hosting;
using Platform.Timelines;

namespace App.Tests.Timelines;

/// <summary>
/// A host over the game's content (its sound banks) that also reads timeline files written by a test, by the address
/// "test/NAME"; its audio backend notes every sound started. Frames are 0.1 s.
/// </summary>
internal sealed class TimelineRig : IDisposable
{
    public const double Frame = 0.1;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorlen-timelines-" + Guid.NewGuid().ToString("N"));

    public TimelineRig()
    {
        Directory.CreateDirectory(_folder);
        Host = GameHost.Create(o =>
        {
            o.FrameDelta = Frame;
            o.ConsoleOutput = Console;
        });
        Host.Engine.Audio.SetBackend(Backend);
        Host.Engine.Scenes.CreateScene("Timelines");
        var assets = Host.Engine.Assets;
        assets.AllowExternalFolder(_folder);
        assets.AddressTransform = address => address.StartsWith("test/", StringComparison.Ordinal) ? Path.Combine(_folder, address["test/".Length..]) : address;
        GameTimelines.Teach(Host.Engine);
    }

    public GameHost Host { get; }

    public CountingAudioBackend Backend { get; } = new();

    /// <summary>What the engine's console wrote.</summary>
    public StringWriter Console { get; } = new();

    public CueSheetLoader Loader => CueSheetLoader.For(Host.Engine);

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A timeline of the given tracks (JSON objects), read as the game reads its files.</summary>
    public TimelineAsset Timeline(string name, string tracks, double? duration = null)
    {
        var length = duration is { } d ? $"\"duration\": {d.ToString(System.Globalization.CultureInfo.InvariantCulture)}, " : string.Empty;
        File.WriteAllText(Path.Combine(_folder, name + ".json"), $$"""{ {{length}}"tracks": [ {{tracks}} ] }""");
        return Host.Run(() => Host.Engine.Assets.Load<TimelineAsset>("test/" + name).Asset);
    }

    /// <summary>A director (not playing on awake) of <paramref name="timeline"/>; <paramref name="bind"/> binds its tracks.</summary>
    public PlayableDirector Director(TimelineAsset timeline, Action<PlayableDirector, GameObject>? bind = null, DirectorWrapMode wrap = DirectorWrapMode.Hold)
        => Host.Run(() =>
        {
            var go = new GameObject("Director");
            var director = go.AddComponent<PlayableDirector>();
            director.PlayOnAwake = false;
            director.ExtrapolationMode = wrap;
            director.PlayableAsset = timeline;
            bind?.Invoke(director, go);
            return director;
        });

    /// <summary>Plays from <paramref name="from"/> and steps until the time reaches <paramref name="until"/>.</summary>
    public void PlayFrom(PlayableDirector director, double from, double until)
    {
        Host.Run(() =>
        {
            director.Time = from;
            director.Play();
        });
        Host.Step();
        Host.StepUntil(() => director.Time >= until - 1e-6 || director.State != Platform.Playables.PlayState.Playing, 10_000);
    }
}

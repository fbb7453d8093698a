/*
 * Drives the story's video, thank-you and end-roll screens in a headless engine, stepping frames
 * by hand. Each screen test hands a component the shared ready stream and recording doubles
 * through Begin, emits ready, steps the host, and compares the rig's log as an exact ordered list.
 * The constructor creates the scene and starts counting the global end signal before any screen
 * exists. Two further tests read shipped content instead: one decodes a middle frame of each story
 * video, the other loads the credits and then feeds the loader broken copies.
 */
using System.Numerics;
using App.Players;
using App.Scenes.EndRoll;
using App.Scenes.Sequence.VideoPlayers;
using App.Scenes.ThankYou.GameManagers;
using App.Sequences;
using App.Stories;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Utilities;
using kexo.BGM;

using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Video;
using R3;

namespace App.Tests.Story;

/// <summary>The video sequence, thank-you and end-roll screens driven headless with a recorded rig; each frame is 0.1 s.</summary>
[Collection(SequenceEndSignalCollection.Name)]
public sealed class StoryScreenTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.1);
    /// <summary>
    /// Screens are begun first and wait on this stream, so a test can look at what happens before
    /// the player is ready and then emit once.
    /// </summary>
    private readonly Subject<TinyUnit> _ready = new();
    private readonly RecordingRig _rig = new();
    private readonly RecordingBgm _bgm = new();
    private readonly RecordingCueSheets _cueSheets = new();
    private readonly IDisposable _signals;
    /// <summary>
    /// Counts end signals for one test only, since xUnit builds a new instance of the class for
    /// each case.
    /// </summary>
    private int _ends;

    public StoryScreenTests()
    {
        _host.Engine.Scenes.CreateScene("Story");
        // The stream is static and outlives the host, so this subscription has to be disposed by
        // hand or it would go on counting for a finished test.
        _signals = KiruneSequencePlayer.Global.OnPlayEndSequence.Subscribe(_ => _ends++);
    }

    public void Dispose()
    {
        _signals.Dispose();
        _ready.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Leaves a manager waiting for ready, with every property set before Begin is called. The
    /// player and the manager sit on separate objects, so destroying the manager's object does not
    /// by itself destroy the player.
    /// </summary>
    private VideoPlayerManager Video(VideoClip? clip, string? url = null, bool looping = false)
    {
        var video = new GameObject("Screen").AddComponent<VideoPlayer>();
        video.Clip = clip;
        video.Url = url;
        video.IsLooping = looping;
        var manager = new GameObject("Manager").AddComponent<VideoPlayerManager>();
        manager.VideoPlayer = video;
        manager.BgmCue = Cue.OpeningTheme;
        manager.RequireCueSheets = [CueSheet.BGM];
        manager.Begin(_ready, _rig, _bgm, _cueSheets);
        return manager;
    }

    /// <summary>
    /// Both cases expect the same result: a video set to loop has looping turned off, because a
    /// looping video would never reach the end that the sequence waits for.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 1.0)]
    public void A_video_sequence_plays_its_video_with_its_music_then_locks_fades_and_signals(bool looping, double length)
    {
        var manager = Video(new VideoClip("dawn", length), looping: looping);
        // Frames passing without ready must cause no rig call at all.
        _host.Step(3);
        Assert.Empty(_rig.Calls);
        _ready.OnNext(TinyUnit.Default);
        _host.Step(2);

        Assert.Equal(["state Sequence", "view False", "place"], _rig.Calls);
        Assert.Equal([Cue.OpeningTheme], _bgm.Played);
        Assert.True(manager.VideoPlayer!.IsPlaying);
        Assert.False(manager.VideoPlayer.IsLooping);

        // Together with the two frames above this makes 17 frames, or 1.7 s: 1.0 s of video and
        // 0.5 s of fade need 15, which leaves two spare.
        _host.Step(15);
        Assert.Equal(["state Sequence", "view False", "place", "state NotPlayable", "black 0.5"], _rig.Calls);
        Assert.True(manager.IsSignalled);
        Assert.Equal(1, _ends);
        Assert.Equal(1, _cueSheets.Unloaded);
    }

    // Every shipped story video: 1280x720 at 30 frames a second, under 8 MB, and a picture (not black, not one colour) midway.
    [Fact]
    public void Every_story_video_is_a_720p_picture_at_30_frames_a_second_under_8_MB()
    {
        // The distinct count equals the full count only when no two scenes share a name.
        Assert.Equal(VideoSequenceScenes.All.Count, VideoSequenceScenes.All.Select(static v => v.Name).Distinct().Count());
        foreach (var (name, url, _) in VideoSequenceScenes.All)
        {
            var bytes = File.ReadAllBytes(Path.Combine(_host.Engine.Assets.ContentRoot, url));
            Assert.True(bytes.Length < 8 * 1024 * 1024, $"{name} is {bytes.Length} bytes");
            var file = MjpegAviFile.Read(bytes);
            Assert.Equal((1280, 720, 30.0), (file.Width, file.Height, file.FrameRate));
            Assert.InRange(file.Length, 3.0, 30.0);
            var pixels = new Color[file.Width * file.Height];
            // Frame 45 of a 90-frame file, for example, so a dark first or last frame does not
            // matter. When decoding fails, the decoder's own error becomes the assertion message.
            Assert.True(new BaselineJpegDecoder().TryDecode(file.Frame(file.FrameCount / 2).Span, file.Width, file.Height, pixels, out var error), error);
            // The weights add up to 1, so luma keeps the scale of the colour channels.
            var luma = pixels.Select(static c => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B)).ToArray();
            Assert.True(luma.Average() > 0.08f, $"{name} is black midway ({luma.Average():0.000})");
            // A plain grey frame passes the average check but fails here: with every pixel at 0.5
            // the average is 0.5 and the spread is 0.
            Assert.True(luma.Max() - luma.Min() > 0.3f, $"{name} is one colour midway");
        }
    }

    [Fact]
    public void A_video_that_does_not_load_ends_the_wait_and_the_story_goes_on()
    {
        // With no clip the player has only the address to go by, and no such file exists. Exactly
        // one signal must still come, or whatever awaits the end of the sequence would hang.
        var manager = Video(null, url: "video/missing.avi");
        _ready.OnNext(TinyUnit.Default);
        _host.Step(10);

        Assert.True(manager.IsSignalled);
        Assert.Equal(1, _ends);
    }

    /// <summary>
    /// In the case that never emits ready, one load is still expected, so the cue sheets are loaded
    /// without waiting for ready and must be released on that path too. The 10 s clip cannot finish
    /// in the few frames stepped, so no end signal can be due to the video running out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_scene_destroyed_before_or_while_it_plays_releases_its_cue_sheets_and_signals_nothing(bool started)
    {
        var manager = Video(new VideoClip("dawn", 10.0));
        if (started)
        {
            _ready.OnNext(TinyUnit.Default);
            _host.Step(3);
        }

        // Taken before the destroy because the player lives on another object and survives it. In
        // the started case, its having stopped is therefore the work of the manager's teardown.
        var video = manager.VideoPlayer!;
        EngineObject.Destroy(manager.GameObject);
        _host.Step(3);

        Assert.Equal(1, _cueSheets.Loaded);
        Assert.Equal(1, _cueSheets.Unloaded);
        Assert.Equal(0, _ends);
        Assert.False(video.IsPlaying);
    }

    [Fact]
    public void The_thank_you_screen_takes_only_a_fresh_press_after_its_hold()
    {
        // Starts as true to stand for a button already held down when the screen opens.
        var accept = new ReactiveProperty<bool>(true);
        var sequencer = new GameObject("ThankYou").AddComponent<ThankYouSequencer>();
        sequencer.Begin(_ready, _rig, accept);
        // These two calls come from Begin itself, before ready is emitted.
        Assert.Equal(["state NotPlayable", "hide"], _rig.Calls);
        _ready.OnNext(TinyUnit.Default);

        // Held through the fade and the hold: it must be let go and pressed again.
        _host.Step(20);
        Assert.Equal(0, _ends);
        accept.Value = false;
        _host.Step(2);
        accept.Value = true;

        // Pressed again during the hold: it still does not count.
        _host.Step(15);
        Assert.Equal(0, _ends);
        accept.Value = false;
        _host.Step(2);
        accept.Value = true;
        // The last press comes 39 frames after ready, at 3.9 s. The closing fade takes 2 s, or 20
        // frames, so 25 leave room for the signal.
        _host.Step(25);

        Assert.Equal(["state NotPlayable", "hide", "reset", "place", "fade 2", "black 2"], _rig.Calls);
        Assert.True(sequencer.IsSignalled);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void The_end_roll_fades_in_holds_and_routes_to_the_splash_screen_and_leaving_during_the_hold_routes_nowhere()
    {
        var routed = new List<SceneRoute>();
        var splash = new SceneRoute("SplashScreen");
        var roll = new GameObject("EndRoll").AddComponent<EndRollSequencer>();
        roll.SplashRoute = splash;
        roll.Begin(_ready, _rig, routed.Add);
        _ready.OnNext(TinyUnit.Default);
        // Stops two frames short of the end of fade plus hold, when nothing may be routed yet. The
        // next step covers those two frames and the fade to black, with three frames over.
        _host.Step((int)((EndRollSequencer.FadeSecond + EndRollSequencer.HoldSecond) * 10) - 2);
        Assert.Empty(routed);
        _host.Step((int)(EndRollSequencer.FadeSecond * 10) + 5);
        Assert.Equal([splash], routed);
        Assert.Equal(["state NotPlayable", "hide", "reset", "place", "view True", "fade 1", "black 1"], _rig.Calls);
        // The end roll finishes by routing to another scene and does not emit the sequence end
        // signal.
        Assert.Equal(0, _ends);

        var left = new GameObject("EndRoll2").AddComponent<EndRollSequencer>();
        left.SplashRoute = splash;
        left.Begin(_ready, _rig, routed.Add);
        _ready.OnNext(TinyUnit.Default);
        // One second into the hold, past the fade-in.
        _host.Step((int)((EndRollSequencer.FadeSecond + 1f) * 10));
        EngineObject.Destroy(left.GameObject);
        // The second roll shares the first one's list, so a single entry after 10 s more means
        // that it added none.
        _host.Step(100);
        Assert.Single(routed);
        Assert.False(left.IsEnded);
    }

    [Fact]
    public void The_credits_have_every_language_and_a_file_without_one_is_refused()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var database = EndRollTableStringDatabase.Load(content);
        foreach (var locale in Enum.GetValues<Localizations.LocaleType>())
        {
            Assert.NotEmpty(database.ThankYou(locale));
            // Splitting into lines asks for the licence entry as a whole line, in at least one
            // section for each language, and not as part of a longer line.
            Assert.Contains(database.EndRollTables, s => s.ContentsIn(locale).Split('\n').Contains("JpegLibrary (MIT)"));
            Assert.All(database.EndRollTables, s => Assert.NotEmpty(s.TitleIn(locale)));
        }

        // The random name keeps runs on the same machine out of each other's folder. The subfolder
        // is made first because File.WriteAllText does not create folders.
        var broken = Path.Combine(Path.GetTempPath(), $"cinematics-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(broken, "story"));
        // Only the Japanese text is given, so the error has to name the language that is absent.
        File.WriteAllText(Path.Combine(broken, EndRollTableStringDatabase.Address), """{ "thankYou": { "japanese": "ありがとう" }, "sections": [] }""");
        Assert.Contains("'english'", Assert.Throws<InvalidDataException>(() => EndRollTableStringDatabase.Load(broken)).Message);

        // The shipped credits without their pictures, and with a picture that points out of the content folder.
        var shipped = File.ReadAllText(Path.Combine(content, EndRollTableStringDatabase.Address));
        // The text is valid this time, but the folder holds nothing except this one file, so the
        // first picture looked up is absent.
        File.WriteAllText(Path.Combine(broken, EndRollTableStringDatabase.Address), shipped);
        Assert.Contains("image 'graphics/endroll/hall' is not there", Assert.Throws<InvalidDataException>(() => EndRollTableStringDatabase.Load(broken)).Message);
        // The picture is absent here as well, yet the message differs: an address that climbs out
        // of the folder is refused for its form, not for a missing file.
        File.WriteAllText(Path.Combine(broken, EndRollTableStringDatabase.Address), shipped.Replace("graphics/endroll/hall", "../../etc/hall", StringComparison.Ordinal));
        Assert.Contains("is not an address under the content folder", Assert.Throws<InvalidDataException>(() => EndRollTableStringDatabase.Load(broken)).Message);
        Directory.Delete(broken, recursive: true);
    }

    /// <summary>
    /// Writes all calls into one list as short strings, so a test checks their order across
    /// different methods with a single comparison.
    /// </summary>
    private sealed class RecordingRig : ISequencePlayerRig
    {
        public List<string> Calls { get; } = new();

        public void ChangeStateTo(PlayerState state) => Calls.Add($"state {state}");

        public void SetCanMoveViewPoint(bool canMove) => Calls.Add($"view {canMove}");

        public void HideAvatar() => Calls.Add("hide");

        public void ResetCameraTransformToInitial() => Calls.Add("reset");

        /// <summary>
        /// Position and rotation are left out of the log; tests see only that the player was
        /// placed, and when.
        /// </summary>
        public void Place(Vector3 position, Vector3 eulerDegrees) => Calls.Add("place");

        /// <summary>
        /// Logs before waiting, so the entry marks the start of the fade and appears even if the
        /// fade is cancelled. The wait follows the host's frames: 2 s takes 20 steps.
        /// </summary>
        public async ValueTask FadeIn(float durationSecond, CancellationToken cancellationToken)
        {
            Calls.Add($"fade {durationSecond}");
            await Platform.Tasks.Frame.Delay(durationSecond, cancellationToken);
        }

        public async ValueTask FadeToBlack(float durationSecond, CancellationToken cancellationToken)
        {
            Calls.Add($"black {durationSecond}");
            await Platform.Tasks.Frame.Delay(durationSecond, cancellationToken);
        }
    }

    private sealed class RecordingBgm : IBgmManager
    {
        public List<Cue> Played { get; } = new();

        public void Play(Cue cue) => Played.Add(cue);

        public void Stop()
        {
        }
    }

    /// <summary>
    /// Counts calls and not sheets: one call with three sheets adds one.
    /// </summary>
    private sealed class RecordingCueSheets : ICueSheetLoader
    {
        public int Loaded { get; private set; }

        public int Unloaded { get; private set; }

        public void LoadCueSheetBy(CueSheet[]? cueSheets) => Loaded++;

        public void UnloadCueSheetBy(CueSheet[]? cueSheets) => Unloaded++;
    }
}

/// <summary>The sequence end signal is the story's one global stream: the tests that count or await it run alone, so another test's scene ending never reaches theirs.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SequenceEndSignalCollection
{
    /// <summary>
    /// xUnit pairs a test class with its collection by this string, so both attributes take it from
    /// here and cannot drift apart.
    /// </summary>
    public const string Name = "Sequence end signal";
}

/*
 * Both tests drive the same scripted run through SamplePlay, which boots a headless host, loads
 * the check scene and records console messages and dialogue lines as they arrive. RunToEnd then
 * steps frame by frame, pressing the mouse on scheduled frames, until the invoker has a result or
 * 90 s of game time pass. The first test judges mostly what the run leaves behind; the second also
 * samples every frame into Seen, because covers and fades are gone by the end. Starting positions
 * and watched renderers are taken before RunToEnd moves anything.
 */
using App.DevTools;
using App.Localizations;
using App.Stories;
using App.Systems.Boot;
using App.Systems;
using Platform.Audio;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.Reactive;
using Platform.Rendering;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Timelines;
using Tolvane.Kirunes;

namespace Flows;

/// <summary>
/// The scenario library's sample as a developer plays it with --kirune-check and a --press script of clicks: every line
/// once and in order, the jump taken, the gate's clip played, and the music still looping long after the slip's sound;
/// then its screens, its material fade and its stretches, the gauntlet's skipped by a click, ending on a clear view.
/// </summary>
public sealed class KiruneSampleFlowTests : IDisposable
{
    private const string GateClip = "f8c089cc-db5e-4b3d-b059-49beb206aff8";
    private const string ChargeClip = "75a927b1-07cd-4417-9da1-6f2b5a0dff58";
    private const string FadeClip = "08e306b7-efcf-4831-bc7d-1167d5a32ba6";
    /// <summary>
    /// Steps per second, shared by the host's frame length, the click schedule and the conversion
    /// of counted frames back to seconds; if the three disagree, clicks land at the wrong time.
    /// </summary>
    private const double FrameRate = 72.0;

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own directory; the test's using
    /// disposes the host before Dispose deletes it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("vorlen-kirune-sample-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Clicking_through_the_sample_shows_every_line_once_takes_the_jump_plays_the_clip_and_keeps_the_music()
    {
        using var play = new SamplePlay(_data);
        var scene = play.Scene;
        var music = scene.FindAll<AudioSource>().Single(static s => s.Name == "Audio");
        var gate = scene.FindAll<KiruneTimelineController>().Single(static c => c.Name == "Exit");
        var door = gate.Transform.Find("Door")!;
        // Read before the run, as the check below is on the rise from here, more than 3 units, and
        // not on an absolute height.
        var doorStart = door.LocalPosition.Y;
        play.RunToEnd(static () => { });

        // The music's clip lasts about nine seconds: still playing now, it has looped over the slip's sound.
        play.Host.StepSeconds(2);

        // PlayResult is still null if the run hits its frame limit, so this also catches a sample
        // that never finishes.
        Assert.Equal(true, play.Invoker.PlayResult);
        Assert.Contains("シーケンス再生終了", play.Console);
        Assert.Equal(
            ["おかえりなさい、ノリヴァさん。今日も依頼を探しに？", "うん。手ごろなのがあれば、すぐにでも出られるよ。", "新しい依頼は掲示板よ。なくなる前に一枚取ってね。", "取れた！……また港の洞窟？",
             "カニたちが戻ってきたの。大きいのには気をつけて。", "カニは大きく、報酬は小さく。いつも通りね。", "準備はいい？出る前にカートリッジを数えてね。", "ばっちり。行ってきます！"],
            play.Shown);
        Assert.DoesNotContain(play.Console, static l => l.Contains("was not taken", StringComparison.Ordinal));
        Assert.Contains("Kirune sample: Noriva is off to the harbour cave.", play.Console);
        Assert.Equal(Guid.Parse(GateClip), gate.PlayingClipGuid);
        Assert.True(door.LocalPosition.Y > doorStart + 3f, $"the gate stands at {door.LocalPosition.Y}");
        // Guards the next check: an active playback shows looping only once more time has passed
        // than the clip lasts.
        Assert.True(play.Host.Engine.Time.Time > 12.0, $"the music has not had the time to loop: the sample ran only {play.Host.Engine.Time.Time} s");
        Assert.Equal(1, music.Player.ActivePlaybackCount);
        Assert.False(scene.FindAll<KiruneDialogueSystem>().Single().IsOpen);
    }

    [Fact]
    public void The_sample_covers_and_uncovers_the_view_fades_the_receptionist_skips_the_charge_and_ends_clear()
    {
        using var play = new SamplePlay(_data);
        var scene = play.Scene;
        var blinder = scene.FindAll<KiruneCameraBlinder>().Single();
        var texture = scene.FindAll<KiruneCameraTextureFilter>().Single();
        var colour = scene.FindAll<KiruneCameraColorFilter>().Single();
        var charge = scene.FindAll<KiruneTimelineController>().Single(static c => c.Name == "NorivaCharge");
        var fade = scene.FindAll<KiruneTimelineController>().Single(static c => c.Name == "ScreenFade");
        // Only renderers directly under Receptionist. An empty array cannot pass unnoticed, as Min
        // in the callback throws on it.
        var receptionist = scene.FindAll<MeshRenderer>().Where(static r => r.Transform.Parent?.Name == "Receptionist").ToArray();
        var seen = new Seen();
        var chargeFrames = 0;
        // Runs after every step, so passing states are latched: flags with |=, peaks with Max, the
        // lowest alpha with Min.
        play.RunToEnd(() =>
        {
            var blind = Shown(blinder.ColorBlindChanger!.GetRenderer()!);
            // Looks only from the first line until the eighth, the last, is shown; a cover before
            // the talk or after that is allowed.
            seen.CoveredDuringTalk |= play.Shown.Count is > 0 and < 8 && blind is not null;
            // Only a nearly opaque cover is judged by its colour, so frames midway through a fade
            // count as neither black nor white.
            if (blind is { } b && b.A > 0.99f)
            {
                seen.Black |= b.R < 0.01f;
                seen.White |= b.R > 0.99f && b.G > 0.99f;
            }

            if (Shown(texture.ColorBlindChanger!.GetRenderer()!) is { } t)
            {
                seen.TextureAlpha = MathF.Max(seen.TextureAlpha, t.A);
            }

            if (colour.ColorBlindChanger!.GetRenderer() is { Enabled: true } overlay)
            {
                seen.Brightness = MathF.Max(seen.Brightness, overlay.Materials[0].GetFloat("_Brightness"));
            }

            seen.LeastAlpha = MathF.Min(seen.LeastAlpha, receptionist.Min(static r => r.Materials[0].GetFloat(ShaderLibrary.MasterAlphaProperty)));
            chargeFrames += charge.IsPlayingClip.CurrentValue ? 1 : 0;
            seen.FadePlayed |= fade.IsPlayingClip.CurrentValue && fade.PlayingClipGuid == Guid.Parse(FadeClip);
        });

        Assert.Equal(true, play.Invoker.PlayResult);
        Assert.True(seen.Black && seen.White, $"the blinder showed black {seen.Black}, white {seen.White}");
        Assert.InRange(seen.TextureAlpha, 0.99f, 1f);
        Assert.InRange(seen.Brightness, 1.45f, 1.5f);
        Assert.InRange(seen.LeastAlpha, 0.49f, 0.52f);
        Assert.True(seen.FadePlayed);
        Assert.False(seen.CoveredDuringTalk, "the blinder covered the talk");

        // The charge lasts 5.8 s; a click ended it well before.
        Assert.Equal(Guid.Parse(ChargeClip), charge.PlayingClipGuid);
        // The range is 22 to 360 counted frames: the clip played whole would count about 418 and
        // fail, and one that never ran would count 0.
        Assert.InRange(chargeFrames / FrameRate, 0.3, 5.0);

        // Clear at the end: every filter off, the receptionist opaque again.
        Assert.False(blinder.ColorBlindChanger!.GetRenderer()!.Enabled);
        Assert.False(blinder.IsProcessing);
        Assert.False(texture.ColorBlindChanger!.GetRenderer()!.Enabled);
        Assert.False(colour.ColorBlindChanger!.GetRenderer()!.Enabled);
        Assert.All(receptionist, static r => Assert.Equal(1f, r.Materials[0].GetFloat(ShaderLibrary.MasterAlphaProperty), 3));
        Assert.Contains("Kirune sample: the screen is clear again.", play.Console);
        Assert.DoesNotContain(play.Console, static l => l.Contains("MaterialChanger", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null for a disabled renderer, so a colour left in its material is not taken for something on
    /// screen.
    /// </summary>
    private static Color? Shown(MeshRenderer renderer) => renderer.Enabled ? renderer.Materials[0].Color : null;

    private sealed class Seen
    {
        public bool Black { get; set; }

        public bool White { get; set; }

        public float TextureAlpha { get; set; }

        public float Brightness { get; set; }

        /// <summary>
        /// Starts opaque because MathF.Min can only lower it; from the default 0 it would record
        /// nothing.
        /// </summary>
        public float LeastAlpha { get; set; } = 1f;

        public bool FadePlayed { get; set; }

        public bool CoveredDuringTalk { get; set; }
    }

    // The sample on the headless host with a click every 1.2 s from 1.5 s, each held for a frame, as --press gives them.
    private sealed class SamplePlay : IDisposable
    {
        private readonly IDisposable _lines;
        private readonly HashSet<int> _clicks;

        public SamplePlay(string data)
        {
            // Invariant formatting keeps the decimal point, since a culture's decimal comma would
            // split an entry in two. The sixty clicks run from 1.5 s to 72.3 s.
            var script = string.Join(',', Enumerable.Range(0, 60).Select(static i => FormattableString.Invariant($"{1.5 + (1.2 * i):0.0}s:Mouse0")));
            Assert.True(PressScriptOption.TryTake([PressScriptOption.Flag, script], out _, out var presses, out var error), error);
            // Times become frame indices: the second click, at 2.7 s, gives 2.7 × 72 = 194.4 and
            // falls on frame 194.
            _clicks = presses.Select(static p => (int)Math.Round(p.At.Value * FrameRate)).ToHashSet();
            Host = GameHost.Create(o =>
            {
                o.DataDirectory = data;
                o.FrameDelta = 1.0 / FrameRate;
                GameScenes.RegisterAll(o.Scenes);
                o.Scenes.Register(KiruneCheck.Name, static () => KiruneCheck.Builder(LocaleType.Japanese));
                o.Installers.Add(new StartupServicesInstaller());
            });
            // This listener and the dialogue one are attached before the scene loads, so messages
            // sent during loading are recorded too.
            Host.Engine.Console.MessageLogged += e => Console.Add(e.Message);
            _lines = R3.ObservableSubscribeExtensions.Subscribe(Host.Run(static () => MessageBroker.Default.Receive<KiruneDialogueMessageLog>()), l => Shown.Add(l.MessageBody));
            Scene = Host.LoadScene(KiruneCheck.Name);
            Invoker = Scene.FindAll<KiruneInvoker>().Single();
        }

        public GameHost Host { get; }

        public Scene Scene { get; }

        public KiruneInvoker Invoker { get; }

        public List<string> Console { get; } = new();

        public List<string?> Shown { get; } = new();

        // Clicks and steps until the play has ended, looking after each frame.
        public void RunToEnd(Action look)
        {
            // At most 72 × 90 = 6480 frames. The result is checked before each step, so no further
            // frame runs once the play has ended.
            for (var frame = 0; frame < FrameRate * 90 && Invoker.PlayResult is null; frame++)
            {
                if (_clicks.Contains(frame))
                {
                    Host.Input.PressMouse();
                }

                Host.Step();
                // Released after every step, pressed or not, so a click spans one step and the
                // next press is a new one.
                Host.Input.ReleaseMouse();
                look();
            }
        }

        public void Dispose()
        {
            _lines.Dispose();
            Host.Dispose();
        }
    }
}

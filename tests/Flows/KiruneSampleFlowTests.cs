using App.DevTools;
using App.Localizations;
using App.Stories;
using App.Systems;
using App.Systems.Boot;
using Platform.Audio;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.Reactive;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;

namespace Flows;

/// <summary>
/// The scenario library's sample as a developer plays it with --kirune-check and a --press script of clicks: every line
/// once and in order, the jump taken, the gate's clip played, and the music still looping long after the slip's sound.
/// </summary>
public sealed class KiruneSampleFlowTests : IDisposable
{
    private const string GateClip = "f8c089cc-db5e-4b3d-b059-49beb206aff8";

    private readonly string _data = Directory.CreateTempSubdirectory("vorlen-kirune-sample-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Clicking_through_the_sample_shows_every_line_once_takes_the_jump_plays_the_clip_and_keeps_the_music()
    {
        // A click every 1.2 s from 1.5 s, each held for a frame, as the option would give them.
        var script = string.Join(',', Enumerable.Range(0, 20).Select(static i => FormattableString.Invariant($"{1.5 + (1.2 * i):0.0}s:Mouse0")));
        Assert.True(PressScriptOption.TryTake([PressScriptOption.Flag, script], out _, out var presses, out var error), error);
        using var host = GameHost.Create(o =>
        {
            o.DataDirectory = _data;
            o.FrameDelta = 1.0 / 72.0;
            GameScenes.RegisterAll(o.Scenes);
            o.Scenes.Register(KiruneCheck.Name, static () => KiruneCheck.Builder(LocaleType.Japanese));
            o.Installers.Add(new StartupServicesInstaller());
        });
        var console = new List<string>();
        host.Engine.Console.MessageLogged += e => console.Add(e.Message);
        var shown = new List<string?>();
        using var lines = R3.ObservableSubscribeExtensions.Subscribe(host.Run(static () => MessageBroker.Default.Receive<KiruneDialogueMessageLog>()), l => shown.Add(l.MessageBody));

        var scene = host.LoadScene(KiruneCheck.Name);
        var invoker = scene.FindAll<KiruneInvoker>().Single();
        var music = scene.FindAll<AudioSource>().Single(static s => s.Name == "Audio");
        var gate = scene.FindAll<KiruneTimelineController>().Single();
        var door = gate.Transform.Find("Door")!;
        var doorStart = door.LocalPosition.Y;
        var clicks = presses.Select(p => (int)Math.Round(p.At.Value * 72.0)).ToHashSet();
        for (var frame = 0; frame < 72 * 40 && invoker.PlayResult is null; frame++)
        {
            if (clicks.Contains(frame))
            {
                host.Input.PressMouse();
            }

            host.Step();
            host.Input.ReleaseMouse();
        }

        // The music's clip lasts about nine seconds: still playing now, it has looped over the slip's sound.
        host.StepSeconds(2);

        Assert.Equal(true, invoker.PlayResult);
        Assert.Contains("シーケンス再生終了", console);
        Assert.Equal(
            ["おかえりなさい、ノリヴァさん。今日も依頼を探しに？", "うん。手ごろなのがあれば、すぐにでも出られるよ。", "新しい依頼は掲示板よ。なくなる前に一枚取ってね。", "取れた！……また港の洞窟？",
             "カニたちが戻ってきたの。大きいのには気をつけて。", "カニは大きく、報酬は小さく。いつも通りね。", "準備はいい？出る前にカートリッジを数えてね。", "ばっちり。行ってきます！"],
            shown);
        Assert.DoesNotContain(console, static l => l.Contains("was not taken", StringComparison.Ordinal));
        Assert.Contains("Kirune sample: Noriva is off to the harbour cave.", console);
        Assert.Equal(Guid.Parse(GateClip), gate.PlayingClipGuid);
        Assert.True(door.LocalPosition.Y > doorStart + 3f, $"the gate stands at {door.LocalPosition.Y}");
        Assert.True(host.Engine.Time.Time > 12.0, $"the music has not had the time to loop: the sample ran only {host.Engine.Time.Time} s");
        Assert.Equal(1, music.Player.ActivePlaybackCount);
        Assert.False(scene.FindAll<KiruneDialogueSystem>().Single().IsOpen);
    }
}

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
/// The scenario library's sample as a developer plays it with --kirune-check: clicks advance the lines, the arrow keys
/// and Enter answer the way to the cave, and the play takes that answer's branch to its end, with the gate's clip
/// played and the music still looping long after the slip's sound.
/// </summary>
public sealed class KiruneSampleFlowTests : IDisposable
{
    private const string GateClip = "f8c089cc-db5e-4b3d-b059-49beb206aff8";
    private const double Delta = 1.0 / 72.0;

    private readonly string _data = Directory.CreateTempSubdirectory("vorlen-kirune-sample-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Clicking_through_the_sample_and_answering_by_key_takes_the_branch_plays_the_clip_and_keeps_the_music()
    {
        using var host = GameHost.Create(o =>
        {
            o.DataDirectory = _data;
            o.FrameDelta = Delta;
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
        var window = scene.FindAll<KiruneDialogueSystem>().Single();
        var music = scene.FindAll<AudioSource>().Single(static s => s.Name == "Audio");
        var gate = scene.FindAll<KiruneTimelineController>().Single();
        var door = gate.Transform.Find("Door")!;
        var doorStart = door.LocalPosition.Y;
        var answered = -1;
        var focusedBeforeKeys = -2;
        for (var frame = 0; frame < 72 * 60 && invoker.PlayResult is null; frame++)
        {
            if (window.IsWaitingChoice && answered < 0)
            {
                // Down once to the second answer, then Enter; a click meanwhile would do nothing to the choice.
                focusedBeforeKeys = window.FocusedSelectionIndex;
                TapKey(host, Key.Down);
                TapKey(host, Key.Enter);
                answered = focusedBeforeKeys + 1;
                continue;
            }

            // A click every 0.6 s: the first of a line shows its whole text, the next ends it.
            if (frame % 43 == 0)
            {
                host.Input.PressMouse();
            }

            host.Step();
            host.Input.ReleaseMouse();
        }

        // The music's clip lasts about nine seconds: still playing now, it has looped over the slip's sound.
        host.StepSeconds(2);

        Assert.Equal(true, invoker.PlayResult);
        Assert.Equal((0, 1), (focusedBeforeKeys, answered));
        Assert.Contains("シーケンス再生終了", console);
        Assert.Equal(
            ["おかえりなさい、ノリヴァさん。今日も依頼を探しに？", "うん。手ごろなのがあれば、すぐにでも出られるよ。", "新しい依頼は掲示板よ。なくなる前に一枚取ってね。", "取れた！……また港の洞窟？",
             "カニたちが戻ってきたの。大きいのには気をつけて。", "カニは大きく、報酬は小さく。いつも通りね。", "そうそう、洞窟へはどの道で行くの？",
             "崖の上からなら一直線！……うわっ、風が強い！", "準備はいい？出る前にカートリッジを数えてね。", "ばっちり。行ってきます！"],
            shown);
        Assert.DoesNotContain(console, static l => l.Contains("was not taken", StringComparison.Ordinal));
        Assert.Contains("Kirune sample: Noriva is off to the harbour cave.", console);
        Assert.Equal(Guid.Parse(GateClip), gate.PlayingClipGuid);
        Assert.True(door.LocalPosition.Y > doorStart + 3f, $"the gate stands at {door.LocalPosition.Y}");
        Assert.True(host.Engine.Time.Time > 12.0, $"the music has not had the time to loop: the sample ran only {host.Engine.Time.Time} s");
        Assert.Equal(1, music.Player.ActivePlaybackCount);
        Assert.False(window.IsOpen);
        Assert.False(window.IsWaitingChoice);
    }

    private static void TapKey(GameHost host, Key key)
    {
        host.Input.Press(key);
        host.Step();
        host.Input.Release(key);
        host.Step(3);
    }
}

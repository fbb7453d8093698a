using App.Sequences;
using Autofac;
using App.Systems.SceneRoutes;
using App.Tests.Localization;
using Platform.Assets;
using Platform.Hosting;
using Platform.Injection;
using Platform.Logging;
using Platform.Reactive;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;

namespace App.Tests.Story;

/// <summary>
/// A story sequence as it plays until its scenes exist: a route with a scenario table shows each line in the plain
/// window, a click ends a line, and the window goes when the play ends or is cancelled; a route without one, or with a
/// broken one, lets the story go on at once.
/// </summary>
public sealed class AwaitableSequenceScenePlayerTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("vorlen-sequences-").FullName;
    private readonly List<LogEntry> _log = new();
    private readonly List<string?> _shown = new();
    private readonly GameHost _host;
    private readonly IDisposable _lines;

    public AwaitableSequenceScenePlayerTests()
    {
        // The advance key is read through the desktop headset's binds.
        Write("input/DesktopHeadsetBinds", File.ReadAllText(Path.Combine(ContentAssets.Root, "input", "DesktopHeadsetBinds.json")));

        // The game's dialogue window, with its pictures.
        Write("prefabs/story/kirune_dialogue_window", File.ReadAllText(Path.Combine(ContentAssets.Root, "prefabs", "story", "kirune_dialogue_window.json")));
        var pictures = Path.Combine(ContentAssets.Root, "graphics", "kirune");
        foreach (var file in Directory.EnumerateFiles(pictures, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, "graphics", "kirune", Path.GetRelativePath(pictures, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Write("kirune/talkers/noriva", """{ "nameTextData": [ "ノリヴァ", "Noriva" ] }""");
        Write("kirune/scenarios/Ep9_9", """
            { "dataList": [
              { "talkerData": "kirune/talkers/noriva", "textData": [ "いち", "one" ] },
              { "textData": [ "に", "two" ] },
              { "talkerData": "kirune/talkers/noriva", "textData": [ "さん", "three" ] } ] }
            """);
        Write("kirune/scenarios/Ep9_Broken", """{ "dataList": [ { "talkerData": "kirune/talkers/nobody", "textData": [ "x" ] } ] }""");
        _host = GameHost.Create(o =>
        {
            o.ContentRoot = _content;
            o.Scenes.Register("Story", static _ => { });
            o.Installers.Add(new DelegateInstaller(static b => b.RegisterType<Tolvane.Kirunes.KirunePrefabTypes>().As<IPrefabTypeSource>()));
        });
        _host.LoadScene("Story");
        _host.Engine.Console.MessageLogged += _log.Add;
        _lines = R3.ObservableSubscribeExtensions.Subscribe(_host.Run(static () => MessageBroker.Default.Receive<KiruneDialogueMessageLog>()), l => _shown.Add(l.MessageBody));
    }

    public void Dispose()
    {
        _lines.Dispose();
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void A_route_with_a_scenario_shows_its_lines_in_order_each_ended_by_a_click_and_then_removes_the_window()
    {
        var play = Play("Ep9_9", CancellationToken.None);
        var clicks = 0;
        for (var frame = 0; frame < 600 && !play.IsCompleted; frame++)
        {
            if (frame % 20 == 10)
            {
                _host.Input.Click();
                clicks++;
            }

            _host.Step();
        }

        Assert.True(play.IsCompleted, "the play did not end");
        Assert.False(play.Result);
        Assert.Equal(["いち", "に", "さん"], _shown);
        // A click a line; the window may take one more while it fades in or while a line still reveals.
        Assert.InRange(clicks, 3, 4);
        _host.Step();
        Assert.Empty(_host.Engine.Scenes.PersistentScene.FindAll<KiruneDialogueSystem>());
        Assert.Contains(_log, static e => e.Message == "[Sequence] Ep9_9: 3 lines in the dialogue window.");
    }

    [Fact]
    public void Lines_left_alone_end_by_themselves_and_a_cancelled_wait_answers_true_and_removes_the_window()
    {
        var alone = Play("Ep9_9", CancellationToken.None);
        _host.StepSeconds(3 * (StandInSequenceDialogue.EndIntervalSecond + 1));
        Assert.True(alone.IsCompleted && !alone.Result);

        using var cancel = new CancellationTokenSource();
        var cancelled = Play("Ep9_9", cancel.Token);
        _host.Step(5);
        cancel.Cancel();
        _host.Step(2);

        Assert.True(cancelled.IsCompleted && cancelled.Result);
        Assert.Empty(_host.Engine.Scenes.PersistentScene.FindAll<KiruneDialogueSystem>());
        Assert.Equal(["いち", "に", "さん", "いち"], _shown);
    }

    [Fact]
    public void A_second_sequence_takes_the_place_of_one_still_showing_and_both_waits_end_with_it()
    {
        var first = Play("Ep9_9", CancellationToken.None);
        _host.Step(5);
        var second = Play("Ep9_9", CancellationToken.None);
        _host.Step(5);

        Assert.False(first.IsCompleted);
        Assert.Single(_host.Engine.Scenes.PersistentScene.FindAll<KiruneDialogueSystem>(), static w => !w.GameObject.IsDestroyed);
        for (var i = 0; i < 12 && !(first.IsCompleted && second.IsCompleted); i++)
        {
            _host.Input.Click();
            _host.Step(20);
        }

        Assert.True(first.IsCompleted && second.IsCompleted && !first.Result && !second.Result);
        Assert.Equal(["いち", "いち", "に", "さん"], _shown);
    }

    [Theory]
    [InlineData("Ep9_Nowhere", LogType.Log, "[Sequence] Ep9_Nowhere: no sequence can be played in this build yet")]
    [InlineData("Ep9_Broken", LogType.Error, "[Sequence] Ep9_Broken: its lines do not load, the story goes on without them")]
    public void A_route_without_a_scenario_or_with_a_broken_one_ends_at_once_and_says_so(string route, LogType type, string said)
    {
        var play = Play(route, CancellationToken.None);

        Assert.True(play.IsCompleted && !play.Result);
        Assert.Contains(_log, e => e.Type == type && e.Message.StartsWith(said, StringComparison.Ordinal));
        Assert.Empty(_shown);
    }

    private Task<bool> Play(string route, CancellationToken cancellationToken)
        => _host.Run(() => AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(new SceneRoute(route), cancellationToken).AsTask());

    private void Write(string address, string json)
    {
        var file = Path.Combine(_content, address + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }
}

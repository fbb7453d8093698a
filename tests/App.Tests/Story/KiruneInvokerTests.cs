/*
 * Runs a KiruneInvoker inside a GameHost, frame by frame, and watches it through three records:
 * the lines shown, the skip requests and the console messages. Build creates the window, sequence
 * and invoker, starts the play and subscribes to lines and skips, so it has to run before a test
 * touches the invoker. The tests then send mouse and headset presses, step frames and compare the
 * records. The first line is already in hand when Build returns, so a single press leads to "one
 * two".
 */
using App.Localizations;
using App.Stories;
using App.Systems;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.Reactive;
using Platform.XR;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Sequences;

namespace App.Tests.Story;

/// <summary>The invoker plays its scene's sequence by itself; a click or A advances a line and skips a clip, once per press.</summary>
public sealed class KiruneInvokerTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.Scenes.Register("Story", static _ => { }));
    private readonly List<string> _shown = new();
    private readonly List<string> _console = new();
    private KiruneInvoker _invoker = null!;
    private KiruneDialogueSystem _window = null!;
    private int _skips;
    private IDisposable? _lines;
    private IDisposable? _skipRequests;

    public KiruneInvokerTests()
    {
        _host.LoadScene("Story");
        // Subscribed after the scene is loaded, so messages from the loading stay out of the list
        // that one test compares in full.
        _host.Engine.Console.MessageLogged += e => _console.Add(e.Message);
    }

    /// <summary>
    /// The line subscription hangs on the shared MessageBroker.Default, so it is ended here rather
    /// than left to collect a later test's lines.
    /// </summary>
    public void Dispose()
    {
        _lines?.Dispose();
        _skipRequests?.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Holding_the_button_advances_once_and_a_new_press_the_next_line()
    {
        Build(withSequence: true);
        _host.Input.PressMouse();
        // Ten frames under one held press must give a single advance; the click after the release
        // is the second press.
        _host.Step(10);
        var held = string.Join(' ', _shown);
        _host.Input.ReleaseMouse();
        _host.Step();
        _host.Input.Click();
        _host.Step(2);

        Assert.Equal("one two", held);
        Assert.Equal("one two three", string.Join(' ', _shown));
        Assert.Equal(2, _skips);
    }

    [Fact]
    public void A_click_and_a_press_of_a_in_the_same_frame_or_on_the_next_count_once()
    {
        Build(withSequence: true);
        var headset = _host.Headset;
        _host.Input.Click();
        headset.Tap(RawButton.A);
        _host.Step(3);
        var together = string.Join(' ', _shown);
        // Here the two inputs come one frame apart, and again just one line and one skip may
        // follow.
        _host.Input.Click();
        _host.Step();
        headset.Tap(RawButton.A);
        _host.Step(3);

        Assert.Equal("one two", together);
        Assert.Equal("one two three", string.Join(' ', _shown));
        Assert.Equal(2, _skips);
    }

    [Fact]
    public void The_play_is_in_the_game_s_language_and_destroying_its_object_ends_it_when_the_line_in_hand_ends()
    {
        // The language is changed before the play starts; 1, expected below, is the index of
        // English.
        _host.Run(() => GameMaster.Instance.ChangeLocaleTo(LocaleType.English));
        Build(withSequence: true);
        var languageId = _window.CurrentLanguageId;
        var playing = _invoker.IsPlaying;
        _host.Run(() => EngineObject.Destroy(_invoker.GameObject));
        _host.Step(2);
        // Neither this click nor the ten seconds may bring a second line or a skip, and PlayResult
        // stays null, unlike the false of a play without a sequence.
        _host.Input.Click();
        _host.StepSeconds(10);

        Assert.Equal((1, true), (languageId, playing));
        Assert.Equal(["one"], _shown);
        Assert.False(_invoker.IsPlaying);
        Assert.Null(_invoker.PlayResult);
        Assert.Equal(0, _skips);
        Assert.Contains("シーケンス再生開始", _console);
    }

    [Fact]
    public void Without_a_sequence_the_error_and_the_end_are_written()
    {
        Build(withSequence: false);

        Assert.Equal(false, _invoker.PlayResult);
        Assert.Equal(["シーケンス再生開始", "nextSequenceがnullです。", "シーケンス再生終了"], _console);
    }

    private void Build(bool withSequence)
    {
        var table = new KiruneScenarioTable([Line("one"), Line("two"), Line("three")]);
        _host.Run(() =>
        {
            var root = new GameObject("Story");
            // The root stays inactive while the parts are wired, so the invoker has its sequence
            // and window when activation starts it, and the line subscription is in place before
            // the first line.
            root.SetActive(false);
            _window = new GameObject("Window", root.Transform).AddComponent<KiruneDialogueSystem>();
            _window.CharDisplayPerSecond = 2f;
            var sequence = new GameObject("Sequence", root.Transform).AddComponent<KiruneSequence>();
            // The closing wait outlasts the 10 s of the longest test, so the sequence does not run
            // out by itself.
            sequence.CommandList = [new PlayScenario(table, 0), new PlayScenario(table, 1), new PlayScenario(table, 2), new WaitForSeconds(60f)];
            _invoker = new GameObject("Invoker", root.Transform).AddComponent<KiruneInvoker>();
            _invoker.Sequence = withSequence ? sequence : null;
            _invoker.KiruneDialogueSystem = _window;
            _lines = R3.ObservableSubscribeExtensions.Subscribe(MessageBroker.Default.Receive<KiruneDialogueMessageLog>(), l => _shown.Add(l.MessageBody!));
            root.SetActive(true);
        });
        _host.Step(2);
        if (_invoker.Runner is { } runner)
        {
            _skipRequests = R3.ObservableSubscribeExtensions.Subscribe(runner.TimelineSkipRequestSender.OnRequestSkip, _ => _skips++);
        }
    }

    /// <summary>
    /// The same word stands in the first two languages, so the text shown is equal in Japanese and
    /// English.
    /// </summary>
    private static KiruneScenarioData Line(string text) => new(null, new KiruneMultiLanguageTextData(text, text));
}

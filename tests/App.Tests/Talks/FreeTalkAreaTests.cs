/*
 * Plays free talks through a real dialogue window and checks what they do to walking, to the
 * shared talking flag and to the marker. Place builds an area with its player, character and
 * marker and initializes it with the shared fake system and mover; Ask then starts a talk and
 * Advance moves it on by one line. The mover's list of true and false values is the main evidence:
 * false when a talk takes walking away, true when it gives it back. All areas in a test share one
 * system, which is what lets one talk block another.
 */
using App.Players.MoveSystems.Movers;
using App.Talks;
using App.Talks.Characters;
using App.Talks.FreeTalks;
using App.UI.Attentions;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using R3;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using static App.Talks.FreeTalks.FreeTalkCharacterType;

namespace App.Tests.Talks;

/// <summary>
/// A place asked by the player: walking stops for the talk and comes back however it ends, one talk runs at a time,
/// and the marker follows the place's state.
/// </summary>
public sealed class FreeTalkAreaTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.Installers.Add(new DelegateInstaller(static b => b.RegisterType<KirunePrefabTypes>().As<IPrefabTypeSource>()));
        o.Scenes.Register("Town", static _ => { });
    });
    private readonly Mover _mover = new();
    /// <summary>
    /// Filled in by the constructor, since the window it wraps can only be made once the scene is
    /// loaded.
    /// </summary>
    private FakeSystem _system = null!;

    public FreeTalkAreaTests()
    {
        _host.LoadScene("Town");
        _host.Run(() =>
        {
            var window = KiruneDialogueWindow.Instantiate(new GameObject("Avatar").Transform);
            window.CharDisplayPerSecond = 0f;
            _system = new FakeSystem(window);
        });
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_talk_stops_walking_plays_to_its_end_gives_walking_back_and_a_once_only_place_is_spent()
    {
        var area = Place("Pair", isOnceOnly: true, Line("one"), Line("two"));
        var ends = 0;
        using var counted = _host.Run(() => area.OnPlayEnd.Subscribe(_ => ends++));

        _host.Run(area.Ask);
        _host.Step(30);
        Assert.Equal([false], _mover.Moves);
        Assert.True(area.IsTalking && _system.IsTalking);
        Assert.False(Marker(area));

        // Two lines need two advances: the first brings up "two", the second ends the talk.
        Advance();
        Advance();
        Assert.Equal(1, ends);
        Assert.Equal([false, true], _mover.Moves);

        // The place and the player's flag stay set for a moment after the end.
        Assert.True(_system.IsTalking);
        // The flags outlast the 30 frames inside Advance and must be clear after this further
        // wait.
        _host.StepSeconds(0.6);
        Assert.False(area.IsTalking || _system.IsTalking);
        Assert.False(area.CanTalk);
        Assert.False(Marker(area));

        // The spent place must ignore the ask completely: the move list stays as it was, so
        // walking is not even stopped for a moment.
        _host.Run(area.Ask);
        _host.Step(5);
        Assert.Equal([false, true], _mover.Moves);
    }

    /// <summary>
    /// Each string selects both the commands and the way of cutting below. A new value would fall
    /// into the switch's default branch and be treated as a state change.
    /// </summary>
    public static TheoryData<string> Cuts => new() { "throw", "destroyed", "state change" };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Walking_comes_back_and_the_flag_is_free_when_a_talk_is_cut_short(string cut)
    {
        // The second command asks for a scenario but carries no scenario data, so the talk throws
        // when it moves past "one".
        var first = cut == "throw"
            ? Place("First", isOnceOnly: false, Line("one"), new FreeTalkSequenceCommand { IsPlayScenario = true })
            : Place("First", isOnceOnly: false, Line("one"), Line("two"));
        var second = Place("Second", isOnceOnly: false, Line("other"));
        var ends = 0;
        using var counted = _host.Run(() => first.OnPlayEnd.Subscribe(_ => ends++));
        _host.Run(first.Ask);
        _host.Step(30);

        switch (cut)
        {
            case "throw":
                Advance();
                break;
            case "destroyed":
                // The area's parent is the root that Place made, so the player, character and
                // marker go along with it.
                _host.Run(() => EngineObject.Destroy(first.Transform.Parent!.GameObject));
                _host.Step(5);
                break;
            default:
                // Ends the talk from the system's side while "one" is still showing. The advance
                // that follows must not carry the first talk on to "two".
                _host.Run(_system.EndTalk);
                Advance();
                break;
        }

        Assert.Equal([false, true], _mover.Moves);
        // The end event belongs to a talk played to its last line; a cut one gives walking back
        // without raising it.
        Assert.Equal(0, ends);
        Assert.False(_system.IsTalking);

        // A second place starts; the first talk plays no further line into the window.
        _host.Run(second.Ask);
        // Thirty frames leave time for any late clean-up of the first talk, which must not touch
        // the window now used by the second.
        _host.Step(30);
        Assert.True(second.IsTalking);
        Assert.True(_host.Run(() => _system.DialogueSystem.IsOpen), "the cut talk closed the window over the next one");
        Assert.Equal([false, true, false], _mover.Moves);
        if (cut != "destroyed")
        {
            Assert.False(first.IsTalking);
        }
    }

    [Fact]
    public void Of_two_places_asked_in_one_frame_only_the_first_talks_and_a_place_without_a_talk_does_nothing()
    {
        var first = Place("First", isOnceOnly: false, Line("one"));
        var second = Place("Second", isOnceOnly: false, Line("two"));
        var silent = Place("Silent", isOnceOnly: false);

        // Both asks run with no frame between them, so the first has to take the flag within Ask
        // itself for the second to be turned away.
        _host.Run(() =>
        {
            first.Ask();
            second.Ask();
        });
        _host.Step(5);

        Assert.True(first.IsTalking);
        Assert.False(second.IsTalking);
        // Frees the flag first, so that the silent place's refusal cannot be put down to a talk
        // still running.
        _system.EndTalk();
        _host.Step(5);
        _host.Run(silent.Ask);
        Assert.False(silent.IsTalking || _system.IsTalking);
        Assert.True(Marker(silent));
    }

    [Fact]
    public void A_closed_place_shows_no_marker_and_ignores_asks_until_it_is_opened()
    {
        var area = Place("Closed", isOnceOnly: false, canTalk: false, commands: Line("one"));
        Assert.False(_host.Run(() => area.AttentionViewer!.GameObject.ActiveSelf));
        _host.Run(area.Ask);
        Assert.False(area.IsTalking);

        _host.Run(() => area.UpdateCanTalkStatus(true));
        // Opening the place switches on both the viewer's object and the billboard below it.
        Assert.True(_host.Run(() => area.AttentionViewer!.GameObject.ActiveSelf && Marker(area)));
        _host.Run(area.Ask);
        Assert.True(area.IsTalking);
    }

    /// <summary>
    /// Looks at the whole hierarchy, so the answer is false when either the billboard or a parent
    /// of it is switched off.
    /// </summary>
    private bool Marker(FreeTalkArea area) => _host.Run(() => area.AttentionViewer!.MarkerObject!.ActiveInHierarchy);

    private void Advance()
    {
        _host.Run(() => _system.DialogueSystem.CallToNext());
        _host.Step(30);
    }

    private FreeTalkArea Place(string name, bool isOnceOnly, params FreeTalkSequenceCommand[] commands)
        => Place(name, isOnceOnly, canTalk: true, commands);

    /// <summary>
    /// Builds one root with the model, marker and gaze area as children and the sequence player on
    /// the root itself. With no commands the player gets no sequence data, which makes a place
    /// without a talk.
    /// </summary>
    private FreeTalkArea Place(string name, bool isOnceOnly, bool canTalk, params FreeTalkSequenceCommand[] commands)
    {
        var area = _host.Run(() =>
        {
            var root = new GameObject(name);
            var model = new GameObject("Noriva", root.Transform);
            var character = model.AddComponent<FreeTalkCharacter>();
            character.Type = Noriva;
            var player = root.AddComponent<FreeTalkSequencePlayer>();
            player.Characters = [character];
            if (commands.Length > 0)
            {
                player.AssignSequenceData(new FreeTalkSequenceData { Name = name, RequireCharacterTypes = [Noriva], Commands = commands });
            }

            var markerRoot = new GameObject("Marker", root.Transform);
            var viewer = markerRoot.AddComponent<AttentionViewer>();
            viewer.MarkerObject = new GameObject("Billboard", markerRoot.Transform);
            // Starts hidden, so a marker seen later was switched on by the area.
            viewer.MarkerObject.SetActive(false);
            var area = new GameObject("Gaze", root.Transform).AddComponent<FreeTalkArea>();
            area.AttentionViewer = viewer;
            area.FreeTalkSequencePlayer = player;
            area.IsOnceOnly = isOnceOnly;
            area.CanTalk = canTalk;
            return area;
        });
        _host.Step(2);
        // Runs two frames after the objects are made and after CanTalk is set. The mover is passed
        // as a function, not as an object.
        _host.Run(() => area.Initialize(_system, () => _mover));
        return area;
    }

    private static FreeTalkSequenceCommand Line(string text)
        => new() { IsPlayScenario = true, ScenarioData = new KiruneScenarioData(null, new KiruneMultiLanguageTextData(text, text, text, text, text, text, text, text)) };

    /// <summary>
    /// Keeps the real talking status behind the interface, so the flag and the cancellation token
    /// follow the production rules. The interface's nullable window is implemented explicitly,
    /// which lets tests use the public property without null checks.
    /// </summary>
    private sealed class FakeSystem(KiruneDialogueSystem window) : IPlayerFreeTalkSystem
    {
        private readonly FreeTalkTalkingStatus _status = new();

        public bool IsTalking => _status.IsTalking;

        public KiruneDialogueSystem DialogueSystem => window;

        KiruneDialogueSystem? IPlayerFreeTalkSystem.DialogueSystem => window;

        public CancellationToken TalkCancellationToken => _status.TalkCancellationToken;

        public bool TryStartTalk() => _status.TryStart();

        public void EndTalk() => _status.End();
    }

    /// <summary>
    /// Records only changes to walking, in order; the other requests do nothing.
    /// </summary>
    private sealed class Mover : IPlayerMover
    {
        public List<bool> Moves { get; } = [];

        public void UpdateCanMovePositionStatus(bool value) => Moves.Add(value);

        public void Activate()
        {
        }

        public void DeActivate()
        {
        }

        public void UpdateCanMoveViewPointStatus(bool value)
        {
        }

        /// <summary>
        /// The last recorded value decides, and an empty list means walking was never taken away:
        /// [] gives true, [false] gives false, [false, true] gives true.
        /// </summary>
        public bool CanMove() => Moves.Count == 0 || Moves[^1];

        public bool CanMoveViewPoint() => true;

        public void OnDiePlayer()
        {
        }

        public void RequestRestart()
        {
        }

        public void Dispose()
        {
        }
    }
}

/*
 * Plays scenario commands against the rig's recording dialogue system and checks what it is told,
 * whether the play waits, and where a choice leads. The tests share a three-entry table and set
 * the dialogue system's EndsAtOnce or Answer before the play starts. Afterwards they read its
 * Calls and Played, the log entries, and _trail, where marks show the path taken through the
 * labels. One test plays on a runner of its own, to which no dialogue system is given.
 */
using Platform.Engine;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Scenarios;

namespace Kirune.Tests;

public sealed class DialogueCommandTests : IDisposable
{
    private readonly KiruneRig _rig = new();
    private readonly List<string> _trail = new();
    /// <summary>
    /// Index 0 and 2 are plain lines and index 1 is the choice with three answers, so 3 is the
    /// first index outside the table.
    /// </summary>
    private readonly KiruneScenarioTable _table = Lines.Table(Lines.Line("hello"), Lines.Selection("which way?", 3), Lines.Line("bye"));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The second line asks for no foreground, so the default order has to be sent again before it
    /// plays. Without an override the interval arrives as -1; with one it arrives as given, here
    /// 0.5.
    /// </summary>
    [Fact]
    public void A_line_is_played_with_its_settings_and_every_line_sets_the_window_s_order()
    {
        var talker = _rig.Host.Run(() => new GameObject("Talker").Transform);

        _rig.Play(_rig.Sequence(
            new PlayScenario(_table, 0) { RestrictSkip = true, AutoPlayToNext = true, IsDisplayOnForeground = true, TalkerTransform = talker },
            new PlayScenario(_table, 2) { HasOverrideEndIntervalSecondOnAuto = true, EndIntervalSecondOnAuto = 0.5f },
            new CloseDialogueWindow()));

        Assert.Equal(["foreground order", "play hello", "default order", "play bye", "close"], _rig.Dialogue.Calls);
        Assert.Equal((true, true, talker, -1f), (_rig.Dialogue.Played[0].RestrictSkip, _rig.Dialogue.Played[0].AutoPlayToNext, _rig.Dialogue.Played[0].Talker, _rig.Dialogue.Played[0].Interval));
        Assert.Equal(0.5f, _rig.Dialogue.Played[1].Interval);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_line_holds_the_play_until_it_ends_unless_forgotten(bool forget, int markedWhilePlaying)
    {
        // The line now stays open until EndLine is called, so the count taken in between tells a
        // held play (0 marks) from one that went on (1 mark).
        _rig.Dialogue.EndsAtOnce = false;
        var play = _rig.Start(_rig.Sequence(new PlayScenario(_table, 0) { IsExecuteAndForget = forget }, Mark("after")));
        _rig.Host.Step(3);
        var whilePlaying = _trail.Count;
        _rig.Dialogue.EndLine();
        _rig.Host.Step(2);

        Assert.Equal(markedWhilePlaying, whilePlaying);
        Assert.True(play.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The indexes lie just outside either end of the table's 0 to 2, and the second command has no
    /// table at all. Not even the window's order is sent for them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_line_not_in_the_table_is_skipped_silently(int index)
    {
        _rig.Play(_rig.Sequence(new PlayScenario(_table, index), new PlayScenario(null, 0), Mark("after")));

        Assert.Empty(_rig.Dialogue.Calls);
        Assert.Empty(_rig.Log.Entries);
        Assert.Equal(["after"], _trail);
    }

    /// <summary>
    /// The columns are a label, the answer, whether to branch, whether the time-out has a jump, and
    /// the logged answer followed by the mark reached. Only two jumps are given for three answers,
    /// so answer 2 finds none and the play runs on to "next".
    /// </summary>
    public static TheoryData<string, int, bool, bool, string> Choices => new()
    {
        { "an answer with a jump", 0, true, false, "logged 0 answer0" },
        { "an answer past the jumps", 2, true, false, "logged 2 next" },
        { "a time-out with its own jump", KiruneChoiceSelectionResult.OnTimeoutIndex, true, true, "logged -1 timeout" },
        { "a time-out without one", KiruneChoiceSelectionResult.OnTimeoutIndex, true, false, "logged -1 next" },
        { "no branching", 0, false, true, "logged 0 next" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_is_logged_told_and_followed_where_its_answer_says(string what, int answer, bool branch, bool timeoutJump, string expected)
    {
        _rig.Dialogue.Answer = new KiruneChoiceSelectionResult(answer);
        var receiver = _rig.Host.Run(() => new GameObject("Receiver").AddComponent<RecordingReceiver>());
        var choice = new PlayScenario(_table, 1)
        {
            ChoiceTimeoutSecond = 5f,
            ChoiceSelectionEventReceiver = receiver,
            ShouldJumpBySelectionResult = branch,
            JumpToInfos = [new JumpToInfo(null, "Answer0"), new JumpToInfo(null, "Answer1")],
            OnTimeoutJumpToInfo = timeoutJump ? new JumpToInfo(null, "Timeout") : new JumpToInfo(),
        };

        // Each branch but the last jumps to "End" after its mark; without that, answer 0 would run
        // on through the marks of the branches below it.
        _rig.Play(_rig.Sequence(choice, Mark("next"), new JumpToLabel("End"), new Label("Answer0"), Mark("answer0"), new JumpToLabel("End"), new Label("Answer1"), Mark("answer1"), new JumpToLabel("End"), new Label("Timeout"), Mark("timeout"), new Label("End")));

        Assert.True(choice.IsPossibleChoiceTimeout, what);
        Assert.Equal(["default order", "choice which way? 5"], _rig.Dialogue.Calls);
        Assert.Equal([answer], receiver.Answers);
        // Joins log and trail into one text: the entry "log 0" becomes "logged 0", and with the
        // mark "answer0" the first row reads "logged 0 answer0".
        Assert.Equal(expected, string.Join(' ', _rig.Log.Entries.Select(static e => e.Replace("log ", "logged ", StringComparison.Ordinal)).Concat(_trail)));
    }

    /// <summary>
    /// A jump taken would pass over "after", so finding both marks shows that the section
    /// suppressed it. The branching flag is left unset, as in the next test, where the same kind of
    /// choice does jump.
    /// </summary>
    [Fact]
    public void A_choice_is_waited_for_even_when_forgotten_and_takes_no_jump_inside_a_section()
    {
        var choice = new PlayScenario(_table, 1) { IsExecuteAndForget = true, JumpToInfos = [new JumpToInfo(null, "Answer0")] };

        _rig.Play(_rig.Sequence(new StartParallelCommandsSection(), choice, new EndParallelCommandsSection(), Mark("after"), new Label("Answer0"), Mark("answer0")));

        Assert.Equal("after answer0", string.Join(' ', _trail));
        Assert.Equal(["log 0"], _rig.Log.Entries);
        Assert.False(choice.IsPossibleChoiceTimeout);
    }

    /// <summary>
    /// The plain line has to end without any advance, and the choice has to give index 0, for the
    /// play to jump over "next" to "First".
    /// </summary>
    [Fact]
    public void The_empty_window_answers_the_first_answer()
    {
        var runner = new Tolvane.Kirunes.Kirune();
        var trail = _trail;
        var sequence = _rig.Sequence(new PlayScenario(_table, 0), new PlayScenario(_table, 1) { JumpToInfos = [new JumpToInfo(null, "First")] }, Mark("next"), new Label("First"), Mark("first"));

        Assert.True(_rig.Host.Await(_rig.Host.Run(() => runner.PlaySequence(sequence, CancellationToken.None, 0))));

        Assert.Equal("first", string.Join(' ', trail));
    }

    private Mark Mark(string name) => new(_trail, name);

    /// <summary>
    /// Keeps the indexes in the order they arrive and returns a completed task, so the receiver
    /// itself never delays the play.
    /// </summary>
    private sealed class RecordingReceiver : KiruneChoiceSelectionEventReceiver
    {
        public List<int> Answers { get; } = new();

        public override ValueTask OnChoiceSelection(KiruneChoiceSelectionResult choiceSelectionResult)
        {
            Answers.Add(choiceSelectionResult.Index);
            return ValueTask.CompletedTask;
        }
    }
}

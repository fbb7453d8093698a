/*
 * Drives a dialogue window made by adding the component to a bare object, and checks how lines
 * end, what is shown and what reaches the message log. The constructor fixes the timings and
 * subscribes to the log before any line plays. Tests start lines through the Play helper, which
 * hands back the line's task, then step frames and read that task beside the window's shown name,
 * text and open state.
 */
using Platform.Engine;
using Platform.Reactive;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Scenarios;

namespace Kirune.Tests;

/// <summary>The stand-in window: lines as text over the picture, ended by a call or by their time.</summary>
public sealed class DialogueWindowTests : IDisposable
{
    private readonly KiruneRig _rig = new();
    private readonly KiruneDialogueSystem _window;
    private readonly List<KiruneDialogueMessageLog> _logged = new();
    private readonly IDisposable _subscription;

    public DialogueWindowTests()
    {
        _window = _rig.Host.Run(() =>
        {
            var window = new GameObject("Window").AddComponent<KiruneDialogueSystem>();
            // Acts as seconds per character, whatever the name suggests: ten characters take 0.5
            // s, not 200 s. The timing test depends on this value and on the interval below.
            window.CharDisplayPerSecond = 0.05f;
            window.EndIntervalSecondOnAuto = 1f;
            return window;
        });
        _subscription = R3.ObservableSubscribeExtensions.Subscribe(_rig.Host.Run(() => MessageBroker.Default.Receive<KiruneDialogueMessageLog>()), _logged.Add);
    }

    public void Dispose()
    {
        _subscription.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// The five frames stepped are far fewer than the 1.5 s this line needs by itself, so only the
    /// call can have ended it. Name and text stay up in both cases, as the end of a line doesn't
    /// close the window.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_line_ends_on_a_call_unless_skipping_is_restricted(bool restrictSkip, bool endsOnCall)
    {
        var line = Play(Lines.Line("0123456789", Lines.Talker("Noriva")), restrictSkip);
        _rig.Host.Step(3);
        _window.CallToNext();
        _rig.Host.Step(2);

        Assert.Equal(endsOnCall, line.IsCompleted);
        Assert.Equal(("Noriva", "0123456789", true), (_window.ShownName, _window.ShownText, _window.IsOpen));
    }

    [Fact]
    public void A_line_ends_by_itself_after_its_text_time_and_the_end_interval()
    {
        // Ten characters at 0.05 s, then the interval of 1 s.
        var line = Play(Lines.Line("0123456789"), restrictSkip: false);
        // The line is due at 0.5 + 1 = 1.5 s, so the checks at 1.4 s and 1.6 s bracket it.
        _rig.Host.StepSeconds(1.4);
        var before = line.IsCompleted;
        _rig.Host.StepSeconds(0.2);

        Assert.False(before);
        Assert.True(line.IsCompleted);
    }

    [Fact]
    public void The_newest_line_wins_and_each_line_goes_to_the_message_log_as_stored()
    {
        _rig.Host.Run(() => _window.RegisterTextStringProcessor(new Upper()));
        // Restricted skipping blocks calls but not a newer line: the second Play completes this
        // task successfully instead of cancelling it.
        var first = Play(Lines.Line("first", Lines.Talker("ノリヴァ")), restrictSkip: true);
        var second = Play(Lines.Line("second\r\nline"), restrictSkip: true);
        _rig.Host.Step(2);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(second.IsCompleted);
        // Logged bodies have been through the registered processor and have \r\n turned into \n. A
        // line without a talker logs an empty name, and also clears the name shown before.
        Assert.Equal([("ノリヴァ", "FIRST"), (string.Empty, "SECOND\nLINE")], _logged.Select(static l => (l.Name, l.MessageBody)));
        Assert.Equal(string.Empty, _window.ShownName);
    }

    [Fact]
    public void Names_and_texts_are_read_in_the_window_s_language()
    {
        _rig.Host.Run(() => _window.ChangeLanguageTo(1));
        Play(Lines.Line("おはよう", Lines.Talker("受付嬢")), restrictSkip: false);

        Assert.Equal(("受付嬢 (en)", "おはよう (en)"), (_window.ShownName, _window.ShownText));
    }

    [Fact]
    public void A_choice_shows_its_answers_and_answers_the_first()
    {
        // Answers are numbered from 1 on screen while the result's index counts from 0. A call to
        // go on doesn't settle a choice; with nobody picking, it resolves to the first answer.
        var choice = _rig.Host.Run(() => _window.WaitChoiceSelection(Lines.Selection("Which?", 2), 3f).AsTask());
        var shown = _window.ShownText;
        _window.CallToNext();
        _rig.Host.Step(2);
        var early = choice.IsCompleted;
        var result = _rig.Host.Await(choice, 600);

        Assert.Equal("Which?\n1. answer 0\n2. answer 1", shown);
        Assert.False(early);
        Assert.Equal(0, result.Index);
    }

    [Fact]
    public void Closing_hides_the_text_and_the_orders_follow_the_line()
    {
        _rig.Host.Run(() => _window.SetCanvasSortingOrderToForeground());
        // Read before the reset below, since the property follows the current order.
        var foreground = _window.CurrentSortingOrder;
        _rig.Host.Run(() => _window.SetCanvasSortingOrderToDefault());
        Play(Lines.Line("a"), restrictSkip: false);
        _rig.Host.Await(_rig.Host.Run(() => _window.Close()));

        Assert.Equal((20, 0), (foreground, _window.CurrentSortingOrder));
        Assert.False(_window.IsOpen);
        Assert.DoesNotContain(_rig.Host.LastFrame.ScreenTexts, static t => t.Text == "a");
    }

    /// <summary>
    /// The -1 leaves the end interval to the window's own 1 s setting, and the line still ends by
    /// itself with autoPlayToNext off.
    /// </summary>
    private Task Play(KiruneScenarioData line, bool restrictSkip)
        => _rig.Host.Run(() => _window.Play(line, restrictSkip, autoPlayToNext: false, null, -1f).AsTask());

    /// <summary>
    /// Upper case makes the processor's work visible in the log; a null text becomes an empty one.
    /// </summary>
    private sealed class Upper : IKiruneDialogueTextStringProcessor
    {
        public string Process(string? originalTextString) => (originalTextString ?? string.Empty).ToUpperInvariant();
    }
}

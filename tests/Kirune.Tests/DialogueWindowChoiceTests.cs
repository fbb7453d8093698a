/*
 * Opens choices on a dialogue window through DialogueWindowRig and answers them by keys, by mouse
 * or by letting time run out. Choice builds the data, _rig.Choose starts it and returns a task,
 * and Answer reads that task once the test has stepped enough frames. The answers appear over
 * several frames, so tests that give input first step until IsWaitingChoice is true.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;

namespace Kirune.Tests;

/// <summary>The window's choice: its buttons laid out and shown in turn, and each way it is answered.</summary>
public sealed class DialogueWindowChoiceTests : IDisposable
{
    private readonly DialogueWindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_answers_stand_in_a_centred_column_and_appear_one_after_another(int answers)
    {
        var choice = _rig.Choose(Choice(answers));
        // Holds the frame in which each answer was first seen active. Frames count from 1, so 0
        // means not seen yet.
        var appeared = new int[answers];
        for (var frame = 1; frame < 120 && !_rig.Window.IsWaitingChoice; frame++)
        {
            _rig.Host.Step();
            for (var i = 0; i < answers; i++)
            {
                if (appeared[i] == 0 && _rig.Window.SelectionsItems[i].IsActive)
                {
                    appeared[i] = frame;
                }
            }
        }

        _rig.Host.StepSeconds(0.5);
        var items = _rig.Window.SelectionsItems;
        var tops = items.Take(answers).Select(static i => i.RectTransform.AnchoredPosition.Y).ToArray();
        var height = items[0].RectTransform.GetCanvasRect().Height;
        // The distance from one answer's top to the next, taken from the first pair. A single
        // answer has no pair, and the gap term below is then multiplied by 0.
        var step = answers > 1 ? tops[0] - tops[1] : 0f;
        // All the heights plus the gaps between them: four answers 40 high at a step of 50 would
        // give 160 + 30 = 190.
        var column = (answers * height) + ((answers - 1) * (step - height));

        Assert.All(appeared, static f => Assert.True(f > 0));
        Assert.Equal(appeared.Order(), appeared);
        // The order check above would accept equal frames; this one demands a different frame for
        // each answer.
        Assert.Equal(answers, appeared.Distinct().Count());
        // Centred means that half the spare height lies above the first answer, negative because Y
        // falls downwards: a column of 190 in a panel of 400 would start at -105.
        Assert.Equal(-(_rig.Window.SelectionPanel!.GetComponent<RectTransform>()!.GetCanvasRect().Height - column) / 2f, tops[0], 3);
        // The window may hold more buttons than this choice has answers, and the spare ones must
        // stay hidden.
        Assert.All(items.Skip(answers), static i => Assert.False(i.IsActive));
        Assert.Equal(["answer 0", .. Enumerable.Range(1, answers - 1).Select(static i => $"answer {i}")], items.Take(answers).Select(static i => i.DisplayText!.Content));
        Assert.False(choice.IsCompleted);
    }

    /// <summary>
    /// The mark starts on 0 and stops at the ends. The -3 row tells this from wrapping round, which
    /// would land on answer 1 of 4.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(3, 5, 2)]
    [InlineData(4, -3, 0)]
    public void The_keys_move_the_mark_within_the_answers_and_accept_picks_the_marked_one(int answers, int moves, int picked)
    {
        var choice = _rig.Choose(Choice(answers));
        _rig.Host.StepUntil(() => _rig.Window.IsWaitingChoice, 300);
        var first = _rig.Window.FocusedSelectionIndex;
        for (var i = 0; i < Math.Abs(moves); i++)
        {
            _rig.Host.Run(() => _rig.Window.MoveChoiceFocus(Math.Sign(moves)));
        }

        // The call that advances a line must not answer a choice; only the submit below does.
        _rig.CallToNext();
        _rig.Host.Step(3);
        var afterAdvance = choice.IsCompleted;
        _rig.Host.Run(_rig.Window.SubmitChoiceFocus);
        _rig.Host.StepSeconds(1);

        Assert.Equal(0, first);
        Assert.False(afterAdvance);
        Assert.Equal(picked, Answer(choice).Index);
        Assert.Equal((false, false, -1), (_rig.Window.IsOpen, _rig.Window.IsWaitingChoice, _rig.Window.FocusedSelectionIndex));
    }

    /// <summary>
    /// The mark rests on answer 0, so getting 2 shows that the click picked the button under it and
    /// not the marked one.
    /// </summary>
    [Fact]
    public void A_click_on_an_answer_picks_it_and_a_click_beside_them_nothing()
    {
        var choice = _rig.Choose(Choice(3));
        _rig.Host.StepUntil(() => _rig.Window.IsWaitingChoice, 300);
        _rig.Host.StepSeconds(0.3);
        ClickAt(new Vector2(20f, 20f));
        var beside = choice.IsCompleted;
        ClickAt(ScreenCentreOf(_rig.Window.SelectionsItems[2]));
        _rig.Host.StepSeconds(1);

        Assert.False(beside);
        Assert.Equal(2, Answer(choice).Index);
    }

    /// <summary>
    /// With a time-out of 1.5 s the choice stays open for the first 30 steps, even without any
    /// answers. Only no answers together with a negative time-out leaves nothing to wait for.
    /// </summary>
    [Theory]
    [InlineData(2, 1.5f, false)]
    [InlineData(0, 1.5f, false)]
    [InlineData(0, -1f, true)]
    public void The_time_out_answers_minus_one_and_a_choice_with_nothing_to_wait_for_answers_it_at_once(int answers, float timeOut, bool atOnce)
    {
        var choice = _rig.Choose(Choice(answers), timeOut);
        _rig.Host.Step(30);
        var early = choice.IsCompleted;
        _rig.Host.StepSeconds(2);

        Assert.Equal(atOnce, early);
        Assert.True(Answer(choice).IsTimeOut);
        Assert.False(_rig.Window.IsOpen);
    }

    [Fact]
    public void A_line_before_the_choice_closes_and_the_choice_shows_only_its_answers()
    {
        _rig.Play(WindowLines.Line("question"));
        _rig.Host.StepSeconds(0.5);
        var choice = _rig.Choose(Choice(2));
        _rig.Host.StepUntil(() => _rig.Window.IsWaitingChoice, 300);

        // The line's group has faded out while the answers' group and the common one around the
        // window are fully shown.
        Assert.Equal((0f, 1f, 1f), (_rig.Window.DefaultCanvasGroup!.Alpha, _rig.Window.SelectionCanvasGroup!.Alpha, _rig.Window.CommonCanvasGroup!.Alpha));
        Assert.False(choice.IsCompleted);
    }

    // Never blocks: a choice still waiting fails the test instead of hanging it.
    private static KiruneChoiceSelectionResult Answer(Task<KiruneChoiceSelectionResult> choice)
    {
        Assert.True(choice.IsCompletedSuccessfully, $"the choice has not been answered ({choice.Status})");
        return choice.Result;
    }

    /// <summary>
    /// Both languages carry the same text, so the checks on it do not depend on which of the two is
    /// shown. Zero answers give an empty list, still marked as a selection.
    /// </summary>
    private static KiruneScenarioData Choice(int answers) => new(null, new KiruneMultiLanguageTextData("which?", "which?"))
    {
        IsSelection = true,
        Selections = [.. Enumerable.Range(0, answers).Select(static i => new KiruneScenarioSelection(new KiruneMultiLanguageTextData($"answer {i}", $"answer {i}")))],
    };

    /// <summary>
    /// The mouse needs screen coordinates, so the button's centre goes from canvas to world and
    /// through the rig's camera; the depth is dropped.
    /// </summary>
    private Vector2 ScreenCentreOf(Component target) => _rig.Host.Run(() =>
    {
        var canvas = target.GetComponentInParent<Canvas>()!;
        var rect = target.GetComponent<RectTransform>()!.GetCanvasRect();
        var point = _rig.Camera.WorldToScreenPoint(canvas.CanvasToWorld(rect.Center));
        return new Vector2(point.X, point.Y);
    });

    /// <summary>
    /// Press and release fall in different frames, after two frames with the pointer already at its
    /// place.
    /// </summary>
    private void ClickAt(Vector2 screen)
    {
        _rig.Host.Input.MoveMouse(screen);
        _rig.Host.Step(2);
        _rig.Host.Input.PressMouse();
        _rig.Host.Step();
        _rig.Host.Input.ReleaseMouse();
        _rig.Host.Step(2);
    }
}

using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Tasks;
using Tolvane.Kirunes.Scenarios;

namespace Tolvane.Kirunes.Dialogues;

// A choice: the window turns into a column of answer buttons and waits for a pointer press on one, the keys' choice,
// or the time-out.
public sealed partial class KiruneDialogueSystem
{
    private TaskCompletionSource<int>? _focusSubmit;
    private int _choiceAnswerCount;
    private int _focusedSelectionIndex = -1;
    private bool _tooManyAnswersLogged;

    /// <summary>The answer the keys would choose now, or −1 while no choice waits.</summary>
    public int FocusedSelectionIndex => _focusedSelectionIndex;

    /// <summary>True while a choice waits for its answer (its buttons have all appeared).</summary>
    public bool IsWaitingChoice => _focusSubmit is not null;

    /// <summary>
    /// Asks the line's choice (its answers only; the question is not shown) and answers the index of the answer pressed
    /// or chosen by the keys, or the time-out result when <paramref name="timeOutSecond"/> (above 0) runs out first. A
    /// choice with nothing to wait for (no answers, no time-out) answers the time-out result at once. A newer choice
    /// cancels this one. After it the window is closed.
    /// </summary>
    public async ValueTask<KiruneChoiceSelectionResult> WaitChoiceSelection(KiruneScenarioData scenarioData, float timeOutSecond = -1f)
    {
        ArgumentNullException.ThrowIfNull(scenarioData);
        _choiceCts?.Cancel();
        _choiceCts?.Dispose();
        var choice = new CancellationTokenSource();
        _choiceCts = choice;
        var token = choice.Token;
        if (_isOpen)
        {
            await Close();
            token.ThrowIfCancellationRequested();
        }

        OpenImmediate();
        Required(DefaultCanvasGroup).Alpha = 0f;
        Required(SelectionCanvasGroup).Alpha = 1f;

        // The pointer picks the answer: the cursor stays free, as over any dialog.
        using var freeCursor = Engine.GetCursorCapture().HoldFree();
        var selections = scenarioData.Selections;
        await DisplaySelections(selections);
        token.ThrowIfCancellationRequested();

        var answers = Math.Min(selections.Count, SelectionsItems.Count);
        var waits = new List<Task<int>>(answers + 2);
        for (var i = 0; i < answers; i++)
        {
            waits.Add(WaitPressOn(SelectionsItems[i], i, token));
        }

        if (timeOutSecond > 0f)
        {
            waits.Add(WaitTimeOut(timeOutSecond, token));
        }

        KiruneChoiceSelectionResult result;
        if (waits.Count == 0)
        {
            result = KiruneChoiceSelectionResult.TimeoutResult();
        }
        else
        {
            if (answers > 0)
            {
                waits.Add(WaitFocusSubmit(answers, token));
            }

            try
            {
                var first = await Task.WhenAny(waits);
                result = new KiruneChoiceSelectionResult(await first);
            }
            finally
            {
                EndFocus(choice);
            }
        }

        choice.Cancel();
        await HideDisplayingSelections();
        await Close();
        return result;
    }

    /// <summary>
    /// Lays the answer buttons out as a column centred in the choice panel and shows them one after another,
    /// <see cref="SelectionItemDisplayDelaySecond"/> apart; more answers than buttons offer only the first ones.
    /// </summary>
    public async ValueTask DisplaySelections(IReadOnlyList<KiruneScenarioSelection> selections)
    {
        ArgumentNullException.ThrowIfNull(selections);
        if (selections.Count == 0)
        {
            return;
        }

        var items = SelectionsItems;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].HideImmediate();
        }

        if (selections.Count > items.Count && !_tooManyAnswersLogged)
        {
            _tooManyAnswersLogged = true;
            Engine.Console.LogWarning($"Kirune: a choice of {selections.Count} answers shows only the first {items.Count}, one per button.");
        }

        var panelHeight = _selectionPanelRectTransform?.GetCanvasRect().Height ?? 0f;
        var height = _selectionItemHeight;
        var margin = SelectionsMargin;
        var count = selections.Count;
        var top = (panelHeight - ((height * count) + (margin * (count - 1)))) * -0.5f;
        for (var i = 0; i < count && i < items.Count; i++)
        {
            var item = items[i];
            item.RectTransform.AnchoredPosition = new Vector2(0f, top);
            item.Initialize(Process(TextFor(selections[i].TextData, selections[i])));
            item.Show().Forget();
            await Frame.Delay(SelectionItemDisplayDelaySecond, false, FramePhase.Update, _onDestroyCt);
            top -= margin + height;
        }
    }

    /// <summary>Hides the shown buttons one after another; buttons not shown are passed over without a wait.</summary>
    public async ValueTask HideDisplayingSelections()
    {
        var items = SelectionsItems;
        for (var i = 0; i < items.Count; i++)
        {
            if (!items[i].IsActive)
            {
                continue;
            }

            items[i].Hide().Forget();
            await Frame.Delay(SelectionItemDisplayDelaySecond, false, FramePhase.Update, _onDestroyCt);
        }
    }

    /// <summary>Moves the keys' choice up (negative) or down the shown answers; it stops at the first and the last.</summary>
    public void MoveChoiceFocus(int step)
    {
        if (_focusSubmit is null || _choiceAnswerCount == 0)
        {
            return;
        }

        Focus(Math.Clamp(_focusedSelectionIndex + step, 0, _choiceAnswerCount - 1));
    }

    /// <summary>Chooses the answer the keys point at, as a press on its button would; nothing while no choice waits.</summary>
    public void SubmitChoiceFocus()
    {
        if (_focusSubmit is { } submit && _focusedSelectionIndex >= 0)
        {
            submit.TrySetResult(_focusedSelectionIndex);
        }
    }

    private static async Task<int> WaitPressOn(KiruneDialogueSelectionItem item, int index, CancellationToken token)
    {
        await item.WaitPointerDown(token);
        return index;
    }

    private static async Task<int> WaitTimeOut(float seconds, CancellationToken token)
    {
        await Frame.Delay(seconds, false, FramePhase.Update, token);
        return KiruneChoiceSelectionResult.OnTimeoutIndex;
    }

    private Task<int> WaitFocusSubmit(int answers, CancellationToken token)
    {
        var submit = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        token.Register(static s => ((TaskCompletionSource<int>)s!).TrySetCanceled(), submit);
        _focusSubmit = submit;
        _choiceAnswerCount = answers;
        Focus(0);
        return Answered(submit.Task);
    }

    // Awaited here, the answer comes back through the main thread's queue in the frame it was given; handed to the
    // choice's WhenAny as it is, it would come through the thread pool, a frame or more later as the machine pleases.
    private static async Task<int> Answered(Task<int> submit) => await submit;

    private void EndFocus(CancellationTokenSource choice)
    {
        // A newer choice has taken the focus over already.
        if (!ReferenceEquals(_choiceCts, choice))
        {
            return;
        }

        _focusSubmit = null;
        _choiceAnswerCount = 0;
        Focus(-1);
    }

    private void Focus(int index)
    {
        _focusedSelectionIndex = index;
        var items = SelectionsItems;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].SetFocused(i == index);
        }
    }

    private void FocusHoveredSelection(KiruneDialogueSelectionItem item)
    {
        if (_focusSubmit is null)
        {
            return;
        }

        var index = IndexOf(item);
        if ((uint)index < (uint)_choiceAnswerCount)
        {
            Focus(index);
        }
    }

    private int IndexOf(KiruneDialogueSelectionItem item)
    {
        var items = SelectionsItems;
        for (var i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                return i;
            }
        }

        return -1;
    }
}

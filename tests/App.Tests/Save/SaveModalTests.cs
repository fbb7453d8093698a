/*
 * Runs the save modal's task on a UI rig and checks, frame by frame, what is shown, what is
 * written and how the task ends. The constructor builds a session holding the question view and
 * the completion dialogue. Run starts the task in a given state and steps the host once; the tests
 * then press buttons and wait within a frame limit. The modal writes to the save manager's current
 * slot, so a test that expects a write chooses the slot first.
 */
using App.Systems.SaveData.ModalViews;
using App.Tests.Options;
using App.UI.Modals;
using App.Utilities;

namespace App.Tests.Save;

public sealed class SaveModalTests : IDisposable
{
    private readonly SettingsModalRig _rig = new();
    private readonly PlayerModalSessionHandle _session;
    private readonly PlayerModalUIHandle<SaveModalView> _view;
    private readonly PlayerModalDialogueHandle<CompleteSaveDialogueView> _complete;

    public SaveModalTests()
    {
        _session = _rig.Modal.CommonViewController.BeginSession()
            .AddUI<SaveModalView>(SaveModalLayout.SaveView(_rig.Strings), out _view)
            .AddDialogue<CompleteSaveDialogueView>(SaveModalLayout.CompleteSaveDialogue(_rig.Strings), out _complete)
            .Build();
        _rig.Host.Step();
    }

    public void Dispose()
    {
        // The session was begun on the rig's view controller, so it ends before the rig does.
        _session.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void Declining_writes_nothing_hides_the_question_and_ends_without_the_completion()
    {
        _rig.SaveManager.SetCurrentGameSaveDataIndex(0);
        var run = Run(SaveModalState.SelectSaveData);
        Assert.True(_view.ModalView.GameObject.ActiveSelf);

        _rig.Press(_view.ModalView.CancelButton!);

        // Declining is a normal end: the task completes with its default value and does not throw.
        Assert.Equal(TinyUnit.Default, _rig.Host.Await(run, maxFrames: 3));
        Assert.False(_view.ModalView.GameObject.ActiveSelf);
        Assert.False(_complete.DialogueView.GameObject.ActiveSelf);
        Assert.Null(_rig.SaveRepository.LoadSaveDataList(3)[0]);
    }

    [Fact]
    public void Accepting_writes_the_running_game_into_the_chosen_slot_then_the_completion_stays_until_OK()
    {
        _rig.SaveManager.SetCurrentGameSaveDataIndex(2);
        var run = Run(SaveModalState.SelectSaveData);

        _rig.Press(_view.ModalView.AcceptButton!);
        // The dialogue appears some frames after the press, once the save is done, so this waits
        // for it up to a limit.
        _rig.Host.StepUntil(() => _complete.DialogueView.GameObject.ActiveInHierarchy, maxFrames: 20);

        Assert.False(_view.ModalView.GameObject.ActiveSelf);
        Assert.Equal("Live", _rig.SaveRepository.LoadSaveDataList(3)[2]!.Value.PlayerName);
        // Ten idle frames show that the completion does not close by itself; only the OK press
        // ends the task.
        _rig.Host.Step(10);
        Assert.False(run.IsCompleted);
        _rig.Press(_complete.DialogueView.OkButton!);
        _rig.Host.Await(run, maxFrames: 3);
        Assert.False(_rig.Modal.CommonViewController.IsDialogueOpen);
    }

    [Fact]
    public void A_write_that_fails_reaches_the_caller_with_the_question_hidden_and_no_completion()
    {
        // No slot has been chosen, so the save manager refuses the write with
        // InvalidOperationException. That is the failure this test relies on.
        var run = Run(SaveModalState.SelectSaveData);

        _rig.Press(_view.ModalView.AcceptButton!);

        Assert.Throws<InvalidOperationException>(() => _rig.Host.Await(run, maxFrames: 5));
        Assert.False(_view.ModalView.GameObject.ActiveSelf);
        Assert.False(_complete.DialogueView.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(SaveModalState.ShouldExit, false)]
    [InlineData(SaveModalState.CompleteSave, true)]
    public void Starting_past_the_question_shows_only_what_comes_after_it_and_writes_nothing(SaveModalState initial, bool completion)
    {
        _rig.SaveManager.SetCurrentGameSaveDataIndex(1);
        var run = Run(initial);

        Assert.False(_view.ModalView.GameObject.ActiveSelf);
        Assert.Equal(completion, _complete.DialogueView.GameObject.ActiveSelf);
        // Only CompleteSave waits for a press. ShouldExit has to finish without input.
        if (completion)
        {
            _rig.Press(_complete.DialogueView.OkButton!);
        }

        _rig.Host.Await(run, maxFrames: 3);
        Assert.Null(_rig.SaveRepository.LoadSaveDataList(3)[1]);
    }

    [Fact]
    public void A_cancellation_ends_the_question_like_a_decline_but_the_completion_with_the_error_and_a_bad_state_is_refused()
    {
        using var cts = new CancellationTokenSource();
        _rig.SaveManager.SetCurrentGameSaveDataIndex(0);
        var run = Run(SaveModalState.SelectSaveData, cts.Token);
        cts.Cancel();
        // Await returning normally is the check here: cancelling the question does not surface as
        // an exception.
        _rig.Host.Await(run, maxFrames: 3);
        Assert.Null(_rig.SaveRepository.LoadSaveDataList(3)[0]);

        // A cancelled source stays cancelled, so the second run needs its own.
        using var later = new CancellationTokenSource();
        var completion = Run(SaveModalState.CompleteSave, later.Token);
        later.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => _rig.Host.Await(completion, maxFrames: 3));
        Assert.False(_complete.DialogueView.GameObject.ActiveSelf);

        // 7 is not a state the modal handles. Run sits inside the lambda so the exception is
        // caught whether it comes at the start or from the task.
        Assert.Throws<NotImplementedException>(() => _rig.Host.Await(Run((SaveModalState)7), maxFrames: 1));
        Assert.False(_view.ModalView.GameObject.ActiveSelf);
    }

    private Task<TinyUnit> Run(SaveModalState initial, CancellationToken ct = default)
    {
        // Converted to a Task because the tests both poll IsCompleted and await it. The step that
        // follows gives the modal its first frame, so visibility can be checked as soon as Run
        // returns.
        var run = _rig.Host.Run(() => _rig.SaveModal.SaveModalTask(_view, _complete, ct, initial).AsTask());
        _rig.Host.Step();
        return run;
    }
}

/*
 * Runs QuestCompleteActionExecutor in a modal scene, plays the person at the dialogs and checks
 * the order of events in one shared log. FakeSequencer, FakeSaver and the un-order callback write
 * to that log, so a test compares a single list. Run starts the executor and lets frames pass
 * until the save question can be answered; Answer then presses one button or key and gives the
 * next dialog time to open. The executor returns true when it came to its end, even after a logged
 * error, and false when it was cancelled.
 */
using App.Quests;
using App.Tests.UI;
using App.UI;
using App.UI.Menus;
using Platform.Engine;

namespace App.Tests.Quests;

/// <summary>What runs once a completed quest's town has loaded: the result, the save question, the saves, and the quest put down, whatever fails on the way.</summary>
public sealed class QuestCompleteExecutorTests : IDisposable
{
    private readonly ModalScene _game = new();
    private readonly List<string> _log = [];
    private readonly QuestCompleteActionExecutor _executor;
    private readonly FakeSequencer _sequencer;
    private readonly FakeSaver _saver;

    public QuestCompleteExecutorTests()
    {
        _sequencer = new FakeSequencer(_log);
        _saver = new FakeSaver(_log);
        var strings = _game.Host.Run(() => MenuDialogStrings.Load(_game.Host.Engine.Assets));
        _executor = _game.Host.Run(() =>
        {
            var executor = new GameObject("Executor").AddComponent<QuestCompleteActionExecutor>();
            executor.SaveModalView = QuestResultLayout.ConfirmSaveView(strings);
            executor.CancelSaveDialogView = QuestResultLayout.ConfirmCancelSaveView(strings);
            executor.SaveFailedDialogView = QuestRestartLayout.SaveFailedView(strings);
            executor.Contract(_game.Modal, _sequencer, _saver, _game.Host.Engine.Console, _game.Input);
            // The quest is put down through this callback, so the log shows when that happens in
            // relation to the saves.
            executor.ProvideUnOrder(new NoOrders(), () => _log.Add("un-order"));
            return executor;
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Declining opens a second question, where "go on" ends the run without a save and "back"
    /// returns to the first. A and B are keys, Enter and Escape: "B, A" declines and then accepts
    /// going on, so it gives the same log as "decline, go on".
    /// </summary>
    [Theory]
    [InlineData("save", new[] { "result", "save game", "save ranks", "un-order" })]
    [InlineData("decline, go on", new[] { "result", "un-order" })]
    [InlineData("decline, back, decline, go on", new[] { "result", "un-order" })]
    [InlineData("decline, back, save", new[] { "result", "save game", "save ranks", "un-order" })]
    [InlineData("A", new[] { "result", "save game", "save ranks", "un-order" })]
    [InlineData("B, A", new[] { "result", "un-order" })]
    public void The_save_question_asks_again_until_she_saves_or_confirms_going_on_and_then_the_quest_is_put_down(string answers, string[] expected)
    {
        var run = Run();
        foreach (var answer in answers.Split(", "))
        {
            Answer(answer);
        }

        Assert.True(_game.Host.Await(run, maxFrames: 30));
        Assert.Equal(expected, _log);
        Assert.False(_game.Common.IsSessionOpen);
    }

    [Fact]
    public void A_result_that_fails_is_logged_and_the_save_question_and_the_un_order_still_come()
    {
        _sequencer.Failure = new InvalidOperationException("no rank data is loaded");

        var run = Run();
        Answer("save");

        Assert.True(_game.Host.Await(run, maxFrames: 30));
        // The same log as for a run without an error: the failure is kept in LastRun and not
        // thrown to the caller.
        Assert.Equal(["result", "save game", "save ranks", "un-order"], _log);
        Assert.Contains("no rank data", _executor.LastRun!.Value.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_that_fails_is_told_until_OK_and_the_quest_is_put_down_all_the_same()
    {
        _saver.Failure = new IOException("the disk is full");

        var run = Run();
        Answer("save");
        var notice = _game.Host.Run(() => _game.Modal.CommonViewController.GetComponentInChildren<App.Systems.SaveData.ModalViews.CompleteSaveDialogueView>()!);
        // The run stays open while the notice stands and can end only after OK is pressed.
        Assert.False(run.IsCompleted);
        _game.Press(notice, "OkButton");

        Assert.True(_game.Host.Await(run, maxFrames: 30));
        // "save ranks" is missing because a failed game save skips it, while the un-order depends
        // on neither save.
        Assert.Equal(["result", "save game", "un-order"], _log);
        Assert.Equal((false, true), (_executor.LastRun!.Value.Saved, _executor.LastRun.Value.Error!.Contains("disk is full", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_cancelled_run_stops_at_its_next_check_with_no_save_and_no_un_order()
    {
        using var cts = new CancellationTokenSource();
        // Started here and not through Run, which passes no token. The two frames let the result
        // come and leave the save question unanswered, so the cancellation arrives while the run
        // waits.
        var run = _game.Host.Run(() => _executor.ExecuteSceneInterceptAction(cts.Token).AsTask());
        _game.Host.Step(2);

        cts.Cancel();

        Assert.False(_game.Host.Await(run, maxFrames: 30));
        Assert.Equal(["result"], _log);
    }

    private Task<bool> Run()
    {
        var run = _game.Host.Run(() => _executor.ExecuteSceneInterceptAction().AsTask());
        // Frames for the executor to get past the result and open the save question, because
        // Answer looks for the view at once.
        _game.Host.Step(2);
        return run;
    }

    private void Answer(string answer)
    {
        var layer = _game.Modal.CommonViewController;
        switch (answer)
        {
            case "save":
                _game.Press(_game.Host.Run(() => layer.GetComponentInChildren<ConfirmSaveModalView>()!), "AcceptButton");
                break;
            case "decline":
                _game.Press(_game.Host.Run(() => layer.GetComponentInChildren<ConfirmSaveModalView>()!), "CancelButton");
                break;
            case "go on":
                _game.Press(_game.Host.Run(() => layer.GetComponentInChildren<ConfirmCancelSaveDialogView>()!), "AcceptButton");
                break;
            case "back":
                _game.Press(_game.Host.Run(() => layer.GetComponentInChildren<ConfirmCancelSaveDialogView>()!), "CancelButton");
                break;
            // Text that is none of the words above is a key: "A" presses Enter and anything else
            // presses Escape.
            default:
                var key = answer == "A" ? Platform.Input.Key.Enter : Platform.Input.Key.Escape;
                _game.Host.Input.Press(key);
                // Held across two frames, so that input read once a frame sees the key down before
                // it is released.
                _game.Host.Step(2);
                _game.Host.Input.Release(key);
                break;
        }

        _game.Host.Step(3);
    }

    private sealed class FakeSequencer(List<string> log) : IQuestResultSequencer
    {
        public Exception? Failure { get; set; }

        public ValueTask StartSequence(CancellationToken ct, bool displayModalToOverlayLayer)
        {
            log.Add("result");
            // The attempt is already logged, so a failing result still shows. The error comes back
            // inside the task, as from asynchronous work, not as a throw from the call.
            return Failure is { } failure ? ValueTask.FromException(failure) : ValueTask.CompletedTask;
        }

        public void ProvideQuestOrderManager(IQuestOrderManager questOrderManager)
        {
        }
    }

    private sealed class FakeSaver(List<string> log) : IQuestGameSaver
    {
        public Exception? Failure { get; set; }

        public Task SaveCurrentGameToCurrentGameSaveData()
        {
            log.Add("save game");
            return Failure is { } failure ? Task.FromException(failure) : Task.CompletedTask;
        }

        public Task SaveCurrentGameToCurrentScore()
        {
            log.Add("save ranks");
            return Task.CompletedTask;
        }
    }

    private sealed class NoOrders : IQuestOrderManager
    {
        public bool IsInQuestProgress => false;
    }
}

/*
 * Tests the ways a confirm dialog can be answered: button presses, keys, a long press, a cancelled
 * token or a destroyed dialog. Most tests open a view in a session and start a wait through
 * Host.Run, keeping it as a task. They then feed input while stepping frames, and read the task's
 * state or await it within a frame limit. While a BuildConfirmTask wait is open it also holds a
 * request that puts the laser pointer on top. That request is static state, so waits and handles
 * have to end for it to clear.
 */
using App.UI;
using App.UI.Modals;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.UI;

public sealed class ConfirmTests : IDisposable
{
    private readonly ModalScene _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A null answer means the wait must still be open at the end of the case.
    /// </summary>
    public static TheoryData<string, bool?> Answers => new()
    {
        { "accept", true },
        { "cancel", false },
        { "accept not interactable, then cancel", false },
        { "cancel not interactable, then accept", true },
        { "cancel not interactable, cancel pressed", null },
        { "token cancelled", false },
        { "dialog destroyed", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_first_counted_press_answers_and_the_pointer_is_on_top_only_while_it_waits(string story, bool? expected)
    {
        using var cts = new CancellationTokenSource();
        using var session = _game.Common.BeginSession().AddUI<ConfirmPlayerModalView>(ConfirmView(), out var handle).Build();
        handle.Show();
        var view = handle.ModalView;
        // Kept as a task and not awaited here, because the test must act while the wait is open
        // and check whether it has completed.
        var wait = _game.Host.Run(() => view.BuildConfirmTask(cts.Token).AsTask());
        _game.Host.Step();
        Assert.True(ConfirmLaserPointer.HasRequest.CurrentValue);

        switch (story)
        {
            case "accept":
                _game.Press(view, "Accept");
                break;
            case "cancel":
                _game.Press(view, "Cancel");
                break;
            case "accept not interactable, then cancel":
                // A press on a disabled button is ignored and does not use up the wait, so the
                // other button can still answer.
                view.AcceptButton!.Interactable = false;
                _game.Press(view, "Accept");
                Assert.False(wait.IsCompleted);
                _game.Press(view, "Cancel");
                break;
            case "cancel not interactable, then accept":
                view.CancelButton!.Interactable = false;
                _game.Press(view, "Cancel");
                Assert.False(wait.IsCompleted);
                _game.Press(view, "Accept");
                break;
            case "cancel not interactable, cancel pressed":
                view.CancelButton!.Interactable = false;
                _game.Press(view, "Cancel");
                break;
            case "token cancelled":
                // Cancelling the token counts as a refusal: the wait returns false and does not
                // throw.
                cts.Cancel();
                break;
            default:
                // Destroying the dialog also gives false, so a caller is not left waiting on a
                // view that has gone.
                EngineObject.Destroy(view.GameObject);
                break;
        }

        _game.Host.Step(2);
        if (expected is { } answer)
        {
            Assert.Equal(answer, _game.Host.Await(wait, maxFrames: 5));
            // The pointer request has to be released together with the answer, whichever way the
            // wait ended.
            Assert.False(ConfirmLaserPointer.HasRequest.CurrentValue);
        }
        else
        {
            Assert.False(wait.IsCompleted);
            Assert.True(ConfirmLaserPointer.HasRequest.CurrentValue);
        }
    }

    [Fact]
    public void Overlapping_waits_keep_the_pointer_on_top_until_the_last_ends_and_a_new_line_is_drawn_on_top_at_once()
    {
        var line = new GameObject("Pointer").AddComponent<LineRenderer>();
        var visual = line.GameObject.AddComponent<ConfirmLaserPointerVisual>();
        visual.TargetRenderer = line;
        // Constructing a handle registers it, and the line moves to the overlay queue without a
        // frame being run.
        var outer = new ConfirmOverlayPointerHandle();
        Assert.Equal(LineRenderer.OverlayQueue, line.RenderQueue);

        var inner = new ConfirmOverlayPointerHandle();
        // Registrations are counted. Outer holds one and inner two, its constructor plus this
        // call, which makes three. Disposing inner leaves two, outer one, and inner again none.
        // The fourth Dispose has nothing left to release and must do no harm: the handle created
        // further down still lifts the line.
        inner.Resister();
        inner.Dispose();
        Assert.True(ConfirmLaserPointer.HasRequest.CurrentValue);
        outer.Dispose();
        Assert.True(ConfirmLaserPointer.HasRequest.CurrentValue);
        inner.Dispose();
        inner.Dispose();
        Assert.False(ConfirmLaserPointer.HasRequest.CurrentValue);
        // With the last request gone, the overlay queue is taken off the line again.
        Assert.Equal(-1, line.RenderQueue);

        // A pointer that draws over the dialogs goes back to that queue, not to the world's.
        line.RenderQueue = LineRenderer.OverOverlaysQueue;
        // The renderer is assigned again after its queue was changed, and the end of the next
        // request must bring back this queue, not -1.
        visual.TargetRenderer = line;
        using (new ConfirmOverlayPointerHandle())
        {
            Assert.Equal(LineRenderer.OverlayQueue, line.RenderQueue);
        }

        Assert.Equal(LineRenderer.OverOverlaysQueue, line.RenderQueue);

        // An already cancelled wait answers at once and leaves the registry as it was.
        Assert.False(_game.Host.Await(new ConfirmPlayerModalView().BuildConfirmTask(new CancellationToken(canceled: true))));
        Assert.False(ConfirmLaserPointer.HasRequest.CurrentValue);
    }

    [Fact]
    public void The_long_press_fills_its_gauge_restarts_on_release_and_completes_after_its_time()
    {
        using var session = _game.Common.BeginSession().AddUI<ConfirmPlayerModalView>(ConfirmView(), out var handle).Build();
        handle.Show();
        var view = handle.ModalView;
        // The wait is started once and has to survive the first, broken-off hold.
        var press = _game.Host.Run(() => view.CreateOnAcceptWithLongPressInput(_game.Input, CancellationToken.None).AsTask());
        var gauge = view.LongPressButton!.GaugeImage!;

        _game.Host.Input.Press(Key.Enter);
        // A full hold takes about two seconds: 1.9 / 2 = 0.95, which lies inside the asserted
        // range.
        _game.Host.StepSeconds(1.9);
        Assert.InRange(gauge.FillAmount, 0.9f, 0.96f);
        Assert.True(view.LongPressButton.IsLongPressing);
        // Letting go early empties the gauge and clears the pressing flag, but the wait stays
        // open.
        _game.Host.Input.Release(Key.Enter);
        _game.Host.Step(2);
        Assert.Equal(0f, gauge.FillAmount);
        Assert.False(view.LongPressButton.IsLongPressing);

        _game.Host.Input.Press(Key.Enter);
        // Held time does not add up across presses: 3.8 seconds in total have passed here and the
        // wait is still open. The next 0.2 seconds bring this hold to 2.1 and complete it.
        _game.Host.StepSeconds(1.9);
        Assert.False(press.IsCompleted);
        _game.Host.StepSeconds(0.2);
        Assert.True(_game.Host.Await(press, maxFrames: 2));
        _game.Host.Input.Release(Key.Enter);
    }

    [Fact]
    public void While_accept_is_held_for_the_long_press_cancel_does_nothing_and_a_held_cancel_ends_the_polled_wait_at_once()
    {
        using var session = _game.Common.BeginSession().AddUI<ConfirmPlayerModalView>(ConfirmView(), out var handle).Build();
        handle.Show();
        var view = handle.ModalView;
        using var cts = new CancellationTokenSource();
        var longPress = _game.Host.Run(() => view.CreateOnAcceptWithLongPressInput(_game.Input, cts.Token).AsTask());
        var cancel = _game.Host.Run(() => view.CreateOnCancelWithInput(_game.Input).AsTask());
        // Enter goes down first and is held for three frames, so the long press is under way
        // before Escape arrives.
        _game.Host.Input.Press(Key.Enter);
        _game.Host.Step(3);
        _game.Host.Input.Press(Key.Escape);
        _game.Host.Step(3);
        Assert.False(cancel.IsCompleted);

        // Cancelling the token ends the long press with false.
        cts.Cancel();
        Assert.False(_game.Host.Await(longPress, maxFrames: 3));
        // Escape has been down all along, so the cancel wait completes without a fresh press once
        // accept is no longer held.
        _game.Host.Input.Release(Key.Enter);
        Assert.True(_game.Host.Await(cancel, maxFrames: 3));
        _game.Host.Input.Release(Key.Escape);

        // A cancel held when the polled wait starts ends it in the next frame; without a provider it never ends alone.
        _game.Host.Input.Press(Key.Escape);
        // Runs a frame with Escape down, so the key already counts as held when the wait begins.
        _game.Host.Step();
        Assert.True(_game.Host.Await(_game.Host.Run(() => view.CreateOnCancelByInputEventProvider(_game.Input, CancellationToken.None).AsTask()), maxFrames: 2));
        // With no input provider the long press returns false instead of waiting, even though this
        // token can never be cancelled.
        Assert.False(_game.Host.Await(view.CreateOnAcceptWithLongPressInput(null, CancellationToken.None)));
    }

    [Fact]
    public void Ok_counts_only_when_it_turns_on_after_the_wait_starts_and_a_destroyed_dialog_ends_its_waits()
    {
        using var session = _game.Common.BeginSession().AddUI<ConfirmPlayerModalView>(ConfirmView(), out var handle).Build();
        handle.Show();
        var view = handle.ModalView;
        // Enter is down before the wait starts. A key still held from an earlier screen must not
        // accept this dialog, so three more frames with it down complete nothing.
        _game.Host.Input.Press(Key.Enter);
        _game.Host.Step();
        var accept = _game.Host.Run(() => view.CreateOnAcceptWithInput(_game.Input).AsTask());
        _game.Host.Step(3);
        Assert.False(accept.IsCompleted);
        // A frame with the key up is needed between the two presses; without it the input would
        // never be seen turning on.
        _game.Host.Input.Release(Key.Enter);
        _game.Host.Step();
        _game.Host.Input.Press(Key.Enter);
        _game.Host.Await(accept, maxFrames: 3);
        _game.Host.Input.Release(Key.Enter);

        var click = _game.Host.Run(() => view.CreateOnAcceptByUIButton().AsTask());
        // Ending the session takes the dialog away. This button wait then ends as cancelled,
        // unlike BuildConfirmTask, which turns the same event into false. The using declaration
        // disposes the session a second time at the end of the test.
        session.Dispose();
        _game.Host.Step();
        Assert.True(click.IsCanceled);
    }

    [Fact]
    public void The_restart_view_without_retries_left_shows_a_faint_red_label_and_only_cancel_can_answer()
    {
        var template = ModalScene.View<QuestRestartPlayerModalView>("Restart", "Accept", "Cancel");
        using var session = _game.Common.BeginSession().AddDialogue<QuestRestartPlayerModalView>(template, out var handle).Build();
        handle.Show();
        var view = handle.DialogueView;
        // The buttons and the label are set on the live view before SetupAcceptButton, since its
        // effect is read back from that label.
        view.AcceptButton = ModalScene.ButtonOf(view, "Accept");
        view.CancelButton = ModalScene.ButtonOf(view, "Cancel");
        view.AcceptButtonText = ModalScene.ButtonOf(view, "Accept").GameObject.AddComponent<Text>();

        // With canRetry false the given text is still shown, in red at half opacity, and a press
        // on accept no longer answers.
        view.SetupAcceptButton("Retry (Remaining 0)", canRetry: false);
        var wait = _game.Host.Run(() => view.BuildConfirmTask(CancellationToken.None).AsTask());
        _game.Press(view, "Accept");

        Assert.False(wait.IsCompleted);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), view.AcceptButtonText.Color);
        Assert.Equal("Retry (Remaining 0)", view.AcceptButtonText.Content);
        _game.Press(view, "Cancel");
        Assert.False(_game.Host.Await(wait, maxFrames: 3));
    }

    /// <summary>
    /// In the first row both buttons are pressed and the earlier one, Agree, wins. In the second
    /// Agree is disabled, so the Disagree press answers. The null row presses nothing and cancels
    /// the token.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, null)]
    public void The_plain_panel_answers_the_first_press_of_an_interactable_button_and_always_hides_its_container(bool agreeInteractable, bool? agreed)
    {
        // A panel placed in the scene, not in a session.
        var canvas = new GameObject("Canvas");
        canvas.Transform.Position = new System.Numerics.Vector3(0f, 0f, -2f);
        canvas.Transform.LocalScale = new System.Numerics.Vector3(0.002f);
        canvas.AddComponent<Canvas>().Size = new System.Numerics.Vector2(800f, 400f);
        var root = new GameObject("Panel", canvas.Transform);
        ModalUi.ViewRoot(root);
        var container = UILayout.Fill(root, "Container");
        var modal = root.AddComponent<ConfirmModal>();
        modal.Container = container;
        modal.AgreeButton = Button(container, "Agree", -200f);
        modal.DisagreeButton = Button(container, "Disagree", 200f);
        // Hidden before the wait, so the check below proves that WaitConfirm is what opens the
        // container.
        container.SetActive(false);
        using var cts = new CancellationTokenSource();
        var wait = _game.Host.Run(() => modal.WaitConfirm(cts.Token).AsTask());
        _game.Host.Step();
        Assert.True(container.ActiveSelf);

        // Changed while the wait is already open, so the button's state has to count at the time
        // of the press.
        modal.AgreeButton.Interactable = agreeInteractable;
        if (agreed is { } expected)
        {
            _game.Press(modal, "Agree");
            _game.Press(modal, "Disagree");
            Assert.Equal((false, expected), _game.Host.Await(wait, maxFrames: 3));
        }
        else
        {
            cts.Cancel();
            // Here cancellation reaches the caller as an exception, not as a false answer, so
            // callers of WaitConfirm must be ready to catch it.
            Assert.ThrowsAny<OperationCanceledException>(() => _game.Host.Await(wait, maxFrames: 3));
        }

        // Reached on the cancelled path too: the container has to be hidden even when the wait
        // throws.
        Assert.False(container.ActiveSelf);

        static Button Button(GameObject parent, string name, float x)
        {
            var go = UILayout.Child(parent, name, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(x, 0f), new System.Numerics.Vector2(160f, 60f));
            go.AddComponent<Image>();
            return go.AddComponent<Button>();
        }
    }

    /// <summary>
    /// Template for the dialog used in most tests, with two buttons and a gauge for the long press.
    /// The buttons are 160 wide and centred at -200 and 200, so they cover -280 to -120 and 120 to
    /// 280 and cannot overlap. The object names matter, because Press finds the buttons by them.
    /// </summary>
    private static GameObjectTemplate ConfirmView() => GameObjectTemplate.FromBuilder("Confirm", root =>
    {
        ModalUi.ViewRoot(root);
        var view = root.AddComponent<ConfirmPlayerModalView>();
        view.AcceptButton = Button(root, "Accept", -200f);
        view.CancelButton = Button(root, "Cancel", 200f);
        var gauge = UILayout.Fill(root, "Gauge");
        view.LongPressButton = gauge.AddComponent<LongPressButton>();
        var fill = UILayout.Child(gauge, "Fill", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10f, 10f)).AddComponent<Image>();
        // The fill is only a picture; as a raycast target it could catch pointer hits meant for
        // something else.
        fill.RaycastTarget = false;
        view.LongPressButton.GaugeImage = fill;

        static Button Button(GameObject parent, string name, float x)
        {
            var go = UILayout.Child(parent, name, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(x, 0f), new System.Numerics.Vector2(160f, 60f));
            go.AddComponent<Image>();
            return go.AddComponent<Button>();
        }
    });
}

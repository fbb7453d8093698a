/*
 * Tests waiting for a pointer press on one button or on the first of several. The awaited result
 * tells how the wait ended: false for a press, true for a cancellation, and the several-button
 * form adds the index, which is -1 when cancelled. The constructor sets up a camera and a canvas,
 * AddButton lays out buttons in a row, and Press sends a pointer press through the camera and
 * canvas. Waits are started through the host's Run and finished by stepping or awaiting on it.
 */
using System.Numerics;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Core;

public sealed class ButtonWaitTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly Camera _camera;
    private readonly Canvas _canvas;

    public ButtonWaitTests()
    {
        _host.Engine.Scenes.CreateScene("Menu");
        _camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvasObject = new GameObject("Canvas");
        canvasObject.Transform.Position = new Vector3(0f, 0f, -2f);
        canvasObject.Transform.LocalScale = new Vector3(0.005f);
        _canvas = canvasObject.AddComponent<Canvas>();
        // At a scale of 0.005 the 400 by 300 canvas measures 2 by 1.5 world units, placed two
        // units along -Z.
        _canvas.Size = new Vector2(400f, 300f);
        _host.Engine.GetUISystem();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_press_on_the_button_completes_false_and_a_cancelled_token_true_without_waiting()
    {
        var button = AddButton("Ok", 0);
        // Turned into a Task because the wait is looked at more than once, which a ValueTask does
        // not allow in general.
        var wait = _host.Run(() => button.OnPointerDownAsSuppressTask(CancellationToken.None).AsTask());
        _host.Step(3);
        Assert.False(wait.IsCompleted);

        Press(button);

        Assert.False(_host.Await(wait, maxFrames: 5));
        // The result is true even here, since the cancellation is reported as a value and the task
        // itself succeeds. The next line makes a new call to read that value.
        Assert.True(button.OnPointerDownAsSuppressTask(new CancellationToken(canceled: true)).IsCompletedSuccessfully);
        Assert.True(_host.Await(button.OnPointerDownAsSuppressTask(new CancellationToken(canceled: true))));
    }

    [Fact]
    public void Skipping_ignores_presses_while_the_buttons_own_flag_is_clear_but_not_a_closed_group_above()
    {
        var button = AddButton("Ok", 0);
        var group = _canvas.GameObject.AddComponent<CanvasGroup>();
        var skipping = _host.Run(() => button.OnPointerDownAsSuppressTask(skipNonInteractable: true, CancellationToken.None).AsTask());
        var plain = _host.Run(() => button.OnPointerDownAsSuppressTask(skipNonInteractable: false, CancellationToken.None).AsTask());

        button.Interactable = false;
        Press(button);
        // One press separates the two waits: the plain one takes it despite the cleared flag, the
        // skipping one lets it pass and goes on waiting.
        Assert.True(plain.IsCompletedSuccessfully);
        Assert.False(skipping.IsCompleted);

        button.Interactable = true;
        // Closes the group on the canvas, above the button, while the button's own flag is set
        // again. The skipping wait looks only at that flag, so this press ends it with false.
        group.Interactable = false;
        Press(button);
        Assert.True(skipping.IsCompletedSuccessfully);
        Assert.False(skipping.Result);
    }

    [Fact]
    public void Destroying_the_button_ends_its_wait_as_cancelled()
    {
        var button = AddButton("Ok", 0);
        var wait = _host.Run(() => button.OnPointerDownAsSuppressTask(CancellationToken.None).AsTask());

        EngineObject.Destroy(button.GameObject);

        Assert.True(_host.Await(wait, maxFrames: 5));

        // A later wait on the gone button, alone or among others, is cancelled too rather than failing.
        Assert.True(_host.Await(_host.Run(() => button.OnPointerDownAsSuppressTask(CancellationToken.None).AsTask()), maxFrames: 5));
        var other = AddButton("Other", 1);
        // The other button is alive and never pressed, so it is the destroyed one that ends the
        // whole wait.
        Assert.Equal((true, -1), _host.Await(_host.Run(() => UGuiTask.WhenAnyButtonPressed([other, button], CancellationToken.None).AsTask()), maxFrames: 5));
    }

    [Fact]
    public void The_first_pressed_of_several_buttons_gives_its_index()
    {
        Button[] buttons = [AddButton("A", 0), AddButton("B", 1), AddButton("C", 2)];
        var wait = _host.Run(() => UGuiTask.WhenAnyButtonPressed(buttons, CancellationToken.None).AsTask());

        Press(buttons[1]);
        // A second press on a button with a lower index must not replace the result, which stays
        // 1.
        Press(buttons[0]);

        Assert.Equal((false, 1), _host.Await(wait, maxFrames: 5));
    }

    [Fact]
    public void Cancelling_the_wait_on_several_buttons_gives_minus_one()
    {
        Button[] buttons = [AddButton("A", 0), AddButton("B", 1)];
        using var cts = new CancellationTokenSource();
        var wait = _host.Run(() => UGuiTask.WhenAnyButtonPressed(buttons, cts.Token).AsTask());
        // Lets a frame pass with the wait pending, so the cancellation meets a running wait and
        // not a token cancelled beforehand.
        _host.Step();

        cts.Cancel();

        Assert.Equal((true, -1), _host.Await(wait, maxFrames: 5));
    }

    private Button AddButton(string name, int slot)
    {
        var go = new GameObject(name, _canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        // Anchors and pivot sit at the top left, so y counts downwards as negative. Slots are 120
        // apart and buttons 100 wide: slot 0 covers x 20 to 120, slot 1 covers 140 to 240 and slot
        // 2 covers 260 to 360, inside the canvas width of 400.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(20f + (slot * 120f), -20f);
        rect.SizeDelta = new Vector2(100f, 40f);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private void Press(Button button) => UiPointer.Press(_host, _camera, _canvas, button);
}

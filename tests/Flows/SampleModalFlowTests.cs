/*
 * Runs the modal check scene on a headless host with its sample view and plays through it by key
 * and mouse alone. Tap opens a session, Click presses buttons at their place on screen, and Shown
 * finds the panel now active under the common modal layer. The checks read the layer's open flags,
 * the message texts and the runner's count of closed sessions. Input takes effect only as the host
 * steps, so both input helpers step it themselves.
 */
using System.Numerics;
using App.DevTools;
using App.Systems;
using App.Systems.Boot;
using App.UI.Modals;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.UI;

namespace Flows;

/// <summary>The sample modals of "--modal-check sample": 0 opens the session, and its panels and dialogue answer clicks.</summary>
public sealed class SampleModalFlowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vorlen-sample-modal-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Accept_leads_to_panel_b_whose_cancel_goes_back_to_a_and_whose_accept_asks_until_yes_closes_the_session()
    {
        using var host = GameHost.Create(o =>
        {
            o.DataDirectory = _data;
            GameScenes.RegisterAll(o.Scenes);
            o.Scenes.Register(ModalCheckScene.Name, context => ModalCheckScene.Build(context, ModalCheckView.Sample));
            o.Installers.Add(new StartupServicesInstaller());
        });
        var scene = host.LoadScene(ModalCheckScene.Name);
        var layer = scene.Context!.Resolve<PlayerModal>().CommonViewController;
        var runner = host.Run(() => scene.FindAll<ModalCheckRunner>().Single());
        // The runner sets SampleModals some time after the scene has loaded, so the key is not
        // pressed before then.
        host.StepUntil(() => runner.SampleModals is not null, 300);
        var sample = runner.SampleModals!;

        Tap(host, Key.Digit0);
        host.StepUntil(() => layer.IsSessionOpen, 30);
        Assert.Equal(SamplePlayerModalController.MessageA, Shown<SamplePlayerModalView>(layer).Message.Content);

        // A, accept; B, cancel: A again.
        Click(host, Shown<SamplePlayerModalView>(layer).AcceptButton);
        Assert.Equal(SamplePlayerModalController.MessageB, Shown<SamplePlayerModalViewB>(layer).Message.Content);
        Click(host, Shown<SamplePlayerModalViewB>(layer).CancelButton);
        // Finding A's view here is itself the check that cancelling B led back to it, since Shown
        // throws if it is not active.
        Click(host, Shown<SamplePlayerModalView>(layer).AcceptButton);

        // B, accept; the dialogue asks; while it is open B's buttons do nothing; no leaves B waiting.
        var b = Shown<SamplePlayerModalViewB>(layer);
        Click(host, b.AcceptButton);
        Assert.True(layer.IsDialogueOpen);
        var dialogue = host.Run(() => layer.GameObject.GetComponentsInChildren<SamplePlayerDialogueView>().Single());
        Assert.Equal(SamplePlayerModalController.DialogueMessage, dialogue.Message.Content);
        // The dialogue must still be open after this click on the panel beneath it.
        Click(host, b.CancelButton);
        Assert.True(layer.IsDialogueOpen);
        Click(host, dialogue.NoButton);
        Assert.False(layer.IsDialogueOpen);
        Assert.True(b.GameObject.ActiveInHierarchy);

        // Accept and yes close the session.
        Click(host, b.AcceptButton);
        // The same dialogue object is used as for the first question, so it has to outlive being
        // closed with no.
        Click(host, dialogue.YesButton);
        host.StepUntil(() => !layer.IsSessionOpen, 30);
        Assert.Equal(1, sample.ClosedSessions);

        // A new session opens at the key again, and cancel on A closes it.
        Tap(host, Key.Digit0);
        host.StepUntil(() => layer.IsSessionOpen, 30);
        Click(host, Shown<SamplePlayerModalView>(layer).CancelButton);
        host.StepUntil(() => !layer.IsSessionOpen, 30);
        Assert.Equal(2, sample.ClosedSessions);
    }

    /// <summary>
    /// Single makes this an assertion too: it throws when no view of the type is active, or more
    /// than one.
    /// </summary>
    private static T Shown<T>(PlayerModalViewController layer)
        where T : Behaviour
        => layer.GameObject.GetComponentsInChildren<T>().Single(static v => v.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Steps both after the press and after the release, so the game sees each change and the same
    /// key can be tapped again.
    /// </summary>
    private static void Tap(GameHost host, Key key)
    {
        host.Input.Press(key);
        host.Step(2);
        host.Input.Release(key);
        host.Step(2);
    }

    /// <summary>
    /// Turns the centre of the button's rectangle from canvas to world to screen coordinates, so
    /// the click goes through the pointer as a player's would. The steps after the move let the
    /// button notice the pointer. The last wait outlasts the double-press time, so that two calls
    /// in a row count as two single clicks.
    /// </summary>
    private static void Click(GameHost host, Button button)
    {
        var screen = host.Run(() =>
        {
            var canvas = button.GetComponentInParent<Canvas>()!;
            var rect = button.GetComponent<RectTransform>()!.GetCanvasRect();
            return host.Engine.Rendering.MainCamera!.WorldToScreenPoint(canvas.CanvasToWorld(rect.Center));
        });
        host.Input.MoveMouse(new Vector2(screen.X, screen.Y));
        host.Step(3);
        host.Input.Click();
        host.Step(4);
        host.StepSeconds(host.Engine.GetUISystem().Mouse.DoublePressSeconds);
    }
}

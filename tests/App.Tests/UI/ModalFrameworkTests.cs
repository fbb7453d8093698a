/*
 * Tests the layers on which modal views and dialogues are shown, using the common and pause layers
 * of a ModalScene. A session is begun on a layer, views are added to its builder, Build returns
 * the session handle, and the view handles then show and hide their copies. The tests cover who
 * may open or close a session, what old handles may still do, and where a layer stands, how it
 * fits the window and in what order it is drawn. The laser pointer is shared by the layers, so
 * several tests read its behaviour to see whether closing gave it back.
 */
using System.Numerics;
using App.Systems;
using App.UI.Modals;
using Draskel;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.UI;

public sealed class ModalFrameworkTests : IDisposable
{
    private readonly ModalScene _game = new();
    /// <summary>
    /// Sessions show copies of these templates, which is why one template can serve two views of a
    /// session and also the session after it.
    /// </summary>
    private readonly GameObjectTemplate _panel = ModalScene.View<PanelView>("Panel", "Ok");
    private readonly GameObjectTemplate _dialogue = ModalScene.View<DialogueView>("Dialogue", "Yes");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_session_shows_nothing_until_asked_and_closing_it_destroys_its_copies_and_gives_the_pointer_back()
    {
        var layer = _game.Common;
        var session = layer.BeginSession()
            .AddUI<PanelView>(_panel, out var first)
            .AddUI<PanelView>(_panel, out var second)
            .AddDialogue<DialogueView>(_dialogue, out var dialogue)
            .Build();
        // The views are taken while the session is open, because the checks after closing ask the
        // views themselves whether they are destroyed.
        var (firstView, secondView, dialogueView) = (first.ModalView, second.ModalView, dialogue.DialogueView);

        Assert.True(layer.IsSessionOpen);
        Assert.True(layer.UICanvas!.GameObject.ActiveSelf);
        Assert.Equal(LaserBeamBehavior.On, _game.Laser.CurrentBehaviour);
        // Build creates the copies but leaves them hidden, while the canvas and the pointer are
        // already on.
        Assert.False(firstView.GameObject.ActiveSelf || secondView.GameObject.ActiveSelf || dialogueView.GameObject.ActiveSelf);

        first.Show();
        dialogue.Show();
        // ActiveInHierarchy also needs the canvas above the view to be on, which ActiveSelf would
        // not show.
        Assert.True(firstView.GameObject.ActiveInHierarchy && dialogueView.GameObject.ActiveInHierarchy);
        Assert.True(layer.IsDialogueOpen);
        first.Dispose();
        Assert.False(firstView.GameObject.ActiveSelf);

        // The dialogue is still open here, so this also checks that closing the session closes its
        // dialogues.
        session.Dispose();
        // One frame passes before the checks, so a destruction carried out at the end of the frame
        // counts.
        _game.Host.Step();
        Assert.False(layer.IsSessionOpen);
        Assert.False(layer.UICanvas.GameObject.ActiveSelf);
        Assert.False(layer.IsDialogueOpen);
        Assert.Equal(LaserBeamBehavior.Off, _game.Laser.CurrentBehaviour);
        Assert.True(firstView.IsDestroyed && secondView.IsDestroyed && dialogueView.IsDestroyed);

        // Once the copies are gone, their handles do nothing; disposing the session again does nothing either.
        first.Dispose();
        dialogue.Dispose();
        session.Dispose();
    }

    [Fact]
    public void A_second_session_is_refused_until_the_first_closes_and_the_open_one_is_left_alone()
    {
        var layer = _game.Common;
        using var session = layer.BeginSession().AddUI<PanelView>(_panel, out var view).Build();
        view.Show();

        // BeginSession itself must throw, without waiting for Build, and must not touch the open
        // session on the way.
        var error = Assert.Throws<InvalidOperationException>(() => layer.BeginSession());

        Assert.Equal("Tried to create a new session before closing the current session.", error.Message);
        Assert.True(layer.IsSessionOpen);
        Assert.True(view.ModalView.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_stale_session_handle_does_not_close_the_next_owners_session_nor_its_ui_handle_hide_the_next_view()
    {
        var layer = _game.Common;
        // Not a using local, because the session is closed below without its handle and the handle
        // is then disposed late on purpose.
        var old = layer.BeginSession().AddUI<PanelView>(_panel, out var oldView).Build();

        // The player state manager closes the session under its owner, and another owner opens the layer.
        layer.CloseCurrentSession();
        // Opened on the same layer from the same template. Its view is the first of its session,
        // just as oldView was, so a handle that went by position alone would now act on the wrong
        // view.
        using var current = layer.BeginSession().AddUI<PanelView>(_panel, out var currentView).Build();
        currentView.Show();

        // Disposing the old session, hiding its view and showing it again must each leave the new
        // session as it is.
        old.Dispose();
        oldView.Dispose();
        oldView.Show();

        Assert.True(layer.IsSessionOpen);
        Assert.True(currentView.ModalView.GameObject.ActiveSelf);
        Assert.Equal(LaserBeamBehavior.On, _game.Laser.CurrentBehaviour);
    }

    [Fact]
    public void Dialogue_indices_grow_across_sessions_and_a_late_dialogue_close_is_harmless()
    {
        var layer = _game.Common;
        var first = layer.BeginSession()
            .AddDialogue<DialogueView>(_dialogue, out var d0)
            .AddDialogue<DialogueView>(_dialogue, out var d1)
            .Build();
        d0.Show();
        // Closes the session while the first dialogue is still showing.
        first.Dispose();

        using var second = layer.BeginSession().Build();
        // Added straight to the layer after Build. The earlier session used indices 0 and 1, so
        // this one gets 2 although it is the first dialogue of its own session.
        var (view, index) = layer.AddDialogueView<DialogueView>(_dialogue);

        Assert.Equal(2, index);
        Assert.NotNull(view);
        // Both handles belong to the closed session; disposing them must neither throw nor disturb
        // the layer.
        d0.Dispose();
        d1.Dispose();
        Assert.False(layer.IsDialogueOpen);
        // 3 is one past the last index given out.
        Assert.Throws<ArgumentOutOfRangeException>(() => layer.ShowDialogue(3));
        // View index 0 is out of range because this session has added a dialogue but no UI view.
        Assert.Throws<ArgumentOutOfRangeException>(() => layer.Show(0));
    }

    [Fact]
    public void Two_dialogues_share_the_canvas_and_it_stays_on_until_the_last_of_them_closes()
    {
        var layer = _game.Common;
        using var session = layer.BeginSession()
            .AddDialogue<DialogueView>(_dialogue, out var a)
            .AddDialogue<DialogueView>(_dialogue, out var b)
            .Build();
        a.Show();
        b.Show();

        // The canvas is shared, so closing one dialogue may turn it off only if no other is open;
        // b still is.
        a.Dispose();
        Assert.True(layer.IsDialogueOpen);
        Assert.True(layer.DialogueCanvas!.GameObject.ActiveSelf);
        Assert.True(b.DialogueView.GameObject.ActiveInHierarchy);

        b.Dispose();
        Assert.False(layer.IsDialogueOpen);
        Assert.False(layer.DialogueCanvas.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_view_that_fails_to_be_added_gives_the_session_up_instead_of_locking_the_layer()
    {
        var layer = _game.Common;
        // The session is not built yet, but the layer is already taken from BeginSession on. A
        // failure between the two must therefore free it, or no later session could open.
        var builder = layer.BeginSession().AddUI<PanelView>(_panel, out var made);

        // The panel template carries a PanelView, so asking it for a DialogueView fails.
        Assert.Throws<InvalidOperationException>(() => builder.AddUI<DialogueView>(_panel, out _));
        _game.Host.Step();

        // The view added before the failure goes too, not just the one that failed.
        Assert.True(made.ModalView.IsDestroyed);
        Assert.False(layer.IsSessionOpen);
        // The builder is finished after the failure and cannot bring the session back.
        Assert.Throws<InvalidOperationException>(() => builder.Build());
        using var next = layer.BeginSession().Build();
        Assert.True(layer.IsSessionOpen);
    }

    /// <summary>
    /// The expected text has one entry for each close. With "cp" and "pc", closing the pause layer
    /// leaves the common one open, so the pointer is On; closing that too gives Off, so the result
    /// is "On,Off".
    /// </summary>
    [Theory]
    // Sessions opened on the common (c) and pause (p) layers in this order, then closed in the second order:
    // the pointer after each close.
    [InlineData("cp", "pc", "On,Off")]
    [InlineData("cp", "cp", "On,Off")]
    [InlineData("pc", "pc", "On,Off")]
    [InlineData("c", "c", "Off")]
    public void Closing_layers_in_any_order_keeps_the_pointer_on_while_one_is_open_and_then_gives_back_what_it_was(string opens, string closes, string expected)
    {
        // Keyed by layer letter, so a case may name each layer once.
        var sessions = new Dictionary<char, PlayerModalSessionHandle>();
        foreach (var layer in opens)
        {
            sessions[layer] = Layer(layer).BeginSession().Build();
        }

        var seen = new List<LaserBeamBehavior>();
        foreach (var layer in closes)
        {
            sessions[layer].Dispose();
            // Read straight after each close without stepping a frame, so the change has to be
            // immediate.
            seen.Add(_game.Laser.CurrentBehaviour);
        }

        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void A_session_that_only_shows_information_leaves_the_pointer_alone()
    {
        // Differs from the On that a normal session sets, so the check inside the session would
        // notice a change.
        _game.Laser.SetBehavior(LaserBeamBehavior.OnWhenHitTarget);
        using (_game.Common.BeginSession(skipInteract: true).Build())
        {
            Assert.Equal(LaserBeamBehavior.OnWhenHitTarget, _game.Laser.CurrentBehaviour);
            // Changed while the session is open. If closing restored the value from its start, the
            // last check would find OnWhenHitTarget in place of Off.
            _game.Laser.SetBehavior(LaserBeamBehavior.Off);
            Assert.True(_game.Common.IsSkipInteractSession);
        }

        Assert.Equal(LaserBeamBehavior.Off, _game.Laser.CurrentBehaviour);
    }

    [Fact]
    public void Layers_stand_on_the_modal_target_nearer_by_their_order_or_at_a_scene_anchor_and_come_back()
    {
        var common = _game.Common;
        var pause = _game.Modal.PauseViewController;
        // Both layers are open together so that their places can be compared: the common one at
        // the target itself, the pause one a LayerOrderStep away along Z and nearer to the camera.
        using (common.BeginSession().Build())
        using (pause.BeginSession().Build())
        {
            Assert.Same(_game.Target, common.Transform.Parent);
            Assert.Equal(Vector3.Zero, common.Transform.LocalPosition);
            Assert.Equal(new Vector3(0f, 0f, TargetDirectionPositioner.LayerOrderStep), pause.Transform.LocalPosition);
            Assert.True(Vector3.Distance(pause.Transform.Position, _game.Camera.Transform.Position) < Vector3.Distance(common.Transform.Position, _game.Camera.Transform.Position));
        }

        // Set before the anchored session, because a layer that leaves the target is expected in
        // this scene and not in the anchor's.
        GameMaster.Instance.SceneRouter.SetApplicationBaseScene(_game.Scene);
        var other = _game.Host.Engine.Scenes.CreateScene("Town");
        var anchor = _game.Host.Run(() =>
        {
            var go = new GameObject("Board");
            _game.Host.Engine.Scenes.MoveGameObjectToScene(go, other);
            go.Transform.Position = new Vector3(3f, 1f, -2f);
            go.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            return go.Transform;
        });
        // The layer takes the anchor's position and rotation but is not parented to it: it has no
        // parent and stands in the base scene, although the anchor is in "Town".
        using (common.BeginSession(anchor).Build())
        {
            Assert.Null(common.Transform.Parent);
            Assert.Same(_game.Scene, common.GameObject.Scene);
            Assert.True(Vector3.Distance(anchor.Position, common.Transform.Position) < 1e-5f);
            Assert.True(MathUtil.Angle(anchor.Rotation, common.Transform.Rotation) < 0.01f);
        }

        // Closing leaves it there; the next session without an anchor takes it back onto the target.
        Assert.Null(common.Transform.Parent);
        using (common.BeginSession().Build())
        {
            Assert.Same(_game.Target, common.Transform.Parent);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(1920, 600)]
    public void A_layer_fits_its_design_size_into_the_view_and_fits_again_when_the_window_changes(int width, int height)
    {
        var canvas = _game.Common.UICanvas!;
        using var session = _game.Common.BeginSession().Build();
        // The window is resized after the session has opened, so the layer must fit itself again
        // in the stepped frame.
        _game.Host.Window.Width = width;
        _game.Host.Window.Height = height;
        _game.Host.Step();

        // Projects two opposite corners of the canvas to the screen. The size is taken from
        // absolute differences, so it does not matter which way either axis runs.
        var corners = new[] { Vector2.Zero, canvas.Size }.Select(p => _game.Camera.WorldToScreenPoint(canvas.CanvasToWorld(p))).ToArray();
        var shown = new Vector2(MathF.Abs(corners[1].X - corners[0].X), MathF.Abs(corners[1].Y - corners[0].Y));

        // The narrower side of the view takes the share; the canvas is never cut off.
        var share = MathF.Max(shown.X / width, shown.Y / height);
        // The larger of the two shares is the side that limits the fit. A canvas shown 960 wide
        // and 540 high in a 1920 by 600 window, for example, would have shares of 0.5 and 0.9, and
        // 0.9 would count. The comparison is to two decimals.
        Assert.Equal(ModalCanvasFitter.ViewShare, share, 2);
        Assert.True(shown.X <= width && shown.Y <= height);
    }

    [Fact]
    public void The_layers_draw_over_the_world_the_pause_layer_over_the_common_and_the_blinder_and_the_overlay_blinder_layer_over_them_all()
    {
        // The blinder is a screen overlay, laid among the overlay canvases by the same sorting order. The pause layer
        // stands over it: the retry question after a fall is asked there on a black screen.
        var blinder = App.Players.Cameras.PlayerGlobalBlinder.Create(_game.Camera).GetComponent<ScreenOverlay>()!;
        var modal = _game.Modal;
        var canvases = new[] { modal.CommonViewController, modal.PauseViewController, modal.OverlayBlinderViewController }
            .SelectMany(l => new[] { l.UICanvas!, l.DialogueCanvas! })
            .ToArray();

        Assert.All(canvases, c => Assert.True(c.Overlay));
        // The blinder is appended last, so only its sorting order can bring it to third place,
        // between the common and the pause canvases. Within each layer the dialogue canvas must
        // come after the UI canvas.
        Assert.Equal(
            ["CommonViewController/UICanvas", "CommonViewController/DialogueCanvas", "PlayerGlobalBlinder", "PauseViewController/UICanvas", "PauseViewController/DialogueCanvas", "OverlayBlinderViewController/UICanvas", "OverlayBlinderViewController/DialogueCanvas"],
            canvases.Select(c => (Name: $"{c.Transform.Parent!.GameObject.Name}/{c.GameObject.Name}", c.SortingOrder))
                .Append((Name: blinder.GameObject.Name, blinder.SortingOrder))
                .OrderBy(c => c.SortingOrder)
                .Select(c => c.Name));
    }

    /// <summary>
    /// Maps the letters of the closing test: 'c' is the common layer, any other letter the pause
    /// layer.
    /// </summary>
    private PlayerModalViewController Layer(char name) => name == 'c' ? _game.Common : _game.Modal.PauseViewController;

    /// <summary>
    /// Empty, because the tests need only its type: AddUI looks the view up by it, and the panel
    /// template can be refused for lacking a DialogueView.
    /// </summary>
    private sealed class PanelView : Behaviour
    {
    }

    private sealed class DialogueView : Behaviour
    {
    }
}

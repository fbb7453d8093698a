/*
 * Checks how UISystem drives its pointer sources, when canvases start taking part, and that each
 * engine has a system of its own. The tests put a box over a whole canvas, aim the mouse or a
 * ScriptedRay at it, step the host and read the hover target or the shared event log. Input takes
 * effect in a step, so each change of aim, button or source list is followed by Host.Step.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class UISystemTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Other_pointer_sources_aim_with_their_own_rays_and_one_taken_away_lets_go_without_a_click()
    {
        var canvas = _ui.AddCanvas("Menu");
        var box = UiScene.AddImage(canvas.Transform, "Box", 0, 0, 400, 300).GameObject;
        _ui.Record(box);
        // The ray starts in front of the canvas and runs down −Z through its centre, so it hits
        // the box.
        var laser = new ScriptedRay(7) { Ray = new Ray(new Vector3(0f, 0f, 1f), -Vector3.UnitZ) };
        _ui.System.SetPointerSources([laser]);
        _ui.Host.Input.MoveMouse(640, 360);

        _ui.Host.Step();
        // Pressed only after a first step, so that enter and down come from separate frames.
        laser.IsPressed = true;
        _ui.Host.Step();
        Assert.Same(box, _ui.System.GetHoverTarget(7));
        // The mouse is over the box too, but it is not among the sources now.
        Assert.Null(_ui.Hovered);
        Assert.Equal(MouseButton.Right, _ui.System.GetPointerData(7)!.Button);

        // The laser is taken away while still pressed: it gets exit and up but no click, and then
        // the mouse enters.
        _ui.System.SetPointerSources([_ui.System.Mouse]);
        _ui.Host.Step();

        Assert.Equal(["Box:enter", "Box:down", "Box:exit", "Box:up", "Box:enter"], _ui.Log);
        Assert.Null(_ui.System.GetHoverTarget(7));
        Assert.Same(box, _ui.Hovered);
    }

    [Fact]
    public void Pointer_sources_are_checked_when_set()
    {
        var before = _ui.System.PointerSources;

        Assert.Throws<ArgumentException>(() => _ui.System.SetPointerSources([new ScriptedRay(3), new ScriptedRay(3)]));
        Assert.Throws<ArgumentException>(() => _ui.System.SetPointerSources([null!]));
        // A refused list, with a repeated id or a null, leaves the former sources in place.
        Assert.Equal(before, _ui.System.PointerSources);
        Assert.Equal([_ui.System.Mouse], before);
    }

    [Fact]
    public void Without_a_main_camera_the_mouse_points_at_nothing()
    {
        var canvas = _ui.AddCanvas("Menu");
        UiScene.AddImage(canvas.Transform, "Box", 0, 0, 400, 300);
        // The camera still exists; losing its tag is enough to stop it being the main camera.
        _ui.Camera.GameObject.Tag = "Untagged";
        _ui.Host.Input.MoveMouse(640, 360);
        _ui.Host.Step();

        Assert.Null(_ui.Hovered);
    }

    [Fact]
    public void A_canvas_made_during_update_does_not_disturb_the_frame_and_takes_pointers_from_the_next()
    {
        var maker = new GameObject("Maker").AddComponent<CanvasMaker>();
        // Runs inside the first of the three updates; the later steps give the new canvas time to
        // be hit.
        maker.Make = () =>
        {
            var canvas = _ui.AddCanvas("Late");
            UiScene.AddImage(canvas.Transform, "Box", 0, 0, 400, 300);
        };
        _ui.Host.Input.MoveMouse(640, 360);

        _ui.Host.Step(3);

        Assert.Equal(3, maker.Updates);
        Assert.Equal("Box", _ui.Hovered?.Name);
        Assert.Single(_ui.Host.LastFrame.Canvases);
    }

    [Fact]
    public void Each_engine_has_one_ui_system_of_its_own()
    {
        using var other = GameHost.Create();

        Assert.Same(_ui.Host.Engine.GetUISystem(), _ui.System);
        Assert.NotSame(_ui.System, other.Engine.GetUISystem());
    }

    /// <summary>
    /// A source under the test's control: its ray is always available, and the test sets the press
    /// by hand.
    /// </summary>
    private sealed class ScriptedRay(int id) : IPointerRaySource
    {
        public Ray Ray { get; set; }

        public int PointerId => id;

        public MouseButton Button => MouseButton.Right;

        public bool IsPressed { get; set; }

        public bool TryGetRay(out Ray ray)
        {
            ray = Ray;
            return true;
        }
    }

    private sealed class CanvasMaker : Behaviour
    {
        public Action? Make { get; set; }

        public int Updates { get; private set; }

        protected internal override void Update()
        {
            Updates++;
            Make?.Invoke();
            // Cleared after the first call, so further updates add no second canvas.
            Make = null;
        }
    }
}

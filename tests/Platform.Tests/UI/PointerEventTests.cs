/*
 * Pins down which pointer events reach which handlers, and in what order. Recorders attached
 * through the scene write "name:event" entries to one shared log, so a single list comparison
 * checks the order across objects. Each test aims the mouse, steps the host so the event system
 * sees the change, and compares the log at the end. The private behaviours at the bottom provoke
 * special situations: a screen that swaps on press, a handler that throws, and an update that logs
 * itself.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Canvas _canvas;

    public PointerEventTests() => _canvas = _ui.AddCanvas("Menu");

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_click_arrives_as_enter_down_up_click_exit_with_the_hit_in_its_data()
    {
        var box = UiScene.AddImage(_canvas.Transform, "Box", 100, 100, 100, 50).GameObject;
        var recorder = _ui.Record(box);

        _ui.PointAt(_canvas, 130, 110);
        _ui.Host.Step();
        Assert.Same(box, _ui.Hovered);
        _ui.Host.Input.Click();
        // A click is a press and a release, and the two steps give both time to be delivered
        // before the pointer moves away.
        _ui.Host.Step(2);
        _ui.PointAway();
        _ui.Host.Step();

        Assert.Equal(["Box:enter", "Box:down", "Box:up", "Box:click", "Box:exit"], _ui.Log);
        Assert.Null(_ui.Hovered);
        // Read after the pointer has left and nothing is hovered, so the press target, canvas and
        // positions must have been kept from the moment of the click.
        var click = recorder.LastClick!.Value;
        Assert.Equal(MousePointerSource.MousePointerId, click.PointerId);
        Assert.Same(box, click.Press);
        Assert.Same(_canvas, click.Canvas);
        Assert.Equal(130f, click.CanvasPosition.X, 0.01f);
        Assert.Equal(110f, click.CanvasPosition.Y, 0.01f);
        Assert.True(Vector3.Distance(_canvas.CanvasToWorld(new Vector2(130, 110)), click.WorldPosition) < 1e-3f);
    }

    /// <summary>
    /// The release goes to the object that took the press, even after the pointer has left it, but
    /// the click is then dropped. In the A to B row, B gets only its enter, after A's exit. A press
    /// over nothing leaves the later release over A without an up or a click.
    /// </summary>
    [Theory]
    [InlineData("A", "none", new[] { "A:enter", "A:down", "A:exit", "A:up" })]
    [InlineData("A", "B", new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:up" })]
    [InlineData("none", "A", new[] { "A:enter" })]
    [InlineData("A", "A", new[] { "A:enter", "A:down", "A:up", "A:click" })]
    public void A_click_needs_the_press_and_the_release_over_the_same_object(string pressOver, string releaseOver, string[] expected)
    {
        var a = UiScene.AddImage(_canvas.Transform, "A", 0, 0, 100, 100).GameObject;
        var b = UiScene.AddImage(_canvas.Transform, "B", 200, 0, 100, 100).GameObject;
        _ui.Record(a);
        _ui.Record(b);

        Aim(pressOver);
        _ui.Host.Step();
        _ui.Host.Input.PressMouse();
        _ui.Host.Step();
        Aim(releaseOver);
        _ui.Host.Step();
        _ui.Host.Input.ReleaseMouse();
        _ui.Host.Step();

        Assert.Equal(expected, _ui.Log);

        void Aim(string over)
        {
            if (over == "none")
            {
                _ui.PointAway();
            }
            else
            {
                _ui.PointAt(_canvas, over == "A" ? a : b);
            }
        }
    }

    [Fact]
    public void Presses_bubble_to_the_nearest_handler_and_moving_within_a_parent_does_not_leave_it()
    {
        // Panel has no graphic of its own, so rays hit only the icons. Icon has no recorder, which
        // makes its press travel up to Panel, while the hovered object is still Icon itself.
        var panel = UiScene.AddRect(_canvas.Transform, "Panel", 0, 0, 400, 100);
        var icon = UiScene.AddImage(panel.Transform, "Icon", 0, 0, 100, 100).GameObject;
        var icon2 = UiScene.AddImage(panel.Transform, "Icon2", 200, 0, 100, 100).GameObject;
        _ui.Record(panel);
        _ui.Record(icon2);

        _ui.PointAt(_canvas, icon);
        _ui.Host.Step();
        _ui.Host.Input.Click();
        _ui.Host.Step(2);
        Assert.Same(icon, _ui.Hovered);
        _ui.PointAt(_canvas, icon2);
        _ui.Host.Step();
        _ui.PointAway();
        _ui.Host.Step();

        // Going from Icon to Icon2 logs no Panel exit, since both lie under Panel. On leaving
        // altogether, the child's exit comes before the parent's.
        Assert.Equal(["Panel:enter", "Panel:down", "Panel:up", "Panel:click", "Icon2:enter", "Icon2:exit", "Panel:exit"], _ui.Log);
    }

    [Fact]
    public void A_handler_that_is_switched_off_receives_nothing_and_a_throwing_one_does_not_stop_the_rest()
    {
        var box = UiScene.AddImage(_canvas.Transform, "Box", 0, 0, 100, 100).GameObject;
        // Thrower is added before the recorder, so "Box:down" in the log shows that delivery went
        // on past the exception. The second recorder shares the log, so any event reaching it
        // while disabled would show up as a duplicate entry.
        box.AddComponent<Thrower>();
        _ui.Record(box);
        var off = box.AddComponent<PointerRecorder>();
        off.Log = _ui.Log;
        off.Enabled = false;

        _ui.PointAt(_canvas, box);
        _ui.Host.Input.Click();
        _ui.Host.Step(2);

        Assert.Equal(["Box:enter", "Box:down", "Box:up", "Box:click"], _ui.Log);
    }

    [Fact]
    public void Events_fire_before_behaviours_update_in_the_same_frame()
    {
        var box = UiScene.AddImage(_canvas.Transform, "Box", 0, 0, 100, 100).GameObject;
        _ui.Record(box);
        var watcher = new GameObject("Watcher").AddComponent<UpdateWatcher>();
        watcher.Log = _ui.Log;
        // This step gets the watcher's first update out of the way. The log is then cleared, so
        // that the asserted entries come from one single frame.
        _ui.Host.Step();
        _ui.Log.Clear();

        _ui.PointAt(_canvas, box);
        _ui.Host.Step();

        Assert.Equal(["Box:enter", "update"], _ui.Log);
    }

    [Theory]
    [InlineData(0.35, 0.1, 0)] // a double click: its second half lands on the screen the first half opened
    [InlineData(0.35, 0.5, 1)] // a deliberate second click
    [InlineData(0.0, 0.1, 1)] // a pointer without the guard, as a laser
    public void The_second_half_of_a_double_click_does_not_press_what_the_first_half_opened(double guard, double gap, int expectedDowns)
    {
        var menu = UiScene.AddImage(_canvas.Transform, "Menu", 0, 0, 100, 100).GameObject;
        // Next covers the same rectangle as Menu, so without moving the mouse the second press
        // lands on whatever the first one revealed.
        var next = UiScene.AddImage(_canvas.Transform, "Next", 0, 0, 100, 100).GameObject;
        next.SetActive(false);
        menu.AddComponent<ScreenSwitch>().Next = next;
        _ui.Record(next);
        _ui.System.Mouse.DoublePressSeconds = guard;
        _ui.PointAt(_canvas, menu);
        _ui.Host.Step();

        _ui.Host.Input.Click();
        _ui.Host.Step();
        // The gap is counted on top of the step above. With 0.1 the second press falls inside the
        // 0.35 guard and Next gets neither down nor click; with 0.5 it falls outside and Next gets
        // both.
        _ui.Host.StepSeconds(gap);
        _ui.Host.Input.Click();
        _ui.Host.Step(2);

        Assert.Equal(expectedDowns, _ui.Log.Count(e => e == "Next:down"));
        Assert.Equal(expectedDowns, _ui.Log.Count(e => e == "Next:click"));
    }

    /// <summary>
    /// The counterpart of the double click test: presses that follow each other within a few frames
    /// are kept when the same object handles them all.
    /// </summary>
    [Fact]
    public void Quick_clicks_on_one_handler_all_count()
    {
        var ring = UiScene.AddImage(_canvas.Transform, "Ring", 0, 0, 100, 100).GameObject;
        _ui.Record(ring);
        _ui.PointAt(_canvas, ring);
        _ui.Host.Step();

        for (var i = 0; i < 3; i++)
        {
            _ui.Host.Input.Click();
            _ui.Host.Step(2);
        }

        Assert.Equal(3, _ui.Log.Count(e => e == "Ring:click"));
    }

    /// <summary>
    /// Switches on the press rather than on the click, so the new screen is already up when the
    /// second press of a double click arrives.
    /// </summary>
    private sealed class ScreenSwitch : Behaviour, IPointerDownHandler
    {
        public GameObject? Next { get; set; }

        public void OnPointerDown(PointerEventData eventData)
        {
            GameObject.SetActive(false);
            Next?.SetActive(true);
        }
    }

    private sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("handler failed");
    }

    /// <summary>
    /// Writes to the same list as the recorders, which makes the order of events and updates
    /// comparable.
    /// </summary>
    private sealed class UpdateWatcher : Behaviour
    {
        public List<string>? Log { get; set; }

        protected internal override void Update() => Log?.Add("update");
    }
}

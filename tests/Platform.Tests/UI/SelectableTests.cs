/*
 * Exercises buttons, toggles and sliders through simulated mouse input and through direct changes
 * of their properties. The controls sit on one "Menu" canvas that is new for each test case, and
 * their results are read from R3 subscriptions, property values and draw commands. Input takes
 * effect only when the host steps, whereas values set in code are checked straight away. The
 * helpers at the bottom place the controls at known rectangles, from which the expected slider
 * values follow.
 */
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace Platform.Tests.UI;

public sealed class SelectableTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Canvas _canvas;

    public SelectableTests() => _canvas = _ui.AddCanvas("Menu");

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_button_tints_its_graphic_through_its_states_and_reports_clicks()
    {
        var image = UiScene.AddImage(_canvas.Transform, "Start", 100, 100, 100, 50);
        // The alpha of 0.8 shows that state colours are multiplied into the graphic's own colour:
        // the disabled alpha of 0.5 is drawn as 0.4.
        image.Color = new Color(1f, 1f, 1f, 0.8f);
        var button = image.GameObject.AddComponent<Button>();
        var colors = new ColorBlock(Color.White, Color.Yellow, Color.Red, new Color(0.5f, 0.5f, 0.5f, 0.5f));
        button.Colors = colors;
        var clicks = 0;
        using var subscription = button.OnClick.Subscribe(_ => clicks++);
        var seen = new List<(SelectionState, Color)>();

        Frame();
        _ui.PointAt(_canvas, image.GameObject);
        Frame();
        _ui.Host.Input.PressMouse();
        Frame();
        _ui.Host.Input.ReleaseMouse();
        Frame();
        _ui.PointAway();
        Frame();
        button.Interactable = false;
        Frame();

        Assert.Equal(
            [
                (SelectionState.Normal, Color.White.WithAlpha(0.8f)),
                (SelectionState.Highlighted, Color.Yellow.WithAlpha(0.8f)),
                (SelectionState.Pressed, Color.Red.WithAlpha(0.8f)),
                (SelectionState.Highlighted, Color.Yellow.WithAlpha(0.8f)),
                (SelectionState.Normal, Color.White.WithAlpha(0.8f)),
                (SelectionState.Disabled, new Color(0.5f, 0.5f, 0.5f, 0.4f)),
            ],
            seen);
        Assert.Equal(1, clicks);
        // The tint exists only in the draw command, and the image's own colour is never
        // overwritten.
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), image.Color);

        // Steps once and records the state together with the colour drawn in that very frame, so a
        // tint arriving a frame late would fail the comparison.
        void Frame()
        {
            _ui.Host.Step();
            seen.Add((button.State, Assert.Single(_ui.DrawListOf(_canvas).Commands).Color));
        }
    }

    /// <summary>
    /// Every group up to the canvas must allow interaction, until one ignores its parents. That is
    /// why the last row clicks although the outer group is off.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, true, true)]
    public void Groups_decide_interactability_down_to_one_that_ignores_its_parents(
        bool outerInteractable, bool innerInteractable, bool innerIgnores, bool clicks)
    {
        _canvas.GameObject.AddComponent<CanvasGroup>().Interactable = outerInteractable;
        var inner = new GameObject("Inner", _canvas.Transform);
        var group = inner.AddComponent<CanvasGroup>();
        group.Interactable = innerInteractable;
        group.IgnoreParentGroups = innerIgnores;
        var button = UiScene.AddImage(inner.Transform, "Go", 0, 0, 100, 50).GameObject.AddComponent<Button>();
        var count = 0;
        using var subscription = button.OnClick.Subscribe(_ => count++);

        ClickOn(button.GameObject);

        Assert.Equal(clicks ? 1 : 0, count);
        Assert.Equal(clicks, button.IsInteractable());
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_only_while_on()
    {
        var toggle = AddToggle("Sound", 0);
        var check = UiScene.AddImage(toggle.Transform, "Check", 0, 0, 10, 10);
        toggle.Checkmark = check;
        var values = new List<bool>();
        // Subscribing delivers the current value at once, which accounts for the leading false in
        // the expected list.
        using var subscription = toggle.IsOn.Subscribe(values.Add);

        ClickOn(toggle.GameObject);
        Assert.True(check.Enabled);
        ClickOn(toggle.GameObject);

        Assert.Equal([false, true, false], values);
        Assert.False(check.Enabled);

        toggle.Interactable = false;
        ClickOn(toggle.GameObject);
        Assert.False(toggle.IsOn.Value);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void In_a_group_one_toggle_is_on_at_a_time_and_the_last_stays_on_unless_switching_off_is_allowed(bool allowSwitchOff, bool stillOn)
    {
        var group = new GameObject("Group", _canvas.Transform).AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var a = AddToggle("A", 0);
        var b = AddToggle("B", 150);
        // Both toggles join the group before one is switched on, so the group is already in charge
        // of the first change.
        a.Group = group;
        b.Group = group;
        a.IsOn.Value = true;

        ClickOn(b.GameObject);
        Assert.Equal((false, true), (a.IsOn.Value, b.IsOn.Value));

        ClickOn(b.GameObject);
        Assert.Equal(stillOn, b.IsOn.Value);
        // The rule holds for values set in code as well as for clicks: without permission to
        // switch off, the group keeps its last toggle on.
        b.IsOn.Value = false;
        Assert.Equal(stillOn, b.IsOn.Value);
        Assert.False(a.IsOn.Value);

        // Switching on the other toggle is always possible, and it turns B off in the same
        // assignment, with no step between.
        a.IsOn.Value = true;
        Assert.Equal((true, false), (a.IsOn.Value, b.IsOn.Value));
    }

    [Fact]
    public void A_slider_follows_a_press_and_drag_along_its_rect_and_stops_at_its_ends()
    {
        var slider = AddSlider();
        // Raising the minimum to 10 lifts the value from 0 before anyone subscribes, so 10 is the
        // first value seen.
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var fill = UiScene.AddImage(slider.Transform, "Fill", 0, 0, 200, 20);
        slider.FillImage = fill;
        var values = new List<float>();
        using var subscription = slider.Value.Subscribe(values.Add);

        // The slider spans x 50 to 250. A press at 100 is a quarter of the way, giving 12.5, and
        // dragging to 200 is three quarters, giving 17.5.
        _ui.PointAt(_canvas, 100, 110);
        _ui.Host.Input.PressMouse();
        _ui.Host.Step();
        _ui.PointAt(_canvas, 200, 110);
        _ui.Host.Step();
        Assert.Equal(0.75f, fill.FillAmount, 1e-4f);

        // Dragging past the end and off the slider keeps following, clamped.
        _ui.PointAt(_canvas, 390, 250);
        _ui.Host.Step();
        _ui.Host.Input.ReleaseMouse();
        _ui.Host.Step();
        // The button is up by now, so returning to x 100 must add no further value.
        _ui.PointAt(_canvas, 100, 110);
        _ui.Host.Step();

        Assert.Equal([10f, 12.5f, 17.5f, 20f], values, new Tolerance(1e-4f));
        Assert.Equal(1f, fill.FillAmount, 1e-4f);
    }

    [Fact]
    public void Slider_values_are_kept_in_range_and_whole_when_asked()
    {
        var slider = AddSlider();
        slider.MaxValue = 10;

        slider.Value.Value = 12;
        Assert.Equal(10f, slider.Value.Value);
        // NaN is turned down and the earlier value stays, while 12 was pulled to the maximum.
        slider.Value.Value = float.NaN;
        Assert.Equal(10f, slider.Value.Value);
        slider.Value.Value = 3.4f;
        // Switching to whole numbers rounds the present 3.4 to 3 immediately. Afterwards 0.66 of
        // the range 0 to 10 is 6.6, which becomes 7, and lowering the maximum to 5 pulls that down
        // again.
        slider.WholeNumbers = true;
        Assert.Equal(3f, slider.Value.Value);
        slider.NormalizedValue = 0.66f;
        Assert.Equal(7f, slider.Value.Value);
        slider.MaxValue = 5;
        Assert.Equal(5f, slider.Value.Value);
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.MinValue = float.NaN);
    }

    /// <summary>
    /// The value stays at 0.5, so the fill cannot rely on a value change and has to follow the
    /// range itself. From 0 to 10 it is 0.5 / 10 = 0.05; from -1 to 1 it is 1.5 / 2 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.05f)]
    [InlineData(-1f, 1f, 0.75f)]
    public void A_slider_fill_follows_a_new_range_that_leaves_the_value_where_it_was(float min, float max, float expectedFill)
    {
        var slider = AddSlider();
        var fill = UiScene.AddImage(slider.Transform, "Fill", 0, 0, 200, 20);
        slider.FillImage = fill;
        slider.Value.Value = 0.5f;

        slider.MinValue = min;
        slider.MaxValue = max;

        Assert.Equal(0.5f, slider.Value.Value);
        Assert.Equal(expectedFill, fill.FillAmount, 1e-4f);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        var slider = AddSlider();
        slider.Interactable = false;

        // Both the press and the drag are tried, because either one could move the value.
        _ui.PointAt(_canvas, 150, 110);
        _ui.Host.Input.PressMouse();
        _ui.Host.Step();
        _ui.PointAt(_canvas, 200, 110);
        _ui.Host.Step();

        Assert.Equal(0f, slider.Value.Value);
    }

    [Fact]
    public void Cloned_controls_have_their_own_state()
    {
        var group = new GameObject("Group", _canvas.Transform).AddComponent<ToggleGroup>();
        var toggle = AddToggle("A", 0);
        toggle.Group = group;
        toggle.IsOn.Value = true;
        var button = UiScene.AddImage(_canvas.Transform, "Go", 300, 0, 50, 50).GameObject.AddComponent<Button>();
        var clicks = 0;
        using var subscription = button.OnClick.Subscribe(_ => clicks++);

        var toggleClone = EngineObject.Instantiate(toggle, _canvas.Transform);
        var buttonClone = EngineObject.Instantiate(button, _canvas.Transform);
        // Clicking the clone must not reach the subscriber of the original button. The handler is
        // called directly and manages without event data.
        buttonClone.OnPointerClick(null!);

        Assert.Equal(0, clicks);
        // The group lies outside the cloned object, so the clone refers to the same one and
        // registers there. It is copied in the on state, and the group answers by switching the
        // original off.
        Assert.Same(group, toggleClone.Group);
        Assert.Equal((false, true), (toggle.IsOn.Value, toggleClone.IsOn.Value));
        Assert.Equal(2, group.Toggles.Count);
    }

    /// <summary>
    /// Toggles are 100 wide, so callers must space them at least that far apart for clicks to find
    /// the right one.
    /// </summary>
    private Toggle AddToggle(string name, float x)
        => UiScene.AddImage(_canvas.Transform, name, x, 0, 100, 50).GameObject.AddComponent<Toggle>();

    private Slider AddSlider()
        => UiScene.AddImage(_canvas.Transform, "Slider", 50, 100, 200, 20).GameObject.AddComponent<Slider>();

    /// <summary>
    /// Aims and clicks without a step between, so the first step handles both the arrival and the
    /// press, and the second leaves room for the release.
    /// </summary>
    private void ClickOn(GameObject target)
    {
        _ui.PointAt(_canvas, target);
        _ui.Host.Input.Click();
        _ui.Host.Step(2);
    }

    /// <summary>
    /// Lets float sequences be compared with rounding errors allowed. Values within the tolerance
    /// count as equal and equal items need equal hashes, so the hash is a constant.
    /// </summary>
    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= epsilon;

        public int GetHashCode(float obj) => 0;
    }
}

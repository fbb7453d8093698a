/*
 * Watches the version of a canvas's draw list to tell whether a frame refilled it, and reads the
 * commands to see what the refill contains. The constructor builds a panel with a box and a label
 * and steps once, so each test starts from a settled canvas. For the table of changes, Apply makes
 * one change by name and hands back a check that is run after the next frame. Versions are only
 * compared for being equal or different, not for their size.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A canvas lays out and refills its draw list only when something in it changed, and then shows the change.</summary>
public sealed class CanvasUpdateTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Canvas _canvas;
    private readonly Image _box;
    private readonly Text _label;
    private readonly GameObject _panel;

    public CanvasUpdateTests()
    {
        _canvas = _ui.AddCanvas("Menu");
        _panel = UiScene.AddRect(_canvas.Transform, "Panel", 0, 0, 200, 100);
        _box = UiScene.AddImage(_panel.Transform, "Box", 10, 10, 50, 20);
        _label = UiScene.AddRect(_panel.Transform, "Label", 10, 40, 100, 20).AddComponent<Text>();
        _label.Content = "Hello";
        // Fills the draw list for the first time: command 0 is the box and command 1 the label,
        // which the checks in Apply count on.
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_steady_canvas_keeps_its_draw_list_and_its_version()
    {
        var version = _canvas.DrawList.Version;
        // Copied, because the command list is refilled in place and would otherwise be compared
        // with itself.
        var commands = _canvas.DrawList.Commands.ToArray();

        // Writing a value that is already there must not count as a change.
        _box.Color = _box.Color;
        _label.Content = "Hello";
        _ui.Host.Step(5);

        Assert.Equal(version, _canvas.DrawList.Version);
        Assert.Equal(commands, _canvas.DrawList.Commands);
    }

    /// <summary>
    /// Each name needs a case in Apply; one without it throws there.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "colour", "text", "fill", "texture", "hide", "disable graphic", "rect", "reparent", "reorder", "new child", "destroy", "group alpha above", "canvas size",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_kind_of_change_shows_in_the_next_frame(string change)
    {
        var version = _canvas.DrawList.Version;
        // Adding an empty rect is a change in itself, so it gets its own frame and the version is
        // read again before the change under test.
        var other = UiScene.AddRect(_canvas.Transform, "Other", 300, 0, 50, 50);
        _ui.Host.Step();
        Assert.NotEqual(version, _canvas.DrawList.Version);
        version = _canvas.DrawList.Version;

        // The change happens now, while the returned check waits until the frame has been stepped.
        Func<bool> shows = Apply(change, other);
        _ui.Host.Step();

        Assert.NotEqual(version, _canvas.DrawList.Version);
        Assert.True(shows(), change);
    }

    [Fact]
    public void A_raycast_right_after_a_change_sees_the_new_layout()
    {
        var rect = _box.RectTransform;
        // No step follows, so the raycast itself has to bring the layout up to date. Anchored y
        // points up, hence -200 puts the top of the box at 200 down, and the point (310, 210) lies
        // inside its 50 by 20 area.
        rect.AnchoredPosition = new Vector2(300f, -200f);

        var screen = _ui.Camera.WorldToScreenPoint(_canvas.CanvasToWorld(new Vector2(310f, 210f)));
        var ray = _ui.Camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(_ui.System.Raycaster.Raycast(ray, out var hit));
        Assert.Same(_box, hit.Graphic);
    }

    [Fact]
    public void A_nested_canvas_is_laid_out_on_its_own()
    {
        var nested = UiScene.AddRect(_panel.Transform, "Nested", 0, 0, 50, 50).AddComponent<Canvas>();
        nested.Size = new Vector2(50f, 50f);
        var inner = UiScene.AddImage(nested.Transform, "Inner", 0, 0, 10, 10);
        _ui.Host.Step();
        // Both versions are read after a frame that has settled the new canvas, so only the colour
        // change can alter them.
        var outer = _canvas.DrawList.Version;
        var own = nested.DrawList.Version;

        inner.Color = Color.Red;
        _ui.Host.Step();

        Assert.Equal(outer, _canvas.DrawList.Version);
        Assert.NotEqual(own, nested.DrawList.Version);
    }

    private Func<bool> Apply(string change, GameObject other)
    {
        // Held once and read later by the checks: the same list object is refilled, so they see
        // the commands of the new frame.
        var commands = _canvas.DrawList.Commands;
        switch (change)
        {
            case "colour":
                _box.Color = Color.Red;
                return () => commands[0].Color == Color.Red;
            case "text":
                _label.Content = "Bye";
                return () => commands[1].Text == "Bye";
            case "fill":
                _box.FillAmount = 0.25f;
                return () => commands[0].FillAmount == 0.25f;
            case "texture":
                _box.Texture = "ui/panel";
                return () => commands[0].Texture == "ui/panel";
            case "hide":
                _box.GameObject.SetActive(false);
                return () => commands.Count == 1 && commands[0].Kind == UiDrawKind.Text;
            case "disable graphic":
                _label.Enabled = false;
                return () => commands.Count == 1 && commands[0].Kind == UiDrawKind.Quad;
            case "rect":
                _box.RectTransform.SizeDelta = new Vector2(80f, 20f);
                // Rect holds x, y, width and height, so Z is the width.
                return () => commands[0].Rect.Z == 80f;
            case "reparent":
                // Keeping the local placement moves the box along with its new parent: 300 + 10 =
                // 310. It comes last because Other follows Panel among the siblings.
                _box.Transform.SetParent(other.Transform, worldPositionStays: false);
                return () => commands[^1].Kind == UiDrawKind.Quad && commands[^1].Rect.X == 310f;
            case "reorder":
                _label.Transform.SetAsFirstSibling();
                return () => commands[0].Kind == UiDrawKind.Text;
            case "new child":
                UiScene.AddImage(other.Transform, "Added", 0, 0, 5, 5);
                return () => commands.Count == 3;
            case "destroy":
                EngineObject.Destroy(_box.GameObject);
                return () => commands.Count == 1;
            case "group alpha above":
                var holder = new GameObject("Holder");
                _canvas.Transform.SetParent(holder.Transform);
                // Draws the canvas under its new parent first, so the alpha seen later comes from
                // a group added above a settled canvas.
                _ui.Host.Step();
                holder.AddComponent<CanvasGroup>().Alpha = 0.5f;
                return () => commands[0].Color.A == 0.5f;
            case "canvas size":
                _canvas.Size = new Vector2(600f, 300f);
                // The box hangs on the left edge, so a wider canvas leaves its x at 10.
                return () => _canvas.DrawList.Width == 600f && commands[0].Rect.X == 10f;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }
}

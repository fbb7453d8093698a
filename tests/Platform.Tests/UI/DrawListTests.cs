/*
 * Lays out canvases through the host and checks the draw commands that come out: rectangles,
 * colours, order and the data of each graphic. Every test builds its objects under a canvas of 400
 * by 300, steps the host so that the layout and the draw list are made, and then reads the list
 * through the scene helper. Expected rectangles are measured from the top left with y down, while
 * anchors, pivots and anchored positions are given with y up.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Canvas _canvas;

    /// <summary>
    /// The sorting order is set to 3 so that a later test can find it again on the draw list.
    /// </summary>
    public DrawListTests() => _canvas = _ui.AddCanvas("Menu", sortingOrder: 3);

    public void Dispose() => _ui.Dispose();

    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta -> top-left x, y (down), width, height on a 400x300 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 150f, 125f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 40f, 30f, 355f, 265f, 40f, 30f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 380f, 260f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, -20f, 30f, 10f, 10f, 380f, 30f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 50f, 200f, 100f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -500f, 0f, 200f, 0f, 0f, 300f)]
    public void Rects_follow_anchors_and_pivot_and_come_out_top_left_y_down(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        // Third row as an example: the anchor is the bottom right corner, so the pivot lands at x
        // 400 - 5 = 395 and 5 above the bottom. With the pivot at the rect's own bottom right, it
        // spans x 355 to 395, and its top is 300 - 5 - 30 = 265 down.
        var go = new GameObject("Box", _canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        // The size delta is added to the span between the anchors: stretched over 400 with -20
        // gives 380. In the last row 400 - 500 would be negative, so the width is held at 0 around
        // the centre, x 200.
        rect.SizeDelta = new Vector2(sizeX, sizeY);
        // A rect alone draws nothing; the image gives it a command to compare.
        go.AddComponent<Image>();
        _ui.Host.Step();

        var expected = new Vector4(x, y, width, height);
        // The rect's own answer and the drawn command must agree.
        Assert.Equal(expected, rect.GetCanvasRect().ToVector4());
        Assert.Equal(expected, Assert.Single(_ui.DrawListOf(_canvas).Commands).Rect);
    }

    [Fact]
    public void Nested_rects_lay_out_inside_their_parent_and_objects_without_one_pass_it_on()
    {
        var panel = UiScene.AddRect(_canvas.Transform, "Panel", 20, 30, 200, 100);
        // Has no RectTransform, so Fill below it is laid out against Panel.
        var plain = new GameObject("Plain", panel.Transform);
        var fill = new GameObject("Fill", plain.Transform);
        var rect = fill.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // Stretched over 200 by 100 and 10 smaller each way: 190 by 90, centred, which moves the
        // corner in by 5 to (25, 35).
        rect.SizeDelta = new Vector2(-10, -10);
        fill.AddComponent<Image>();
        _ui.Host.Step();

        Assert.Equal(new Vector4(25, 35, 190, 90), Assert.Single(_ui.DrawListOf(_canvas).Commands).Rect);
        Assert.Equal(new CanvasRect(25, 35, 190, 90), rect.GetCanvasRect());
    }

    [Theory]
    [InlineData(0.5f, 0.5f, false, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, true, 1f, 0.5f)]
    [InlineData(0.5f, 1f, false, 0.5f, 0.25f)]
    [InlineData(1f, 0f, true, 1f, 0f)]
    public void Group_alpha_multiplies_down_to_the_graphic_until_a_group_ignores_its_parents(
        float outerAlpha, float innerAlpha, bool innerIgnores, float imageAlpha, float expected)
    {
        // A group above the canvas counts too.
        var holder = new GameObject("Holder");
        // This half is left out of the expected column and is multiplied in below.
        holder.AddComponent<CanvasGroup>().Alpha = 0.5f;
        _canvas.Transform.SetParent(holder.Transform);
        _canvas.GameObject.AddComponent<CanvasGroup>().Alpha = outerAlpha;
        var inner = new GameObject("Inner", _canvas.Transform);
        var group = inner.AddComponent<CanvasGroup>();
        group.Alpha = innerAlpha;
        // A group that ignores its parents cuts off the canvas's group and the holder alike: the
        // second row keeps 0.5 instead of 0.5 * 0.5 * 0.5 = 0.125.
        group.IgnoreParentGroups = innerIgnores;
        var image = UiScene.AddImage(inner.Transform, "Box", 0, 0, 10, 10);
        image.Color = new Color(1f, 0.5f, 0.25f, imageAlpha);
        _ui.Host.Step();

        var color = Assert.Single(_ui.DrawListOf(_canvas).Commands).Color;
        var holderFactor = innerIgnores ? 1f : 0.5f;
        Assert.Equal(expected * holderFactor, color.A, 1e-5f);
        // Groups touch only alpha; red, green and blue arrive as they were set.
        Assert.Equal(new Color(1f, 0.5f, 0.25f), color with { A = 1f });
    }

    [Fact]
    public void Graphics_draw_in_hierarchy_order_with_their_own_data()
    {
        var background = UiScene.AddImage(_canvas.Transform, "Background", 0, 0, 400, 300);
        background.Texture = "ui/panel";
        var panel = UiScene.AddRect(_canvas.Transform, "Panel", 0, 0, 400, 100);
        UiScene.AddImage(panel.Transform, "Bar", 0, 0, 200, 20).FillAmount = 0.3f;
        var label = UiScene.AddRect(panel.Transform, "Label", 0, 20, 200, 30).AddComponent<Text>();
        label.Content = "Volume";
        label.FontSize = 24;
        label.Alignment = TextAlignment.MiddleCenter;
        // Neither this inactive image nor the text without content below may leave a command.
        UiScene.AddImage(panel.Transform, "Hidden", 0, 0, 10, 10).GameObject.SetActive(false);
        UiScene.AddRect(panel.Transform, "Empty", 0, 0, 10, 10).AddComponent<Text>();
        UiScene.AddImage(_canvas.Transform, "Footer", 0, 280, 400, 20).Color = Color.Red;
        _ui.Host.Step();

        var commands = _ui.DrawListOf(_canvas).Commands;
        // Depth first: all of Panel's children come before Footer, its next sibling. An untouched
        // fill amount is 1, also for a text.
        Assert.Equal(
            [(UiDrawKind.Quad, "ui/panel", 1f, null), (UiDrawKind.Quad, null, 0.3f, null), (UiDrawKind.Text, null, 1f, "Volume"), (UiDrawKind.Quad, null, 1f, null)],
            commands.Select(c => (c.Kind, c.Texture, c.FillAmount, c.Text)));
        Assert.Equal(24f, commands[2].FontSize);
        Assert.Equal(TextAlignment.MiddleCenter, commands[2].Alignment);
        Assert.Equal(Color.Red, commands[3].Color);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_between_zero_and_one(float set, float expected)
    {
        var image = UiScene.AddImage(_canvas.Transform, "Bar", 0, 0, 10, 10);
        image.FillAmount = set;
        _ui.Host.Step();

        // NaN is the row to watch, since it compares false with both bounds and slips through an
        // ordinary clamp; it has to come out as 0.
        Assert.Equal(expected, Assert.Single(_ui.DrawListOf(_canvas).Commands).FillAmount);
    }

    [Fact]
    public void Each_active_canvas_refills_the_same_list_every_frame_and_an_inactive_one_is_left_out()
    {
        _canvas.GameObject.Layer = 5;
        UiScene.AddImage(_canvas.Transform, "Box", 0, 0, 10, 10);
        var other = _ui.AddCanvas("Other", -3f);
        _ui.Host.Step();
        // Kept so that the later frames can be compared with this very object.
        var list = _ui.DrawListOf(_canvas);

        Assert.Equal(_canvas.Transform.LocalToWorldMatrix, list.World);
        Assert.Equal((400f, 300f, 3, 5), (list.Width, list.Height, list.SortingOrder, list.Layer));
        Assert.Equal(2, _ui.Host.LastFrame.Canvases.Count);

        _ui.Host.Step(3);
        Assert.Same(list, _ui.DrawListOf(_canvas));
        // A list that is reused must not gather the same command again frame after frame.
        Assert.Single(list.Commands);

        other.GameObject.SetActive(false);
        _ui.Host.Step();
        // The inactive canvas is gone from the frame altogether, not present with an empty list.
        Assert.Equal([list], _ui.Host.LastFrame.Canvases);
    }

    [Fact]
    public void A_canvas_inside_another_draws_on_its_own_list()
    {
        UiScene.AddImage(_canvas.Transform, "Outer", 0, 0, 10, 10);
        var nested = UiScene.AddRect(_canvas.Transform, "Nested", 0, 0, 100, 100);
        var nestedCanvas = nested.AddComponent<Canvas>();
        // Differs from the 100 by 100 rect on the same object, so the canvas has a size of its
        // own.
        nestedCanvas.Size = new Vector2(50, 40);
        UiScene.AddImage(nested.Transform, "Inner", 0, 0, 50, 40);
        _ui.Host.Step();

        Assert.Single(_ui.DrawListOf(_canvas).Commands);
        var inner = Assert.Single(_ui.DrawListOf(nestedCanvas).Commands);
        // Coordinates start again at the nested canvas's corner, and its image does not show up in
        // the outer list.
        Assert.Equal(new Vector4(0, 0, 50, 40), inner.Rect);
    }
}

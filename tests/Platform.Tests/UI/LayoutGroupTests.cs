/*
 * Puts children of known preferred sizes into layout groups and fitters, steps the host and reads
 * back the rectangles that result. Group makes a layout group with a given rectangle and Sized
 * makes a child whose LayoutElement states its wishes; Width and Top read the outcome. The text
 * tests measure with the engine's own font metrics and compare those numbers with the laid out
 * panel or label. Changes after the first frame check that the layout is done again.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Layout groups and fitters, with texts measured by the fixed model (a letter half its size wide).</summary>
public sealed class LayoutGroupTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Canvas _canvas;

    public LayoutGroupTests() => _canvas = _ui.AddCanvas("Menu");

    public void Dispose() => _ui.Dispose();

    [Theory]
    // alignment, expand, spacing -> the three children's top y and their heights, and their left x (each 120 wide of 190)
    [InlineData(TextAlignment.UpperLeft, false, 0f, "10,40,70", "30,30,30", 5f)]
    [InlineData(TextAlignment.UpperLeft, false, 5f, "10,45,80", "30,30,30", 5f)]
    [InlineData(TextAlignment.MiddleCenter, false, 0f, "77.5,107.5,137.5", "30,30,30", 40f)]
    [InlineData(TextAlignment.LowerRight, false, 0f, "145,175,205", "30,30,30", 75f)]
    [InlineData(TextAlignment.UpperLeft, true, 0f, "10,85,160", "75,75,75", 5f)]
    public void A_vertical_group_stacks_its_children_inside_its_padding(TextAlignment alignment, bool expand, float spacing, string tops, string heights, float left)
    {
        // Padding leaves 190 by 225. Three rows of 30 take 90, so 135 is free: centred rows start
        // at 10 + 67.5 = 77.5 and lower ones at 10 + 135 = 145. Expanding gives each row a third
        // of it, 30 + 45 = 75. Across, 70 is free, which puts the left edge at 5, 40 or 75.
        var group = Group<VerticalLayoutGroup>(new CanvasRect(0, 0, 200, 245));
        group.Padding = new RectOffset(5, 5, 10, 10);
        group.ChildAlignment = alignment;
        group.ChildForceExpandHeight = expand;
        group.Spacing = spacing;
        var children = Enumerable.Range(0, 3).Select(i => Sized(group.GameObject, $"Row{i}", 120f, 30f)).ToArray();
        _ui.Host.Step();

        var rects = children.Select(c => c.GetComponent<RectTransform>()!.GetCanvasRect()).ToArray();
        Assert.Equal(tops, string.Join(",", rects.Select(r => r.Y)));
        Assert.Equal(heights, string.Join(",", rects.Select(r => r.Height)));
        // Expanding is switched on for the height only, so the width stays as preferred.
        Assert.All(rects, r => Assert.Equal(120f, r.Width));
        Assert.All(rects, r => Assert.Equal(left, r.X));
    }

    [Fact]
    public void Short_of_room_children_shrink_toward_their_least_size_and_room_over_goes_by_flexibility()
    {
        var group = Group<HorizontalLayoutGroup>(new CanvasRect(0, 0, 100, 20));
        var a = Sized(group.GameObject, "A", 60f, 20f, min: 20f);
        var b = Sized(group.GameObject, "B", 60f, 20f, min: 40f);
        _ui.Host.Step();
        // The least sizes take 20 + 40 = 60 of the 100. The 40 left over is shared by how far each
        // child is from its preferred size, 40 and 20, so each gets two thirds of that distance.
        Assert.Equal(20f + (40f * 2f / 3f), Width(a), 3);
        Assert.Equal(40f + (20f * 2f / 3f), Width(b), 3);

        // Now 160 - 120 = 40 is to spare and is split 1 to 3: 60 + 10 = 70 and 60 + 30 = 90.
        group.RectTransform.SizeDelta = new Vector2(160f, 20f);
        a.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;
        b.GetComponent<LayoutElement>()!.FlexibleWidth = 3f;
        _ui.Host.Step();
        Assert.Equal((70f, 90f), (Width(a), Width(b)));
    }

    [Fact]
    public void Ignored_and_inactive_children_take_no_room_and_switching_one_on_lays_the_group_out_again()
    {
        var group = Group<VerticalLayoutGroup>(new CanvasRect(0, 0, 100, 200));
        var first = Sized(group.GameObject, "First", 100f, 30f);
        var hidden = Sized(group.GameObject, "Hidden", 100f, 30f);
        var ignored = Sized(group.GameObject, "Ignored", 100f, 30f);
        ignored.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var last = Sized(group.GameObject, "Last", 100f, 30f);
        hidden.SetActive(false);
        _ui.Host.Step();
        // Only First takes up room above Last; the inactive and the ignored child add nothing.
        Assert.Equal(30f, Top(last));

        hidden.SetActive(true);
        _ui.Host.Step();
        // Hidden now counts with its 30, while the ignored child still does not.
        Assert.Equal(60f, Top(last));
        Assert.Equal(0f, Top(first));
    }

    [Fact]
    public void A_fitter_sizes_a_panel_to_its_wrapped_text_and_follows_the_text()
    {
        // The height of 10 is only a start, as the fitter replaces it.
        var panel = UiScene.AddRect(_canvas.Transform, "Panel", 0, 0, 100, 10);
        var group = panel.AddComponent<VerticalLayoutGroup>();
        group.Padding = RectOffset.All(5);
        panel.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = UILayout.Fill(panel, "Label").AddText("one two three", 10f, Color.White, TextAlignment.UpperLeft);
        label.WordWrap = true;
        _ui.Host.Step();

        // 90 units inside the padding: at size 10 the whole text fits on one line.
        var metrics = _ui.Host.Engine.Rendering.FontMetrics;
        Assert.True(TextLayout.Layout("one two three", 10f, float.PositiveInfinity, metrics).Width <= 90f);
        // One line of size 10 plus a padding of 5 above and below.
        Assert.Equal(20f, panel.GetComponent<RectTransform>()!.GetCanvasRect().Height);

        // At a size where "one two" fits the 90 units and the whole line does not, "three" goes below: two lines.
        var size = 20f;
        // The size is found by measuring, so the test relies on the metrics only through the two
        // width conditions.
        while (TextLayout.Layout("one two three", size, float.PositiveInfinity, metrics).Width <= 90f)
        {
            size += 2f;
        }

        // Guards the premise: if "one two" did not fit either, the text would break elsewhere and
        // the checks below would mean nothing.
        Assert.True(TextLayout.Layout("one two", size, float.PositiveInfinity, metrics).Width <= 90f, $"size {size}");
        label.FontSize = size;
        _ui.Host.Step();

        // The command carries the wrapped text, with a line break in place of the space.
        Assert.Equal("one two\nthree", _ui.DrawListOf(_canvas).Commands.Single(c => c.Kind == UiDrawKind.Text).Text);
        // Padding of 10, one line advance from the first line to the second, and the height of the
        // last line itself.
        Assert.Equal(10f + (size * TextLayout.LineAdvance) + size, panel.GetComponent<RectTransform>()!.GetCanvasRect().Height, 3);
        Assert.Equal(2, label.LineCount);
    }

    [Fact]
    public void A_horizontal_fitter_takes_the_unwrapped_width_of_a_text()
    {
        var label = UiScene.AddRect(_canvas.Transform, "Label", 0, 0, 10, 10).AddText("abcd", 10f, Color.White);
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        _ui.Host.Step();

        var width = TextLayout.Layout("abcd", 10f, float.PositiveInfinity, _ui.Host.Engine.Rendering.FontMetrics).Width;
        // Keeps the width plausible, so that the equalities below cannot be met by a measurement
        // of zero.
        Assert.InRange(width, 15f, 30f);
        // The label starts 10 wide, less than the text needs, and has to grow to the measured
        // width; one line is as high as its font size.
        Assert.Equal((width, 10f), (label.RectTransform.GetCanvasRect().Width, label.RectTransform.GetCanvasRect().Height));
        Assert.Equal(width, label.PreferredWidth);
    }

    /// <summary>
    /// The object is named after the group type, and the rectangle is given from the canvas's top
    /// left.
    /// </summary>
    private T Group<T>(CanvasRect rect)
        where T : LayoutGroup, new()
        => UiScene.AddRect(_canvas.Transform, typeof(T).Name, rect.X, rect.Y, rect.Width, rect.Height).AddComponent<T>();

    private static GameObject Sized(GameObject parent, string name, float width, float height, float min = -1f)
    {
        // Starts at 1 by 1, so a larger size seen later must have come from the group.
        var go = UiScene.AddRect(parent.Transform, name, 0, 0, 1, 1);
        go.AddComponent<Image>();
        var element = go.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = height;
        element.MinWidth = min;
        return go;
    }

    /// <summary>
    /// Valid only after a step, and only for objects with a RectTransform, as Sized makes them.
    /// </summary>
    private static float Width(GameObject go) => go.GetComponent<RectTransform>()!.GetCanvasRect().Width;

    private static float Top(GameObject go) => go.GetComponent<RectTransform>()!.GetCanvasRect().Y;
}

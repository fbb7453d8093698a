/*
 * Checks which graphic a ray hits: within one canvas, between canvases, and through groups or
 * controls that are switched off. Most tests build overlapping graphics, aim the mouse at a canvas
 * position, step once and compare the hovered object; one calls the raycaster directly with its
 * own ray. Canvases measure 400 by 300 units with y running downwards, and the camera looks along
 * negative Z, so a smaller z is farther away.
 */
using Platform.Engine;
using Platform.UI;
using R3;

namespace Platform.Tests.UI;

public sealed class RaycastTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Within_a_canvas_the_graphic_drawn_last_wins()
    {
        var canvas = _ui.AddCanvas("Menu");
        var first = UiScene.AddImage(canvas.Transform, "First", 100, 100, 100, 100).GameObject;
        var second = UiScene.AddImage(canvas.Transform, "Second", 150, 100, 100, 100).GameObject;
        var child = UiScene.AddImage(first.Transform, "Child", 0, 0, 20, 20).GameObject;

        // First covers x 100 to 200 and Second 150 to 250, so 175 lies in both and the later
        // sibling wins, while 125 lies in First alone. Child wins over First because children are
        // drawn after their parent.
        Assert.Equal(second, HoverAt(canvas, 175, 150));
        Assert.Equal(first, HoverAt(canvas, 125, 150));
        Assert.Equal(child, HoverAt(canvas, 110, 110));

        // Moving Second to the front of the sibling list makes it the one drawn earlier, which
        // hands the shared strip to First.
        second.Transform.SetAsFirstSibling();
        Assert.Equal(first, HoverAt(canvas, 175, 150));
    }

    /// <summary>
    /// Both missing points lie inside a graphic but outside the canvas: 420 is within Wide, which
    /// runs to x 500, and y -10 is within Below, which starts at -50.
    /// </summary>
    [Theory]
    [InlineData(390f, 150f, true)]
    [InlineData(420f, 150f, false)]
    [InlineData(100f, -10f, false)]
    public void A_graphic_running_past_its_canvas_is_hit_only_where_the_canvas_shows_it(float x, float y, bool hit)
    {
        var canvas = _ui.AddCanvas("Menu");
        var wide = UiScene.AddImage(canvas.Transform, "Wide", 300, -50, 200, 300).GameObject;
        var below = UiScene.AddImage(canvas.Transform, "Below", 50, -50, 100, 100).GameObject;

        var hovered = HoverAt(canvas, x, y);

        Assert.Equal(hit, hovered is not null);
        Assert.True(hovered is null || hovered == wide || hovered == below);
    }

    /// <summary>
    /// The first two rows share a plane, so the order decides. In the last two the farther canvas
    /// has order 5 against 0 and still loses, so distance comes first.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0, -2f, 1, "Back")]
    [InlineData(-2f, 1, -2f, 0, "Front")]
    [InlineData(-2f, 0, -3f, 5, "Front")]
    [InlineData(-3f, 5, -2f, 0, "Back")]
    public void Between_canvases_the_nearer_wins_and_in_one_plane_the_higher_sorting_order(
        float frontZ, int frontOrder, float backZ, int backOrder, string expected)
    {
        // "Front" is enabled first, so only the rules, not the order of enabling, can put it on top.
        var front = _ui.AddCanvas("FrontCanvas", frontZ, frontOrder);
        var frontBox = UiScene.AddImage(front.Transform, "Front", 0, 0, 400, 300).GameObject;
        var back = _ui.AddCanvas("BackCanvas", backZ, backOrder);
        var backBox = UiScene.AddImage(back.Transform, "Back", 0, 0, 400, 300).GameObject;

        // The centre of either canvas lies on the camera's axis.
        var hovered = HoverAt(front, 200, 150);

        Assert.Equal(expected, hovered?.Name);
        Assert.Contains(hovered, new[] { frontBox, backBox });
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    [InlineData(90f, false)]
    public void A_canvas_is_hit_only_from_its_front(float yaw, bool hit)
    {
        var canvas = _ui.AddCanvas("Menu", yaw: yaw);
        var box = UiScene.AddImage(canvas.Transform, "Box", 0, 0, 400, 300).GameObject;
        // The mouse stays at one position for every row. The row with yaw 0 shows that this
        // position meets the canvas, so the misses at 90 and 180 degrees come from the turn alone.
        _ui.Host.Input.MoveMouse(640, 360);
        _ui.Host.Step();

        Assert.Equal(hit ? box : null, _ui.Hovered);
    }

    [Fact]
    public void A_canvas_behind_the_camera_is_not_hit()
    {
        // Turned by 180 degrees at z 2, the canvas has its front towards the camera. Only its
        // place behind the camera is left to explain the miss.
        var canvas = _ui.AddCanvas("Menu", z: 2f, yaw: 180f);
        UiScene.AddImage(canvas.Transform, "Box", 0, 0, 400, 300);
        _ui.Host.Input.MoveMouse(640, 360);
        _ui.Host.Step();

        Assert.Null(_ui.Hovered);
    }

    /// <summary>
    /// Rays reach Top only if each group that counts for it blocks them. Once the inner group
    /// ignores its parents the outer setting drops out, so the fourth row gives Top although the
    /// outer group is off. The last row still gives Bottom, because the inner group's own setting
    /// applies.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "Top")]
    [InlineData(false, true, false, "Bottom")]
    [InlineData(true, false, false, "Bottom")]
    [InlineData(false, true, true, "Top")]
    [InlineData(false, false, true, "Bottom")]
    public void Canvas_groups_let_rays_through_unless_a_lower_group_ignores_them(
        bool outerBlocks, bool innerBlocks, bool innerIgnoresParents, string expected)
    {
        var canvas = _ui.AddCanvas("Menu");
        UiScene.AddImage(canvas.Transform, "Bottom", 0, 0, 400, 300);
        var outer = new GameObject("Outer", canvas.Transform);
        outer.AddComponent<CanvasGroup>().BlocksRaycasts = outerBlocks;
        var inner = new GameObject("Inner", outer.Transform);
        var group = inner.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = innerBlocks;
        group.IgnoreParentGroups = innerIgnoresParents;
        UiScene.AddImage(inner.Transform, "Top", 100, 100, 100, 100);

        Assert.Equal(expected, HoverAt(canvas, 150, 150)?.Name);
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_or_not_active_let_rays_through()
    {
        var canvas = _ui.AddCanvas("Menu");
        var bottom = UiScene.AddImage(canvas.Transform, "Bottom", 0, 0, 400, 300).GameObject;
        // Each of these covers Bottom completely and comes later in drawing order, so any one of
        // them taking the ray would hide Bottom. The label keeps its default settings, which shows
        // that a text is no raycast target unless told to be.
        UiScene.AddRect(canvas.Transform, "Label", 0, 0, 400, 300).AddComponent<Text>().Content = "Start";
        UiScene.AddImage(canvas.Transform, "Overlay", 0, 0, 400, 300).RaycastTarget = false;
        UiScene.AddImage(canvas.Transform, "Hidden", 0, 0, 400, 300).GameObject.SetActive(false);
        UiScene.AddImage(canvas.Transform, "Off", 0, 0, 400, 300).Enabled = false;

        Assert.Equal(bottom, HoverAt(canvas, 200, 150));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void A_button_that_is_not_interactable_does_not_click_but_still_blocks_the_one_behind(string switchedOffBy)
    {
        var canvas = _ui.AddCanvas("Menu");
        var behind = UiScene.AddImage(canvas.Transform, "Behind", 0, 0, 400, 300).GameObject.AddComponent<Button>();
        var panel = new GameObject("Panel", canvas.Transform);
        var front = UiScene.AddImage(panel.Transform, "Front", 100, 100, 100, 100).GameObject.AddComponent<Button>();
        if (switchedOffBy == "button")
        {
            front.Interactable = false;
        }
        else
        {
            panel.AddComponent<CanvasGroup>().Interactable = false;
        }

        var clicks = new List<string>();
        using var a = behind.OnClick.Subscribe(_ => clicks.Add("behind"));
        using var b = front.OnClick.Subscribe(_ => clicks.Add("front"));

        _ui.PointAt(canvas, 150, 150);
        _ui.Host.Input.Click();
        _ui.Host.Step(2);

        // Neither button reports a click: Front is disabled, yet it still takes the ray, so Behind
        // never sees the press.
        Assert.Empty(clicks);
        Assert.Same(front.GameObject, _ui.Hovered);
        Assert.Equal(SelectionState.Disabled, front.State);

        front.Interactable = true;
        // In the "button" row Panel has no group, and the null-conditional assignment then does
        // nothing.
        panel.GetComponent<CanvasGroup>()?.Interactable = true;
        _ui.Host.Input.Click();
        _ui.Host.Step(2);
        Assert.Equal(["front"], clicks);
    }

    [Fact]
    public void The_raycaster_answers_for_any_ray_with_distance_and_positions()
    {
        var canvas = _ui.AddCanvas("Menu");
        var box = UiScene.AddImage(canvas.Transform, "Box", 0, 0, 400, 300);
        _ui.Host.Step();

        // The ray starts at z 1 and meets the canvas at z -2, hence the distance of 3. Half a unit
        // right of the centre is 100 canvas units, giving x 300; a quarter unit up is 50 units,
        // giving y 100.
        Assert.True(_ui.System.Raycaster.Raycast(new Ray(new(0.5f, 0.25f, 1f), new(0, 0, -1)), out var hit));
        Assert.Same(box, hit.Graphic);
        Assert.Equal(3f, hit.Distance, 1e-4f);
        Assert.Equal(300f, hit.CanvasPosition.X, 0.01f);
        Assert.Equal(100f, hit.CanvasPosition.Y, 0.01f);
        // The same plane lies behind this ray's start, so it must not count as a hit.
        Assert.False(_ui.System.Raycaster.Raycast(new Ray(new(0f, 0f, 1f), new(0, 0, 1)), out _));
    }

    private GameObject? HoverAt(Canvas canvas, float x, float y)
    {
        _ui.PointAt(canvas, x, y);
        _ui.Host.Step();
        return _ui.Hovered;
    }
}

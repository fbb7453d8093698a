/*
 * Checks what a canvas puts in its draw list for masked and filled images, and which object the
 * pointer finds under masks and overlay canvases. xUnit builds a new instance for each test case,
 * so every case starts with its own scene and an empty "Menu" canvas, and Dispose tears that scene
 * down. The tests build graphics, step the host, and only then read the draw commands or the
 * hovered object.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class MaskAndFillTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Canvas _canvas;

    public MaskAndFillTests() => _canvas = _ui.AddCanvas("Menu");

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_mask_clips_what_is_below_it_nested_masks_clip_to_both_and_wholly_hidden_graphics_are_left_out()
    {
        // Positions are relative to the parent, while clips come out in canvas coordinates. Inner
        // starts at 50 + 60 = 110 and would reach 210, but Panel ends at 150, so Deep gets a clip
        // 40 wide. Outside starts at y 350, below Panel's end at 150, and yields no command.
        var panel = UiScene.AddRect(_canvas.Transform, "Panel", 50, 50, 100, 100);
        panel.AddComponent<RectMask>();
        var inside = UiScene.AddImage(panel.Transform, "Inside", 10, 10, 200, 20);
        var inner = UiScene.AddRect(panel.Transform, "Inner", 60, 0, 100, 100);
        inner.AddComponent<RectMask>();
        UiScene.AddImage(inner.Transform, "Deep", 0, 0, 100, 100);
        UiScene.AddImage(panel.Transform, "Outside", 0, 300, 10, 10);
        UiScene.AddImage(_canvas.Transform, "Free", 0, 0, 10, 10);
        _ui.Host.Step();

        var commands = _ui.DrawListOf(_canvas).Commands;
        Assert.Equal(
            [(true, new Vector4(50, 50, 100, 100)), (true, new Vector4(110, 50, 40, 100)), (false, Vector4.Zero)],
            commands.Select(c => (c.HasClip, c.Clip)));
        Assert.Equal(new Vector4(60, 60, 200, 20), commands[0].Rect);

        // The part of "Inside" past the mask is not there to point at; "Free" below it is.
        Assert.Equal(inside.GameObject, HoverAt(100, 70));
        Assert.Null(HoverAt(180, 70));

        panel.GetComponent<RectMask>()!.Enabled = false;
        _ui.Host.Step();
        // With Panel's mask off, Inside runs on to x 260. The probe at 230 also stays clear of
        // Deep, which is drawn later and covers 110 to 210.
        Assert.Equal(inside.GameObject, HoverAt(230, 70));
    }

    /// <summary>
    /// An origin on the wrong axis falls back instead of failing: Top becomes Left for a horizontal
    /// fill, and Left becomes Bottom for a vertical one. A radial fill keeps either.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, FillOrigin.Left)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, FillOrigin.Right)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Top, FillOrigin.Left)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, FillOrigin.Top)]
    [InlineData(FillMethod.Vertical, FillOrigin.Left, FillOrigin.Bottom)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, FillOrigin.Top)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, FillOrigin.Left)]
    public void A_fill_draws_with_its_method_and_an_origin_the_method_can_use(FillMethod method, FillOrigin origin, FillOrigin drawn)
    {
        var image = UiScene.AddImage(_canvas.Transform, "Gauge", 0, 0, 40, 40);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = false;
        image.FillAmount = 0.4f;
        _ui.Host.Step();

        var command = Assert.Single(_ui.DrawListOf(_canvas).Commands);
        Assert.Equal((method, drawn, false, 0.4f), (command.FillMethod, command.FillOrigin, command.FillClockwise, command.FillAmount));
    }

    [Fact]
    public void An_overlay_canvas_wins_rays_over_a_nearer_world_canvas_and_among_overlays_the_higher_order_wins()
    {
        var wall = _canvas;
        UiScene.AddImage(wall.Transform, "Wall", 0, 0, 400, 300);
        var dialog = _ui.AddCanvas("Dialog", z: -4f, sortingOrder: 0);
        dialog.Overlay = true;
        UiScene.AddImage(dialog.Transform, "DialogPanel", 0, 0, 400, 300);
        Assert.Equal("DialogPanel", HoverAt(200, 150)?.Name);

        // Blinder is the nearest of the three canvases, yet its order of -5 loses to Dialog's 0,
        // so distance does not decide between overlays.
        var blinder = _ui.AddCanvas("Blinder", z: -1f, sortingOrder: -5);
        blinder.Overlay = true;
        UiScene.AddImage(blinder.Transform, "BlinderPanel", 0, 0, 400, 300);
        Assert.Equal("DialogPanel", HoverAt(200, 150)?.Name);
        Assert.True(_ui.DrawListOf(dialog).Overlay);
        Assert.False(_ui.DrawListOf(wall).Overlay);
    }

    /// <summary>
    /// The step is what turns the new pointer position into a hover result.
    /// </summary>
    private GameObject? HoverAt(float x, float y)
    {
        _ui.PointAt(_canvas, x, y);
        _ui.Host.Step();
        return _ui.Hovered;
    }
}

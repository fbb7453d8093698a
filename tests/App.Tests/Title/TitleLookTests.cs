/*
 * Checks the colours of the title's buttons and toggles as their state changes. Controls are made
 * through TitleUi, then driven by the simulated mouse or by setting the toggle's value, and their
 * colours are read after the host has stepped. Hover finds where a control lies on the screen, so
 * the tests need no pixel positions of their own.
 */
using System.Numerics;
using App.Scenes.Title;
using App.Scenes.Title.Layout;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Title;

/// <summary>The title's controls stay readable: a lit control is the accent colour with dark text on it.</summary>
public sealed class TitleLookTests : IDisposable
{
    private readonly TitleUiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_button_under_the_pointer_turns_to_the_accent_with_dark_text_and_back_when_left()
    {
        var button = _rig.Host.Run(() => TitleUi.Button(_rig.Canvas, "Button", () => "Continue", new Vector2(0f, 100f), new Vector2(300f, 60f)));
        var label = button.GetComponentInChildren<Text>()!;
        var image = button.GetComponent<Image>()!;
        _rig.Host.Step();
        // Color multiplied by Tint is the colour that is compared, so the test holds whichever of
        // the two carries the change.
        var rest = (image.Color * image.Tint, label.Color);
        Assert.Equal((TitleUi.ButtonColor, TitleUi.TextColor), rest);

        Hover(button);
        Assert.Equal((TitleUi.AccentColor, TitleUi.SelectedTextColor), (image.Color * image.Tint, label.Color));

        // Near the corner of the screen, well away from the button, so the pointer leaves it.
        _rig.Host.Input.MoveMouse(5f, 5f);
        _rig.Host.Step(2);
        Assert.Equal(rest, (image.Color * image.Tint, label.Color));
    }

    [Fact]
    public void A_toggle_that_is_on_shows_dark_text_on_its_accent_mark()
    {
        var toggle = _rig.Host.Run(() => TitleUi.Toggle(_rig.Canvas, "English", () => "English", new Vector2(0f, -100f), new Vector2(300f, 60f), group: null));
        var label = toggle.GetComponentInChildren<Text>()!;
        _rig.Host.Step();
        Assert.Equal(TitleUi.TextColor, label.Color);

        // Sets the value directly, without a click or the pointer over the toggle, so the dark
        // text can only come from its being on.
        _rig.Host.Run(() => toggle.IsOn.Value = true);
        _rig.Host.Step();

        Assert.Equal(TitleUi.SelectedTextColor, label.Color);
        Assert.Equal(TitleUi.AccentColor, toggle.Checkmark!.Color);
    }

    private void Hover(Selectable control)
    {
        // Converts the control's centre from canvas to world to screen coordinates, since the
        // mouse is placed in screen pixels. The main camera must exist for this.
        var screen = _rig.Host.Run(() =>
        {
            var rect = control.GetComponent<RectTransform>()!.GetCanvasRect();
            var canvas = control.GetComponentInParent<Canvas>()!;
            return _rig.Host.Engine.Rendering.MainCamera!.WorldToScreenPoint(canvas.CanvasToWorld(rect.Center));
        });
        _rig.Host.Input.MoveMouse(screen.X, screen.Y);
        _rig.Host.Step(2);
    }
}

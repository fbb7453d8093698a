using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Core;

/// <summary>Mouse presses on world-space buttons, as a player makes them.</summary>
internal static class UiPointer
{
    /// <summary>Aims the mouse at the button's centre through <paramref name="camera"/>, then presses and releases it over two frames.</summary>
    public static void Press(GameHost host, Camera camera, Canvas canvas, Button button)
    {
        var center = button.RectTransform.GetCanvasRect().Center;
        var screen = camera.WorldToScreenPoint(canvas.CanvasToWorld(center));
        host.Input.MoveMouse(screen.X, screen.Y);
        host.Step();

        // A player's presses on different buttons are further apart than a double click.
        host.StepSeconds(host.Engine.GetUISystem().Mouse.DoublePressSeconds);
        host.Input.PressMouse();
        host.Step();
        host.Input.ReleaseMouse();
        host.Step();
    }
}

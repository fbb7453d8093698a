using System.Numerics;
using Platform.Engine;
using Platform.UI;
using Platform.XR;

namespace ScriptedPlayer;

/// <summary>Where the mouse goes to look at a thing: the view turned toward a point, the pointer onto a button as drawn.</summary>
public static class MouseLook
{
    /// <summary>
    /// The pointer's move, at most <paramref name="maxPixels"/> each way as a hand moves it in a frame, that turns the view
    /// toward <paramref name="point"/> by the desktop binds; and whether the point is already within
    /// <paramref name="degrees"/> of the screen's centre.
    /// </summary>
    public static (Vector2 Pixels, bool Within) Toward(Engine engine, Vector3 point, float degrees, float maxPixels)
    {
        var camera = engine.Rendering.MainCamera ?? throw new InvalidOperationException("There is no main camera.");
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var to = point - eye;
        var yawError = SignedYaw(forward, to);
        var pitchError = (MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) - MathF.Atan2(forward.Y, new Vector2(forward.X, forward.Z).Length())) * 180f / MathF.PI;
        var perPixel = engine.GetDesktopHeadset().Binds.LookDegreesPerPixel;

        // The mouse to the right turns the view right; up looks up (the pointer's y grows downward).
        var dx = Math.Clamp(yawError / perPixel, -maxPixels, maxPixels);
        var dy = Math.Clamp(-pitchError / perPixel, -maxPixels, maxPixels);
        return (new Vector2(dx, dy), MathF.Abs(yawError) < degrees && MathF.Abs(pitchError) < degrees);
    }

    /// <summary>Where the middle of <paramref name="target"/>, on a canvas in the world, is drawn, in window pixels.</summary>
    public static Vector2 ScreenPoint(Engine engine, Component target)
    {
        var canvas = target.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{target.GameObject.Name}' is on no canvas.");
        var rect = target.GetComponent<RectTransform>()!.GetCanvasRect();
        var camera = engine.Rendering.MainCamera ?? throw new InvalidOperationException("There is no main camera.");
        var screen = camera.WorldToScreenPoint(canvas.CanvasToWorld(rect.Center));
        return new Vector2(screen.X, screen.Y);
    }

    // Degrees to turn right (clockwise seen from above) to face along 'to'.
    private static float SignedYaw(Vector3 forward, Vector3 to)
    {
        var a = MathF.Atan2(forward.X, -forward.Z);
        var b = MathF.Atan2(to.X, -to.Z);
        var d = (b - a) * 180f / MathF.PI;
        return ((d + 540f) % 360f) - 180f;
    }
}

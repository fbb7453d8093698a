using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Systems.Boot;

/// <summary>Small layout helpers of the boot scenes' screens: a camera with a canvas filling its view, and text and bars on it.</summary>
internal static class BootLayout
{
    public static readonly Vector2 CanvasSize = new(1280f, 720f);

    /// <summary>How far in front of its camera a boot canvas stands, in metres.</summary>
    public const float CanvasDistance = 2f;

    /// <summary>A canvas of <see cref="CanvasSize"/> under <paramref name="parent"/>, filling the view of a camera at the parent's origin.</summary>
    public static Canvas ViewCanvas(GameObject parent, string name, float fieldOfView, int sortingOrder = 0)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -CanvasDistance);
        var height = 2f * CanvasDistance * MathF.Tan(fieldOfView * MathF.PI / 360f);
        go.Transform.LocalScale = new Vector3(height / CanvasSize.Y);
        var canvas = go.AddComponent<Canvas>();
        canvas.Size = CanvasSize;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A centred line of text across the canvas at height <paramref name="y"/> from the centre.</summary>
    public static Text Line(GameObject parent, string name, string content, float fontSize, float y, Color color)
        => UILayout.Child(parent, name, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, y), new Vector2(0f, fontSize * 1.6f))
            .AddText(content, fontSize, color);

    /// <summary>A bar of <paramref name="width"/> at height <paramref name="y"/>: its track and its fill, filled from the left.</summary>
    public static Image Bar(GameObject parent, string name, float width, float y, Color track, Color fill)
    {
        var root = UILayout.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(width, 14f));
        root.AddComponent<Image>().Color = track;
        var fillObject = UILayout.Fill(root, name + " Fill");
        var image = fillObject.AddComponent<Image>();
        image.Color = fill;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>The boot screens' sky: night, with a faint band of deep blue along the horizon behind the logos.</summary>
    public static readonly SkyLook NightSky = new(new Color(0.008f, 0.01f, 0.025f), new Color(0.1f, 0.085f, 0.17f), new Color(0.01f, 0.01f, 0.018f), SunGlow: 0f);

    /// <summary>Gives the boot screen built on <paramref name="go"/> the night sky, a haze that takes the floor into it, and the ambient light.</summary>
    public static void NightLook(GameObject go)
    {
        var look = go.AddComponent<SceneRenderSettings>().Settings;
        look.Sky = NightSky;
        look.AmbientColor = new Color(0.3f, 0.3f, 0.38f);
        look.Fog = true;
        look.FogDensity = 0.06f;
        look.FogColor = NightSky.Horizon;
    }

    /// <summary>A camera at the object's origin looking along −Z, on black.</summary>
    public static Camera Camera(GameObject go, float depth)
    {
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.Depth = depth;
        return camera;
    }
}

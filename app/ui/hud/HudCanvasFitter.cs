using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace App.UI.HUD;

/// <summary>
/// Keeps the HUD's canvas filling the main camera's view at its distance from the head: the canvas is a fixed number
/// of units tall and as wide as the window's aspect asks, refitted when the window changes. The places pinned with
/// <see cref="HudCanvasAnchor"/> follow the canvas's edges.
/// </summary>
public sealed class HudCanvasFitter : Behaviour
{
    /// <summary>The canvas's height in canvas units: a unit is a pixel at 720 lines.</summary>
    public const float DesignHeight = 720f;

    private Vector2 _fittedSize = new(-1f, -1f);

    public Canvas? Canvas { get; set; }

    /// <summary>Fits now; it also does so every frame before drawing.</summary>
    public void Fit()
    {
        if (Canvas is not { IsDestroyed: false } canvas || Engine.Rendering.MainCamera is not { } camera)
        {
            return;
        }

        var window = Engine.Backend.Window;
        if (window.Width <= 0 || window.Height <= 0)
        {
            return;
        }

        var size = new Vector2(MathF.Round(DesignHeight * window.Width / window.Height), DesignHeight);
        if (size != _fittedSize)
        {
            _fittedSize = size;
            canvas.Size = size;
            foreach (var anchor in canvas.GetComponentsInChildren<HudCanvasAnchor>(includeInactive: true))
            {
                anchor.Apply(size);
            }
        }

        var transform = canvas.Transform;
        var distance = MathF.Abs(transform.LocalPosition.Z);
        var parentScale = transform.Parent?.LossyScale.X ?? 1f;
        if (!(distance > 0f) || !(parentScale > 0f))
        {
            return;
        }

        var unit = 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / DesignHeight;
        var scale = new Vector3(unit / parentScale);
        if (Vector3.DistanceSquared(transform.LocalScale, scale) > 1e-14f)
        {
            transform.LocalScale = scale;
        }
    }

    protected override void LateUpdate() => Fit();
}

/// <summary>
/// Pins a plain object below the HUD's canvas to a point of the canvas (0 to 1 across and up) plus an offset in canvas
/// units, for what the canvas places by transform (the toasts, which move and shrink) rather than by rect.
/// </summary>
public sealed class HudCanvasAnchor : Behaviour
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }

    /// <summary>Places the object for a canvas of <paramref name="canvasSize"/>, whose origin is its centre.</summary>
    public void Apply(Vector2 canvasSize)
    {
        var local = ((Anchor - new Vector2(0.5f)) * canvasSize) + Offset;
        Transform.LocalPosition = new Vector3(local, 0f);
    }
}

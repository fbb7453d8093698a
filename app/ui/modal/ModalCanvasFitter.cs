using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace App.UI.Modals;

/// <summary>
/// Scales a modal layer's canvas so that its whole design size fits the main camera's view at the distance it stands
/// from the camera, whatever the window's aspect, and fits it again when the window is resized. At a scene anchor the
/// canvas keeps a fixed size in the world instead.
/// </summary>
public sealed class ModalCanvasFitter : Behaviour
{
    /// <summary>The share of the narrower side of the view the canvas fills.</summary>
    public const float ViewShare = 0.92f;

    /// <summary>World metres per canvas unit of a layer shown at a scene anchor.</summary>
    public const float AnchoredUnitSize = 0.0012f;

    public Canvas? Canvas { get; set; }

    public TargetDirectionPositioner? Positioner { get; set; }

    /// <summary>Fits the canvas now; it also does so every frame before drawing.</summary>
    public void Fit()
    {
        if (Canvas is not { IsDestroyed: false } canvas)
        {
            return;
        }

        var transform = canvas.Transform;
        var parentScale = transform.Parent?.LossyScale.X ?? 1f;
        var unit = Positioner is { IsOnModalTarget: false } ? AnchoredUnitSize : FittedUnitSize(canvas);
        if (unit is not { } size || !(parentScale > 0f))
        {
            return;
        }

        var scale = new Vector3(size / parentScale);
        if (Vector3.DistanceSquared(transform.LocalScale, scale) > 1e-14f)
        {
            transform.LocalScale = scale;
        }
    }

    protected override void LateUpdate() => Fit();

    // World units per canvas unit that fit the design size into the view at the canvas's depth; none without a camera in front.
    private float? FittedUnitSize(Canvas canvas)
    {
        var camera = Engine.Rendering.MainCamera;
        var window = Engine.Backend.Window;
        var size = canvas.Size;
        if (camera is null || window.Width <= 0 || window.Height <= 0 || size.X <= 0f || size.Y <= 0f)
        {
            return null;
        }

        var depth = Vector3.Dot(canvas.Transform.Position - camera.Transform.Position, camera.Transform.Forward);
        if (!(depth > camera.NearClipPlane))
        {
            return null;
        }

        var viewHeight = 2f * depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var viewWidth = viewHeight * window.Width / window.Height;
        return ViewShare * MathF.Min(viewHeight / size.Y, viewWidth / size.X);
    }
}

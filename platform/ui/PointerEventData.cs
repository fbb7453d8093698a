using System.Numerics;
using Platform.Engine;
using Platform.Input;

namespace Platform.UI;

/// <summary>The state of one pointer, handed to every pointer event. One object per pointer, reused from frame to frame.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>The button this pointer's press stands for.</summary>
    public MouseButton Button { get; internal set; }

    public Ray Ray { get; internal set; }

    /// <summary>The canvas of <see cref="CanvasPosition"/>: the hit canvas, or during a drag the dragged object's canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Where the ray met <see cref="Canvas"/>, in world space.</summary>
    public Vector3 WorldPosition { get; internal set; }

    /// <summary>Where the ray met <see cref="Canvas"/>, in canvas coordinates (y down from the top-left).</summary>
    public Vector2 CanvasPosition { get; internal set; }

    /// <summary>From the ray's origin to <see cref="WorldPosition"/>.</summary>
    public float Distance { get; internal set; }

    /// <summary>The object of the graphic under the pointer now, if any.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the press, from the down until the up and click.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>1 for a single press; one more for each press of the same object in quick succession.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>The object that receives drags while the pointer is held.</summary>
    public GameObject? PointerDrag { get; internal set; }

    internal void SetHit(in UIRaycastHit hit)
    {
        Canvas = hit.Canvas;
        WorldPosition = hit.WorldPosition;
        CanvasPosition = hit.CanvasPosition;
        Distance = hit.Distance;
    }

    internal void ClearHit()
    {
        Canvas = null;
        WorldPosition = default;
        CanvasPosition = default;
        Distance = 0f;
    }
}

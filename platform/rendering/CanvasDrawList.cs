using System.Numerics;

namespace Platform.Rendering;

public enum UiDrawKind
{
    /// <summary>A filled rectangle (optionally textured, optionally filled only in part).</summary>
    Quad,
    Text,
}

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// One thing a canvas draws, in canvas units: origin at the canvas's top-left corner, x to the right, y downwards.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>x, y of the top-left corner, then width and height.</summary>
    public Vector4 Rect;

    /// <summary>Colour with the canvas groups' alpha already applied.</summary>
    public Color Color;

    /// <summary>Texture address for a quad, or null for a plain colour.</summary>
    public string? Texture;

    /// <summary>Horizontal fill from the left, 0 to 1 (1 for a whole quad).</summary>
    public float FillAmount;

    public string? Text;
    public float FontSize;
    public TextAlignment Alignment;
}

/// <summary>
/// A world-space canvas for the frame. Its plane is the canvas transform's local XY plane, readable from a viewer looking
/// along the canvas's forward (−Z): canvas point (x, y) sits at local ((x − Width/2)·Scale, (Height/2 − y)·Scale, 0),
/// where Scale is world units per canvas unit (the transform's scale is already in <see cref="World"/>).
/// </summary>
public sealed class CanvasDrawList
{
    public Matrix4x4 World;
    public float Width;
    public float Height;
    public int SortingOrder;
    public int Layer;
    public readonly List<UiDrawCommand> Commands = new();

    public void Clear() => Commands.Clear();
}

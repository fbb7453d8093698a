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

    /// <summary>The text as shown: with rich text, its tags already taken out.</summary>
    public string? Text;

    public float FontSize;
    public TextAlignment Alignment;

    /// <summary>The styled runs of a rich text, in order; null for a plain text, drawn in <see cref="Color"/> and <see cref="FontSize"/>.</summary>
    public IReadOnlyList<TextRun>? Runs;
}

/// <summary>A stretch of rich text drawn in one style; its text keeps its line breaks.</summary>
/// <param name="FontSize">In canvas units.</param>
/// <param name="Color">The colour a tag asked for, or null for the text's own.</param>
public readonly record struct TextRun(string Text, float FontSize, Color? Color = null, bool Bold = false)
{
    /// <summary>The colour to draw with: the run's own, faded as the text is faded, or else the text's.</summary>
    public Color ColorOn(Color textColor) => Color is { } c ? c with { A = c.A * textColor.A } : textColor;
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

using System.Numerics;

namespace Platform.Rendering;

public enum UiDrawKind
{
    /// <summary>A filled rectangle (optionally textured, optionally filled only in part).</summary>
    Quad,
    Text,
}

/// <summary>How an image shows less than all of itself as its fill amount falls below 1.</summary>
public enum FillMethod
{
    /// <summary>Filled from the left edge (or the right, with <see cref="FillOrigin.Right"/>).</summary>
    Horizontal,

    /// <summary>Filled from the bottom edge (or the top, with <see cref="FillOrigin.Top"/>).</summary>
    Vertical,

    /// <summary>A pie around the centre, starting at the origin's edge and turning clockwise or not.</summary>
    Radial360,
}

/// <summary>Where a fill starts: an edge for the straight fills; for the radial fill, the edge whose middle the pie starts at.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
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

    /// <summary>How much of the quad is filled, 0 to 1 (1 for a whole quad), as <see cref="FillMethod"/> says.</summary>
    public float FillAmount;

    public FillMethod FillMethod;

    public FillOrigin FillOrigin;

    /// <summary>For a radial fill: whether the pie grows clockwise as seen on the canvas.</summary>
    public bool FillClockwise;

    /// <summary>For a quad filled from an edge: its opacity row by row on top of <see cref="Color"/>; null for even.</summary>
    public VerticalFade? Fade;

    /// <summary>When set, nothing of the command is drawn outside <see cref="Clip"/> (a mask above it).</summary>
    public bool HasClip;

    /// <summary>x, y of the top-left corner, then width and height, in canvas units.</summary>
    public Vector4 Clip;

    /// <summary>The text as shown: with rich text, its tags already taken out.</summary>
    public string? Text;

    public float FontSize;
    public TextAlignment Alignment;

    /// <summary>The styled runs of a rich text, in order; null for a plain text, drawn in <see cref="Color"/> and <see cref="FontSize"/>.</summary>
    public IReadOnlyList<TextRun>? Runs;

    /// <summary>
    /// When set, the text is drawn character by character at these places (its lines aligned in <see cref="Rect"/>),
    /// as <see cref="CharacterLook"/> shows them, and only lines <see cref="FirstLine"/> to
    /// <see cref="FirstLine"/> + <see cref="LineCount"/> − 1 (a page); else from <see cref="Runs"/> or <see cref="Text"/>.
    /// </summary>
    public TextCharacters? Characters;

    public TextCharacterLook? CharacterLook;

    public int FirstLine;

    public int LineCount;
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

    /// <summary>Drawn after the world without a depth test, so nothing in the world hides it; overlays sort among themselves by <see cref="SortingOrder"/>.</summary>
    public bool Overlay;

    /// <summary>Changes whenever <see cref="Commands"/> change; a backend that keeps a painted copy paints again only then.</summary>
    public int Version;

    public readonly List<UiDrawCommand> Commands = new();

    public void Clear() => Commands.Clear();
}

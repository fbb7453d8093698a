namespace Platform.Rendering;

/// <summary>One line to draw: a run of <see cref="RenderFrame.LinePoints"/>, already in world space.</summary>
public readonly struct LineDraw
{
    public LineRenderer Source { get; init; }

    /// <summary>Where the line's points start in <see cref="RenderFrame.LinePoints"/>.</summary>
    public int FirstPoint { get; init; }

    /// <summary>Two or more.</summary>
    public int PointCount { get; init; }

    /// <summary>In world units, whatever the object's scale.</summary>
    public float Width { get; init; }

    public Color Color { get; init; }

    /// <summary>How strongly it glows under bloom; 0 for not at all.</summary>
    public float Glow { get; init; }

    public int Layer { get; init; }

    /// <summary>Drawn after the overlay canvases, against the world's depth.</summary>
    public bool DrawOverOverlays { get; init; }

    /// <summary>Drawn after everything else in the view, overlay canvases included, without a depth test.</summary>
    public bool DrawOnTop { get; init; }

    /// <summary>Drawn with the transparent surfaces, back to front, without writing depth.</summary>
    public bool IsTransparent => Color.A < 1f;
}

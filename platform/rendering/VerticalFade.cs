namespace Platform.Rendering;

/// <summary>
/// An opacity that changes down a quad's rows, in fractions of its height from the top (0) to the bottom (1): nothing
/// above <see cref="Top"/>, rising to full over <see cref="Width"/> below it, falling again over <see cref="Width"/>
/// to nothing at <see cref="Bottom"/>. Lets a picture fade row by row where it crosses the edge of a window.
/// </summary>
public readonly record struct VerticalFade(float Top, float Bottom, float Width)
{
    /// <summary>The opacity, 0 to 1, of the row at <paramref name="fraction"/> from the top.</summary>
    public float AlphaAt(float fraction)
    {
        if (!(Width > 0f))
        {
            return fraction >= Top && fraction <= Bottom ? 1f : 0f;
        }

        return Math.Clamp(MathF.Min((fraction - Top) / Width, (Bottom - fraction) / Width), 0f, 1f);
    }

    /// <summary>
    /// The rows between which the opacity runs straight, within <paramref name="from"/> to <paramref name="to"/>,
    /// sorted, ends included; returns how many were written (at most 7).
    /// </summary>
    public int Breaks(float from, float to, Span<float> rows)
    {
        var count = 0;
        rows[count++] = from;
        rows[count++] = to;
        foreach (var row in (ReadOnlySpan<float>)[Top, Top + Width, Bottom - Width, Bottom, (Top + Bottom) / 2f])
        {
            if (row > from && row < to && float.IsFinite(row))
            {
                rows[count++] = row;
            }
        }

        rows[..count].Sort();
        return count;
    }
}

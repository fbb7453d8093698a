using System.Numerics;
using System.Text;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// Lays out and draws text as textured glyph quads in the current drawing space, x to the right and y downwards,
/// so the same layout serves the window, a canvas texture and (through a matrix) the world.
/// </summary>
internal sealed unsafe class TextPainter : IFontMetrics, IDisposable
{
    private const float LineAdvance = Platform.UI.TextLayout.LineAdvance;

    // Smaller runs sit this far down a taller line, about where a font puts its baseline, so baselines stay level.
    private const float BaselineShare = 0.8f;

    // Bold is the glyph drawn twice, this share of the size apart.
    private const float BoldShare = 0.05f;

    private readonly TextRun[] _single = new TextRun[1];
    private readonly List<LineBox> _lines = new();
    private Font _font;
    private float _spacingPerPixel;

    public TextPainter(string contentRoot) => Fonts = new RaylibFonts(contentRoot);

    /// <summary>The font the texts are drawn with, built for the characters they use.</summary>
    public RaylibFonts Fonts { get; }

    /// <summary>
    /// Draws <paramref name="text"/> aligned inside <paramref name="box"/> (x, y, width, height). With an empty box, the
    /// alignment says which point of the text block sits at the box's corner.
    /// </summary>
    /// <param name="flat">Emit 2D vertices (window and canvas drawing); false for a plane in the world (z = 0).</param>
    public void Draw(string text, Vector4 box, float size, Rendering.Color color, TextAlignment alignment, bool flat)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0f))
        {
            return;
        }

        _single[0] = new TextRun(text, size);
        Draw(_single, box, color, alignment, flat);
    }

    /// <summary>
    /// Draws styled runs as one block: each line as tall as its largest run, each run in its size, colour and weight,
    /// the block aligned inside <paramref name="box"/> as a plain text is.
    /// </summary>
    public void Draw(IReadOnlyList<TextRun> runs, Vector4 box, Rendering.Color color, TextAlignment alignment, bool flat)
    {
        var any = false;
        // Indexed, not foreach: an enumerator through the interface would allocate every frame.
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (Drawable(run))
            {
                _font = Fonts.Prepare(run.Text);
                any = true;
            }
        }

        if (!any)
        {
            return;
        }

        _spacingPerPixel = Fonts.SpacingPerPixel;
        Measure(runs);
        var (hx, vy) = Fractions(alignment);
        var blockHeight = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            blockHeight += _lines[i].Height * (i < _lines.Count - 1 ? LineAdvance : 1f);
        }

        var y = box.Y + ((box.W - blockHeight) * vy);
        var lineIndex = 0;
        var line = _lines[0];
        var x = box.X + ((box.Z - line.Width) * hx);
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (!Drawable(run))
            {
                continue;
            }

            var size = run.FontSize;
            var style = StyleOf(run);
            var tint = run.ColorOn(color).ToRaylib();
            var rest = run.Text.AsSpan();
            while (true)
            {
                var br = rest.IndexOf('\n');
                var piece = br < 0 ? rest : rest[..br];
                x = DrawPiece(piece, x, y + ((line.Height - size) * BaselineShare), style, tint, flat);
                if (br < 0)
                {
                    break;
                }

                y += line.Height * LineAdvance;
                line = _lines[++lineIndex];
                x = box.X + ((box.Z - line.Width) * hx);
                rest = rest[(br + 1)..];
            }
        }
    }

    /// <summary>
    /// The rectangle (x, y, width, height) that <see cref="Draw(string, Vector4, float, Rendering.Color, TextAlignment, bool)"/>
    /// fills with the same arguments; null when it would draw nothing.
    /// </summary>
    public Vector4? Bounds(string text, Vector4 box, float size, TextAlignment alignment)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0f) || !float.IsFinite(size))
        {
            return null;
        }

        _single[0] = new TextRun(text, size);
        _font = Fonts.Prepare(text);
        _spacingPerPixel = Fonts.SpacingPerPixel;
        Measure(_single);
        var (hx, vy) = Fractions(alignment);
        var height = 0f;
        var width = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            height += _lines[i].Height * (i < _lines.Count - 1 ? LineAdvance : 1f);
            width = MathF.Max(width, _lines[i].Width);
        }

        return new Vector4(box.X + ((box.Z - width) * hx), box.Y + ((box.W - height) * vy), width, height);
    }

    public void Dispose() => Fonts.Dispose();

    public int MetricsVersion => Fonts.MetricsVersion;

    /// <summary>The advance <see cref="Draw(IReadOnlyList{TextRun}, Vector4, Rendering.Color, TextAlignment, bool)"/> moves the pen by for this character.</summary>
    public float Advance(int codepoint, float fontSize, bool bold)
    {
        Span<char> utf16 = stackalloc char[2];
        var length = Rune.TryCreate(codepoint, out var rune) && rune.TryEncodeToUtf16(utf16, out var written) ? written : 0;
        _font = Fonts.Prepare(utf16[..length]);
        var bolding = bold ? fontSize * BoldShare : 0f;
        return Advance(Fonts.GlyphIndex(codepoint), fontSize / _font.BaseSize) + bolding + (fontSize * Fonts.SpacingPerPixel);
    }

    public float TrailingSpacing(float fontSize) => fontSize * Fonts.SpacingPerPixel;

    private RunStyle StyleOf(in TextRun run)
        => new(run.FontSize / _font.BaseSize, run.FontSize * _spacingPerPixel, run.Bold ? run.FontSize * BoldShare : 0f);

    private static bool Drawable(in TextRun run) => run.Text.Length > 0 && run.FontSize > 0f && float.IsFinite(run.FontSize);

    // Each line's height (its largest run with characters on it, else the run that ends it) and width.
    private void Measure(IReadOnlyList<TextRun> runs)
    {
        _lines.Clear();
        var height = 0f;
        var fallback = 0f;
        var width = 0f;
        var lastSpacing = 0f;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (!Drawable(run))
            {
                continue;
            }

            var size = run.FontSize;
            var style = StyleOf(run);
            var rest = run.Text.AsSpan();
            while (true)
            {
                var br = rest.IndexOf('\n');
                var piece = br < 0 ? rest : rest[..br];
                fallback = size;
                if (!piece.IsEmpty)
                {
                    height = MathF.Max(height, size);
                    width += PieceWidth(piece, style);
                    lastSpacing = style.Spacing;
                }

                if (br < 0)
                {
                    break;
                }

                _lines.Add(new LineBox(height > 0f ? height : fallback, MathF.Max(0f, width - lastSpacing)));
                height = width = lastSpacing = 0f;
                rest = rest[(br + 1)..];
            }
        }

        _lines.Add(new LineBox(height > 0f ? height : fallback, MathF.Max(0f, width - lastSpacing)));
    }

    // Returns the pen position after the piece.
    private float DrawPiece(ReadOnlySpan<char> piece, float x, float y, in RunStyle style, Raylib_cs.Color tint, bool flat)
    {
        var pad = _font.GlyphPadding;
        var scale = style.Scale;
        float texW = _font.Texture.Width, texH = _font.Texture.Height;
        foreach (var rune in piece.EnumerateRunes())
        {
            // Carriage returns from CRLF texts and other control characters take no room.
            if (Rune.IsControl(rune))
            {
                continue;
            }

            var index = Fonts.GlyphIndex(rune.Value);
            var rec = _font.Recs[index];
            var glyph = _font.Glyphs[index];
            if (!Rune.IsWhiteSpace(rune))
            {
                var dx = x + ((glyph.OffsetX - pad) * scale);
                var dy = y + ((glyph.OffsetY - pad) * scale);
                var dw = (rec.Width + (2 * pad)) * scale;
                var dh = (rec.Height + (2 * pad)) * scale;
                var u0 = (rec.X - pad) / texW;
                var v0 = (rec.Y - pad) / texH;
                var u1 = (rec.X + rec.Width + pad) / texW;
                var v1 = (rec.Y + rec.Height + pad) / texH;
                Quad(dx, dy, dw, dh, u0, v0, u1, v1, tint, flat);
                if (style.Bold > 0f)
                {
                    Quad(dx + style.Bold, dy, dw, dh, u0, v0, u1, v1, tint, flat);
                }
            }

            x += Advance(index, scale) + style.Bold + style.Spacing;
        }

        return x;
    }

    private void Quad(float x, float y, float w, float h, float u0, float v0, float u1, float v1, Raylib_cs.Color tint, bool flat)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(x, y, u0, v0, flat);
        Vertex(x, y + h, u0, v1, flat);
        Vertex(x + w, y + h, u1, v1, flat);
        Vertex(x + w, y, u1, v0, flat);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(float x, float y, float u, float v, bool flat)
    {
        Rlgl.TexCoord2f(u, v);
        if (flat)
        {
            Rlgl.Vertex2f(x, y);
        }
        else
        {
            Rlgl.Vertex3f(x, y, 0f);
        }
    }

    // Every glyph's advance and spacing; the caller takes the last spacing off the line.
    private float PieceWidth(ReadOnlySpan<char> piece, in RunStyle style)
    {
        var width = 0f;
        foreach (var rune in piece.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
            {
                continue;
            }

            width += Advance(Fonts.GlyphIndex(rune.Value), style.Scale) + style.Bold + style.Spacing;
        }

        return width;
    }

    private float Advance(int index, float scale)
    {
        var advance = _font.Glyphs[index].AdvanceX;
        return (advance == 0 ? _font.Recs[index].Width : advance) * scale;
    }

    private static (float Horizontal, float Vertical) Fractions(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private readonly record struct LineBox(float Height, float Width);

    private readonly record struct RunStyle(float Scale, float Spacing, float Bold);
}

/// <summary>The renderer measures text with the font it draws it with, so the UI wraps and sizes text as it will look.</summary>
internal sealed partial class RaylibRenderer : IFontMetrics
{
    public int MetricsVersion => _text.MetricsVersion;

    public float Advance(int codepoint, float fontSize, bool bold) => _text.Advance(codepoint, fontSize, bold);

    public float TrailingSpacing(float fontSize) => _text.TrailingSpacing(fontSize);
}

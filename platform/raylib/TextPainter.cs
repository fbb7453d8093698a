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
    private char[] _utf16 = new char[256];
    private TextCharacters? _prepared;
    private int _preparedVersion = -1;

    public TextPainter(string contentRoot)
    {
        Fonts = new RaylibFonts(contentRoot);
        Metrics = new ShapedFontMetrics(contentRoot, () => Fonts.CurrentFont, message => Raylib_cs.Raylib.TraceLog(TraceLogLevel.Warning, message.Replace("%", "%%", StringComparison.Ordinal)));
    }

    /// <summary>The font the texts are drawn with, built for the characters they use.</summary>
    public RaylibFonts Fonts { get; }

    /// <summary>Where every character goes: the one font model, so the window places glyphs where a headless layout does.</summary>
    public ShapedFontMetrics Metrics { get; }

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

    public void Dispose()
    {
        Fonts.Dispose();
        Metrics.Dispose();
    }

    public int MetricsVersion => Metrics.MetricsVersion;

    /// <summary>The advance <see cref="Draw(IReadOnlyList{TextRun}, Vector4, Rendering.Color, TextAlignment, bool)"/> moves the pen by for this character.</summary>
    public float Advance(int codepoint, float fontSize, bool bold) => Metrics.Advance(codepoint, fontSize, bold);

    public float TrailingSpacing(float fontSize) => 0f;

    public float Kerning(int left, int right, float fontSize) => Metrics.Kerning(left, right, fontSize);

    private RunStyle StyleOf(in TextRun run)
        => new(run.FontSize / _font.BaseSize, run.FontSize, run.Bold ? run.FontSize * BoldShare : 0f, run.Bold);

    private static bool Drawable(in TextRun run) => run.Text.Length > 0 && run.FontSize > 0f && float.IsFinite(run.FontSize);

    // Each line's height (its largest run with characters on it, else the run that ends it) and width.
    private void Measure(IReadOnlyList<TextRun> runs)
    {
        _lines.Clear();
        var height = 0f;
        var fallback = 0f;
        var width = 0f;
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
                }

                if (br < 0)
                {
                    break;
                }

                _lines.Add(new LineBox(height > 0f ? height : fallback, width));
                height = width = 0f;
                rest = rest[(br + 1)..];
            }
        }

        _lines.Add(new LineBox(height > 0f ? height : fallback, width));
    }

    /// <summary>
    /// Draws a laid-out text character by character at the places the font model gave them, its lines aligned inside
    /// <paramref name="box"/>: lines <paramref name="firstLine"/> on, <paramref name="lineCount"/> of them, each
    /// character as <paramref name="look"/> shows it.
    /// </summary>
    public void Draw(TextCharacters text, TextCharacterLook? look, Vector4 box, Rendering.Color color, TextAlignment alignment, int firstLine, int lineCount, bool flat)
    {
        var lines = text.Lines;
        firstLine = Math.Clamp(firstLine, 0, lines.Count);
        var end = Math.Min(lines.Count, firstLine + Math.Max(0, lineCount));
        if (firstLine >= end)
        {
            return;
        }

        PrepareFor(text);
        var (hx, vy) = Fractions(alignment);
        var top = lines[firstLine].Top;
        var shown = lines[end - 1].Top + lines[end - 1].Height - top;
        var y0 = box.Y + ((box.W - shown) * vy) - top;
        var characters = text.Characters;
        for (var i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (c.Line < firstLine || c.Line >= end || !c.IsVisible || (look is not null && !look.IsShown(i)))
            {
                continue;
            }

            var line = lines[c.Line];
            var x = box.X + ((box.Z - line.Width) * hx) + c.X;
            var y = y0 + line.Top + ((line.Height - c.FontSize) * TextCharacters.BaselineShare);
            var own = look?.ColorOf(i) ?? c.RunColor;
            var tint = (own is { } o ? o with { A = o.A * color.A } : color).ToRaylib();
            DrawGlyph(c.Codepoint, x, y, c.FontSize / _font.BaseSize, c.Bold ? c.FontSize * BoldShare : 0f, tint, flat);
        }
    }

    // The atlas holds every character of the text: asked once per laid-out text, not every frame.
    private void PrepareFor(TextCharacters text)
    {
        if (ReferenceEquals(text, _prepared) && _preparedVersion == Fonts.MetricsVersion)
        {
            _font = Fonts.Prepare([]);
            return;
        }

        var buffer = _utf16;
        var length = 0;
        foreach (var c in text.Characters)
        {
            if (length + 2 > buffer.Length)
            {
                Array.Resize(ref _utf16, buffer.Length * 2);
                buffer = _utf16;
            }

            if (c.IsVisible && Rune.TryCreate(c.Codepoint, out var rune))
            {
                length += rune.EncodeToUtf16(buffer.AsSpan(length));
            }
        }

        _font = Fonts.Prepare(buffer.AsSpan(0, length));
        _prepared = text;
        _preparedVersion = Fonts.MetricsVersion;
    }

    private void DrawGlyph(int codepoint, float x, float y, float scale, float bold, Raylib_cs.Color tint, bool flat)
    {
        var pad = _font.GlyphPadding;
        float texW = _font.Texture.Width, texH = _font.Texture.Height;
        var index = Fonts.GlyphIndex(codepoint);
        var rec = _font.Recs[index];
        var glyph = _font.Glyphs[index];
        var dx = x + ((glyph.OffsetX - pad) * scale);
        var dy = y + ((glyph.OffsetY - pad) * scale);
        var dw = (rec.Width + (2 * pad)) * scale;
        var dh = (rec.Height + (2 * pad)) * scale;
        var u0 = (rec.X - pad) / texW;
        var v0 = (rec.Y - pad) / texH;
        var u1 = (rec.X + rec.Width + pad) / texW;
        var v1 = (rec.Y + rec.Height + pad) / texH;
        Quad(dx, dy, dw, dh, u0, v0, u1, v1, tint, flat);
        if (bold > 0f)
        {
            Quad(dx + bold, dy, dw, dh, u0, v0, u1, v1, tint, flat);
        }
    }

    // Returns the pen position after the piece.
    private float DrawPiece(ReadOnlySpan<char> piece, float x, float y, in RunStyle style, Raylib_cs.Color tint, bool flat)
    {
        var scale = style.Scale;
        var previous = -1;
        foreach (var rune in piece.EnumerateRunes())
        {
            // Carriage returns from CRLF texts and other control characters take no room.
            if (Rune.IsControl(rune))
            {
                continue;
            }

            if (previous >= 0)
            {
                x += Metrics.Kerning(previous, rune.Value, style.Size);
            }

            if (!Rune.IsWhiteSpace(rune))
            {
                DrawGlyph(rune.Value, x, y, scale, style.Bold, tint, flat);
            }

            x += Metrics.Advance(rune.Value, style.Size, style.IsBold);
            previous = rune.Value;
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

    // Every glyph's advance and the kerning between them, as the layout sums them.
    private float PieceWidth(ReadOnlySpan<char> piece, in RunStyle style)
    {
        var width = 0f;
        var previous = -1;
        foreach (var rune in piece.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
            {
                continue;
            }

            width += (previous >= 0 ? Metrics.Kerning(previous, rune.Value, style.Size) : 0f) + Metrics.Advance(rune.Value, style.Size, style.IsBold);
            previous = rune.Value;
        }

        return width;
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

    /// <param name="Scale">Atlas pixels to drawn units.</param>
    /// <param name="Size">The run's font size, which the model's advances are asked at.</param>
    /// <param name="Bold">How far apart the two strokes of a bold glyph are drawn; 0 for regular.</param>
    private readonly record struct RunStyle(float Scale, float Size, float Bold, bool IsBold);
}

/// <summary>The renderer measures text with the font it draws it with, so the UI wraps and sizes text as it will look.</summary>
internal sealed partial class RaylibRenderer : IFontMetrics
{
    public int MetricsVersion => _text.MetricsVersion;

    public float Advance(int codepoint, float fontSize, bool bold) => _text.Advance(codepoint, fontSize, bold);

    public float TrailingSpacing(float fontSize) => _text.TrailingSpacing(fontSize);

    public float Kerning(int left, int right, float fontSize) => _text.Kerning(left, right, fontSize);
}

using System.Numerics;
using System.Text;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// Lays out and draws text as textured glyph quads in the current drawing space, x to the right and y downwards,
/// so the same layout serves the window, a canvas texture and (through a matrix) the world.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private const float LineAdvance = 1.15f;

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

        _font = Fonts.Prepare(text);
        _spacingPerPixel = Fonts.SpacingPerPixel;
        var (hx, vy) = Fractions(alignment);
        var lines = CountLines(text);
        var blockHeight = size + ((lines - 1) * size * LineAdvance);
        var y = box.Y + ((box.W - blockHeight) * vy);
        var tint = color.ToRaylib();
        var scale = size / _font.BaseSize;
        var spacing = size * _spacingPerPixel;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var line = text.AsSpan(start, end - start);
            var x = box.X + ((box.Z - LineWidth(line, scale, spacing)) * hx);
            DrawLine(line, x, y, scale, spacing, tint, flat);
            y += size * LineAdvance;
            start = end + 1;
        }
    }

    public void Dispose() => Fonts.Dispose();

    private void DrawLine(ReadOnlySpan<char> line, float x, float y, float scale, float spacing, Raylib_cs.Color tint, bool flat)
    {
        var pad = _font.GlyphPadding;
        float texW = _font.Texture.Width, texH = _font.Texture.Height;
        foreach (var rune in line.EnumerateRunes())
        {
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
            }

            x += ((glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale) + spacing;
        }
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

    private float LineWidth(ReadOnlySpan<char> line, float scale, float spacing)
    {
        var width = 0f;
        var glyphs = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            var index = Fonts.GlyphIndex(rune.Value);
            var advance = _font.Glyphs[index].AdvanceX;
            width += (advance == 0 ? _font.Recs[index].Width : advance) * scale;
            glyphs++;
        }

        return glyphs == 0 ? 0f : width + ((glyphs - 1) * spacing);
    }

    private static int CountLines(string text)
    {
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        return lines;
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
}

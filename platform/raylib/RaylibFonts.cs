using System.Text;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The font text is drawn with: a glyph atlas built from the asked font file for the asked characters. A text that
/// brings a character the atlas lacks has the atlas rebuilt with it; a character the font file has no glyph for is
/// reported once and drawn as '?'. Without the font file, Raylib's built-in font draws ASCII.
/// </summary>
internal sealed unsafe class RaylibFonts : IFontBackend, IDisposable
{
    // Glyphs are rasterised this tall and scaled (with mipmaps) to the size asked when drawn.
    private const int LoadedFontSize = 64;
    private const int Fallback = '?';

    private readonly string _root;
    private readonly Action<string> _warn;
    private readonly HashSet<int> _wanted = new();
    private readonly Dictionary<string, HashSet<int>> _missingByFont = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unreadableFonts = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _glyphIndex = new();
    private FontRequest _current = FontRequest.Default;
    private Font _font;
    private bool _ownsFont;
    private bool _stale = true;
    private int _fallbackIndex;

    /// <param name="warn">Where missing fonts and glyphs are reported; Raylib's log by default.</param>
    public RaylibFonts(string contentRoot, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        _warn = warn ?? (message => RL.TraceLog(TraceLogLevel.Warning, message.Replace("%", "%%", StringComparison.Ordinal)));
        _wanted.UnionWith(_current.Codepoints);
    }

    public FontRequest CurrentFont => _current;

    /// <summary>Changes when the advances may change: another font asked for, or the font file failing over to the built-in one.</summary>
    public int MetricsVersion { get; private set; }

    /// <summary>Letter spacing in pixels per pixel of text size: the built-in pixel font wants a gap, a real font has its own.</summary>
    public float SpacingPerPixel => _ownsFont || _font.BaseSize <= 0 ? 0f : 1f / _font.BaseSize;

    public void UseFont(FontRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Equals(_current))
        {
            return;
        }

        _current = request;
        _wanted.Clear();
        _wanted.UnionWith(request.Codepoints);
        _stale = true;
        MetricsVersion++;
    }

    /// <summary>The font to draw <paramref name="text"/> with, its atlas rebuilt first when the text brings new characters.</summary>
    public Font Prepare(ReadOnlySpan<char> text)
    {
        var missing = MissingOf(_current.FontAddress);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && !missing.Contains(rune.Value) && _wanted.Add(rune.Value))
            {
                _stale = true;
            }
        }

        if (_stale)
        {
            Rebuild();
        }

        return _font;
    }

    /// <summary>The atlas glyph of <paramref name="codepoint"/>, or that of '?' when the font has none.</summary>
    public int GlyphIndex(int codepoint) => _glyphIndex.TryGetValue(codepoint, out var index) ? index : _fallbackIndex;

    public void Dispose() => Unload();

    private void Rebuild()
    {
        _stale = false;

        // Quads queued with the old atlas must be drawn before it goes.
        Rlgl.DrawRenderBatchActive();
        Unload();
        var address = _current.FontAddress;
        var path = FontFile(address);
        if (path is null)
        {
            UseBuiltInFont($"No font file for '{address}' (.ttf or .otf) in the content; text is drawn with the built-in font, ASCII only.");
            return;
        }

        var codepoints = _wanted.Order().ToArray();
        var font = RL.LoadFontEx(path, LoadedFontSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            UseBuiltInFont($"The font '{path}' could not be read; text is drawn with the built-in font, ASCII only.");
            return;
        }

        _font = font;
        _ownsFont = true;
        RL.GenTextureMipmaps(ref _font.Texture);
        RL.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        IndexGlyphs();
        ReportMissing(address, codepoints);
    }

    private void UseBuiltInFont(string reason)
    {
        if (_unreadableFonts.Add(_current.FontAddress))
        {
            _warn(reason);
        }

        MetricsVersion++;
        _font = RL.GetFontDefault();
        _ownsFont = false;
        RL.SetTextureFilter(_font.Texture, TextureFilter.Point);
        IndexGlyphs();
    }

    // Raylib keeps a glyph slot for a character the file lacks, with nothing in it; only drawn glyphs are indexed.
    private void IndexGlyphs()
    {
        _glyphIndex.Clear();
        _fallbackIndex = 0;
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var glyph = _font.Glyphs[i];
            if (glyph.AdvanceX > 0 || glyph.Image.Width > 0 || !_ownsFont)
            {
                _glyphIndex.TryAdd(glyph.Value, i);
            }
        }

        if (_glyphIndex.TryGetValue(Fallback, out var question))
        {
            _fallbackIndex = question;
        }
    }

    private void ReportMissing(string address, int[] asked)
    {
        var missing = MissingOf(address);
        var found = new StringBuilder();
        foreach (var codepoint in asked)
        {
            if (!_glyphIndex.ContainsKey(codepoint) && !Rune.IsWhiteSpace(new Rune(codepoint)) && missing.Add(codepoint))
            {
                found.Append(found.Length == 0 ? string.Empty : ", ").Append($"U+{codepoint:X4} '{char.ConvertFromUtf32(codepoint)}'");
            }
        }

        if (found.Length > 0)
        {
            _warn($"The font '{address}' has no glyph for {found}; drawn as '?'. Rebuild the fonts (tools/fonts) if the texts need them.");
        }
    }

    private HashSet<int> MissingOf(string address)
    {
        if (!_missingByFont.TryGetValue(address, out var missing))
        {
            missing = new HashSet<int>();
            _missingByFont.Add(address, missing);
        }

        return missing;
    }

    private string? FontFile(string address) => FontFiles.Find(_root, address);

    private void Unload()
    {
        if (_ownsFont)
        {
            RL.UnloadFont(_font);
        }

        _ownsFont = false;
        _font = default;
    }
}

/// <summary>The renderer draws its texts with the fonts its text painter builds.</summary>
internal sealed partial class RaylibRenderer : IFontBackend
{
    public FontRequest CurrentFont => _text.Fonts.CurrentFont;

    public void UseFont(FontRequest request) => _text.Fonts.UseFont(request);
}

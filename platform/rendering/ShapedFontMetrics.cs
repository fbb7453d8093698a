using System.Buffers.Binary;
using System.Text;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Platform.Rendering;

/// <summary>
/// The advances and kerning of the shipped font files, read with HarfBuzz: the one font model that every backend lays
/// text out with, so a headless run breaks lines and places characters exactly where the window draws them. It
/// follows the font the backend is asked for (<see cref="IFontBackend.CurrentFont"/>). A font size is the height from
/// the font's ascender to its descender (as the glyph atlas is rasterised), so a 20-unit line is 20 units tall. A
/// character the font has no glyph for takes the room of '?', which is drawn in its place; a font file that is missing
/// or unreadable falls back to <see cref="UniformFontMetrics"/>, said once.
/// </summary>
public sealed class ShapedFontMetrics : IFontMetrics, IDisposable
{
    /// <summary>Bold is the glyph drawn twice, this share of the size apart: it widens each character by as much.</summary>
    public const float BoldShare = 0.05f;

    private const int Fallback = '?';

    private readonly string _root;
    private readonly Func<FontRequest> _currentFont;
    private readonly Action<string> _warn;
    private readonly Dictionary<string, FaceMetrics?> _faces = new(StringComparer.Ordinal);
    private string? _address;
    private FaceMetrics? _face;
    private int _version;

    /// <param name="contentRoot">Where the font files are, by address (a path without its .ttf or .otf).</param>
    /// <param name="currentFont">The font asked for now; read at every measure, so a change of language shows at once.</param>
    public ShapedFontMetrics(string contentRoot, Func<FontRequest> currentFont, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ArgumentNullException.ThrowIfNull(currentFont);
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        _currentFont = currentFont;
        _warn = warn ?? (static _ => { });
    }

    /// <summary>Changes whenever another font is taken up.</summary>
    public int MetricsVersion
    {
        get
        {
            Current();
            return _version;
        }
    }

    /// <summary>Whether the current font was read from its file (false: the fixed fallback advances are used).</summary>
    public bool HasFontFile => Current() is not null;

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        var face = Current();
        if (face is null)
        {
            return UniformFontMetrics.Instance.Advance(codepoint, fontSize, bold);
        }

        return (face.Advance(codepoint) * fontSize) + (bold ? fontSize * BoldShare : 0f);
    }

    public float Kerning(int left, int right, float fontSize)
        => Current() is { } face ? face.Kerning(left, right) * fontSize : 0f;

    public float TrailingSpacing(float fontSize) => 0f;

    public void Dispose()
    {
        foreach (var face in _faces.Values)
        {
            face?.Dispose();
        }

        _faces.Clear();
        _face = null;
        _address = null;
    }

    private FaceMetrics? Current()
    {
        var address = _currentFont().FontAddress;
        if (ReferenceEquals(address, _address) || string.Equals(address, _address, StringComparison.Ordinal))
        {
            return _face;
        }

        _address = address;
        _version++;
        if (!_faces.TryGetValue(address, out var face))
        {
            face = Open(address);
            _faces.Add(address, face);
        }

        _face = face;
        return face;
    }

    private FaceMetrics? Open(string address)
    {
        if (FontFiles.Find(_root, address) is not { } path)
        {
            _warn($"No font file for '{address}' (.ttf or .otf) in the content; text is measured with fixed advances.");
            return null;
        }

        try
        {
            return new FaceMetrics(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _warn($"The font '{path}' could not be read ({e.Message}); text is measured with fixed advances.");
            return null;
        }
    }

    /// <summary>One font file: advances and pair kerning per unit of font size, cached as they are asked for.</summary>
    private sealed class FaceMetrics : IDisposable
    {
        private readonly Blob _blob;
        private readonly Face _face;
        private readonly HbFont _font;
        private readonly HbBuffer _pair = new();
        private readonly float _perUnit;
        private readonly Dictionary<int, float> _advances = new();
        private readonly Dictionary<long, float> _kerning = new();
        private readonly uint _fallbackGlyph;

        public FaceMetrics(string path)
        {
            _blob = Blob.FromFile(path);
            _face = new Face(_blob, 0);
            if (_face.GlyphCount == 0)
            {
                Dispose();
                throw new InvalidDataException("it holds no glyphs");
            }

            _font = new HbFont(_face);
            _font.SetFunctionsOpenType();
            var upem = _face.UnitsPerEm;
            _font.SetScale(upem, upem);

            // The atlas rasteriser sizes glyphs by the horizontal header's ascender to descender: so do we.
            var height = LineHeight(_face);
            _perUnit = 1f / (height > 0 ? height : upem);
            _font.TryGetGlyph(Fallback, out _fallbackGlyph);
        }

        public float Advance(int codepoint)
        {
            if (_advances.TryGetValue(codepoint, out var advance))
            {
                return advance;
            }

            var glyph = _font.TryGetGlyph((uint)codepoint, out var found) ? found : _fallbackGlyph;
            advance = _font.GetHorizontalGlyphAdvance(glyph) * _perUnit;
            _advances.Add(codepoint, advance);
            return advance;
        }

        // The pair shaped together moves the pen by the first's advance plus their kerning.
        public float Kerning(int left, int right)
        {
            if (left == ' ' || right == ' ' || !Rune.IsValid(left) || !Rune.IsValid(right))
            {
                return 0f;
            }

            var key = ((long)left << 32) | (uint)right;
            if (_kerning.TryGetValue(key, out var kerning))
            {
                return kerning;
            }

            _pair.ClearContents();
            Span<int> codepoints = [left, right];
            _pair.AddUtf32(codepoints);
            _pair.GuessSegmentProperties();
            _font.Shape(_pair);
            var positions = _pair.GetGlyphPositionSpan();
            var infos = _pair.GetGlyphInfoSpan();
            kerning = 0f;
            if (positions.Length == 2 && infos.Length == 2)
            {
                // Left-to-right runs only: our scripts all are.
                kerning = (positions[0].XAdvance - _font.GetHorizontalGlyphAdvance(infos[0].Codepoint)) * _perUnit;
            }

            _kerning.Add(key, kerning);
            return kerning;
        }

        public void Dispose()
        {
            _pair.Dispose();
            _font?.Dispose();
            _face.Dispose();
            _blob.Dispose();
        }

        private static int LineHeight(Face face)
        {
            using var hhea = face.ReferenceTable(new Tag('h', 'h', 'e', 'a'));
            var bytes = hhea.AsSpan();
            if (bytes.Length < 8)
            {
                return 0;
            }

            var ascender = BinaryPrimitives.ReadInt16BigEndian(bytes[4..]);
            var descender = BinaryPrimitives.ReadInt16BigEndian(bytes[6..]);
            return ascender - descender;
        }
    }
}

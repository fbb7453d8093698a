using System.Text;
using System.Text.Json.Serialization;

namespace Platform.Rendering;

/// <summary>Which font draws each language's text, and which characters that language's texts need (designer data).</summary>
public sealed class FontCatalog
{
    /// <summary>Where the catalog lives in the content.</summary>
    public const string Address = "fonts/FontCatalog";

    [JsonConstructor]
    public FontCatalog(string defaultFont, IReadOnlyList<FontCatalogEntry> languages)
    {
        ArgumentException.ThrowIfNullOrEmpty(defaultFont);
        ArgumentNullException.ThrowIfNull(languages);
        DefaultFont = defaultFont;
        Languages = languages;
    }

    /// <summary>The font of a language the catalog does not list.</summary>
    [JsonPropertyName("defaultFont")]
    public string DefaultFont { get; }

    [JsonPropertyName("languages")]
    public IReadOnlyList<FontCatalogEntry> Languages { get; }

    /// <summary>The font and characters of <paramref name="language"/> (a language tag such as "ja"); the default font with ASCII when it is not listed.</summary>
    public FontRequest RequestFor(string language)
    {
        foreach (var entry in Languages)
        {
            if (string.Equals(entry.Language, language, StringComparison.Ordinal))
            {
                return FontRequest.For(entry.Font, entry.Characters);
            }
        }

        return FontRequest.For(DefaultFont, string.Empty);
    }
}

/// <summary>One language of the catalog: its tag, its font's address and the characters of its texts.</summary>
public sealed class FontCatalogEntry
{
    [JsonConstructor]
    public FontCatalogEntry(string language, string font, string characters)
    {
        Language = language;
        Font = font;
        Characters = characters;
    }

    [JsonPropertyName("language")]
    public string Language { get; }

    [JsonPropertyName("font")]
    public string Font { get; }

    [JsonPropertyName("characters")]
    public string Characters { get; }
}

/// <summary>A font to build: the font file's address and the characters it must hold, ASCII always among them.</summary>
public sealed class FontRequest : IEquatable<FontRequest>
{
    /// <summary>The font a backend starts with, before it is told otherwise.</summary>
    public const string DefaultFontAddress = "fonts/ui";

    private readonly int[] _codepoints;

    private FontRequest(string fontAddress, int[] codepoints)
    {
        FontAddress = fontAddress;
        _codepoints = codepoints;
    }

    /// <summary>The default font with ASCII only.</summary>
    public static FontRequest Default { get; } = For(DefaultFontAddress, string.Empty);

    public string FontAddress { get; }

    /// <summary>Ascending, each once; control characters left out.</summary>
    public IReadOnlyList<int> Codepoints => _codepoints;

    /// <summary>The font at <paramref name="fontAddress"/> with ASCII and every character of <paramref name="characters"/>.</summary>
    public static FontRequest For(string fontAddress, string characters)
    {
        ArgumentException.ThrowIfNullOrEmpty(fontAddress);
        ArgumentNullException.ThrowIfNull(characters);
        var set = new SortedSet<int>();
        for (var c = 0x20; c < 0x7F; c++)
        {
            set.Add(c);
        }

        foreach (var rune in characters.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
            {
                set.Add(rune.Value);
            }
        }

        return new FontRequest(fontAddress, [.. set]);
    }

    public bool Contains(int codepoint) => Array.BinarySearch(_codepoints, codepoint) >= 0;

    public bool Equals(FontRequest? other)
        => other is not null && string.Equals(FontAddress, other.FontAddress, StringComparison.Ordinal) && _codepoints.AsSpan().SequenceEqual(other._codepoints);

    public override bool Equals(object? obj) => Equals(obj as FontRequest);

    public override int GetHashCode() => HashCode.Combine(FontAddress, _codepoints.Length);
}

/// <summary>A backend that builds the font it draws text with from a font file and a set of characters.</summary>
public interface IFontBackend
{
    /// <summary>The font asked for last; the backend's starting font until then.</summary>
    FontRequest CurrentFont { get; }

    /// <summary>Draws text from now on with this font, built for these characters (and any others a text brings).</summary>
    void UseFont(FontRequest request);
}

/// <summary>The font choice of a backend that draws no text: it keeps what it was asked.</summary>
public sealed class RecordingFontBackend : IFontBackend
{
    private readonly List<FontRequest> _requests = new();

    public FontRequest CurrentFont { get; private set; } = FontRequest.Default;

    /// <summary>Every request, in order.</summary>
    public IReadOnlyList<FontRequest> Requests => _requests;

    public void UseFont(FontRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _requests.Add(request);
        CurrentFont = request;
    }
}

public sealed partial class RenderSystem
{
    private RecordingFontBackend? _ownFonts;

    /// <summary>The backend's fonts when it draws text; otherwise (headless) a recording stand-in.</summary>
    public IFontBackend Fonts => _engine.Backend.Renderer as IFontBackend ?? (_ownFonts ??= new RecordingFontBackend());
}

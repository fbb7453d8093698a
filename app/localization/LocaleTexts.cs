/*
 * Holds one text per language as an immutable value, so that a table such as
 * LocalizeLargeStringTable can wrap it and forward its lookups, formatting and comparison here.
 * Both lookups go through TrySelect, which keeps a missing text (null) apart from a value that is
 * no language. Nothing is checked or replaced on the way in, and a default instance simply has
 * eight null texts.
 */
namespace App.Localizations;

/// <summary>The eight texts that both string tables hold, with the lookups and comparisons they share.</summary>
internal readonly struct LocaleTexts
{
    /// <summary>
    /// All eight parameters share one type, so two swapped arguments still compile and put a text
    /// under the wrong language; keep callers in LocaleType order.
    /// </summary>
    public LocaleTexts(string? japanese, string? english, string? chinese, string? korean, string? french, string? german, string? spanish, string? italian)
    {
        Japanese = japanese;
        English = english;
        Chinese = chinese;
        Korean = korean;
        French = french;
        German = german;
        Spanish = spanish;
        Italian = italian;
    }

    public string? Japanese { get; }

    public string? English { get; }

    public string? Chinese { get; }

    public string? Korean { get; }

    public string? French { get; }

    public string? German { get; }

    public string? Spanish { get; }

    public string? Italian { get; }

    /// <summary>
    /// Pairs texts strictly by language, so a German template only receives the German argument;
    /// the locale is passed along with each pair.
    /// </summary>
    public static LocaleTexts Format(in LocaleTexts source, in LocaleTexts arg) => new(
        LocalizedText.Format(source.Japanese, arg.Japanese, LocaleType.Japanese),
        LocalizedText.Format(source.English, arg.English, LocaleType.English),
        LocalizedText.Format(source.Chinese, arg.Chinese, LocaleType.Chinese),
        LocalizedText.Format(source.Korean, arg.Korean, LocaleType.Korean),
        LocalizedText.Format(source.French, arg.French, LocaleType.French),
        LocalizedText.Format(source.German, arg.German, LocaleType.German),
        LocalizedText.Format(source.Spanish, arg.Spanish, LocaleType.Spanish),
        LocalizedText.Format(source.Italian, arg.Italian, LocaleType.Italian));

    /// <summary>
    /// Reads the language at each call, so a result kept by the caller does not follow a later
    /// language change.
    /// </summary>
    public string? GetCurrentLocaleString() => TrySelect(LocalizedText.CurrentLocale, out var text) ? text : throw LocalizedText.NotALocale();

    public string? GetLocaleString(LocaleType localeType)
        => TrySelect(localeType, out var text) ? text : throw new ArgumentOutOfRangeException(nameof(localeType), localeType, "Not one of the eight languages.");

    // Ordinal; a missing text differs from an empty one.
    public bool IsEqual(in LocaleTexts other)
        => string.Equals(Japanese, other.Japanese, StringComparison.Ordinal)
           && string.Equals(English, other.English, StringComparison.Ordinal)
           && string.Equals(Chinese, other.Chinese, StringComparison.Ordinal)
           && string.Equals(Korean, other.Korean, StringComparison.Ordinal)
           && string.Equals(French, other.French, StringComparison.Ordinal)
           && string.Equals(German, other.German, StringComparison.Ordinal)
           && string.Equals(Spanish, other.Spanish, StringComparison.Ordinal)
           && string.Equals(Italian, other.Italian, StringComparison.Ordinal);

    /// <summary>
    /// The result tells whether the locale is a language, not whether a text exists: a missing
    /// Korean text gives true with null.
    /// </summary>
    private bool TrySelect(LocaleType localeType, out string? text)
    {
        text = localeType switch
        {
            LocaleType.Japanese => Japanese,
            LocaleType.English => English,
            LocaleType.Chinese => Chinese,
            LocaleType.Korean => Korean,
            LocaleType.French => French,
            LocaleType.German => German,
            LocaleType.Spanish => Spanish,
            LocaleType.Italian => Italian,
            _ => null,
        };
        // The unsigned cast covers both ends in one comparison: -1 becomes 4294967295 and fails
        // like 8 does, while 0 to 7 pass. A language added after Italian needs this bound moved
        // too.
        return (uint)localeType <= (uint)LocaleType.Italian;
    }
}

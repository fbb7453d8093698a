using System.Text.Json.Serialization;

namespace App.Localizations;

/// <summary>A long, multi-line text (a description, a caption, a message) in the eight languages. Changed only by building a new one.</summary>
public readonly struct LocalizeLargeStringTable
{
    [JsonConstructor]
    public LocalizeLargeStringTable(string? japanese, string? english, string? chinese, string? korean, string? french, string? german, string? spanish, string? italian)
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

    [JsonPropertyName("japanese")]
    public string? Japanese { get; }

    [JsonPropertyName("english")]
    public string? English { get; }

    [JsonPropertyName("chinese")]
    public string? Chinese { get; }

    [JsonPropertyName("korean")]
    public string? Korean { get; }

    [JsonPropertyName("french")]
    public string? French { get; }

    [JsonPropertyName("german")]
    public string? German { get; }

    [JsonPropertyName("spanish")]
    public string? Spanish { get; }

    [JsonPropertyName("italian")]
    public string? Italian { get; }

    /// <summary>The Japanese text.</summary>
    [JsonIgnore]
    public string? GetDefaultString => Japanese;

    /// <summary>Each language's text of <paramref name="source"/> with the same language's text of <paramref name="arg"/> put in at "{0}".</summary>
    /// <exception cref="FormatException">A text of <paramref name="source"/> is not a template of one argument.</exception>
    public static LocalizeLargeStringTable Format(LocalizeLargeStringTable source, LocalizeLargeStringTable arg) => new(
        LocalizedText.Format(source.Japanese, arg.Japanese, LocaleType.Japanese),
        LocalizedText.Format(source.English, arg.English, LocaleType.English),
        LocalizedText.Format(source.Chinese, arg.Chinese, LocaleType.Chinese),
        LocalizedText.Format(source.Korean, arg.Korean, LocaleType.Korean),
        LocalizedText.Format(source.French, arg.French, LocaleType.French),
        LocalizedText.Format(source.German, arg.German, LocaleType.German),
        LocalizedText.Format(source.Spanish, arg.Spanish, LocaleType.Spanish),
        LocalizedText.Format(source.Italian, arg.Italian, LocaleType.Italian));

    /// <summary>The text of the current language, as authored: an empty or missing one is not replaced by another language.</summary>
    public string? GetCurrentLocaleString() => TrySelect(LocalizedText.CurrentLocale, out var text) ? text : throw LocalizedText.NotALocale();

    /// <summary>The text of <paramref name="localeType"/>, as authored.</summary>
    public string? GetLocaleString(LocaleType localeType)
        => TrySelect(localeType, out var text) ? text : throw new ArgumentOutOfRangeException(nameof(localeType), localeType, "Not one of the eight languages.");

    /// <summary>True when every language's text equals the same language's text of <paramref name="table"/> (ordinal; missing differs from empty).</summary>
    public bool IsEqual(LocalizeLargeStringTable table)
        => string.Equals(Japanese, table.Japanese, StringComparison.Ordinal)
           && string.Equals(English, table.English, StringComparison.Ordinal)
           && string.Equals(Chinese, table.Chinese, StringComparison.Ordinal)
           && string.Equals(Korean, table.Korean, StringComparison.Ordinal)
           && string.Equals(French, table.French, StringComparison.Ordinal)
           && string.Equals(German, table.German, StringComparison.Ordinal)
           && string.Equals(Spanish, table.Spanish, StringComparison.Ordinal)
           && string.Equals(Italian, table.Italian, StringComparison.Ordinal);

    public LocalizeLargeStringTable CreateCopy() => new(Japanese, English, Chinese, Korean, French, German, Spanish, Italian);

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
        return (uint)localeType <= (uint)LocaleType.Italian;
    }
}

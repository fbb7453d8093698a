using System.Text.Json.Serialization;

namespace App.Localizations;

/// <summary>A long, multi-line text (a description, a caption, a message) in the eight languages. Changed only by building a new one.</summary>
public readonly struct LocalizeLargeStringTable
{
    private readonly LocaleTexts _texts;

    [JsonConstructor]
    public LocalizeLargeStringTable(string? japanese, string? english, string? chinese, string? korean, string? french, string? german, string? spanish, string? italian)
        => _texts = new LocaleTexts(japanese, english, chinese, korean, french, german, spanish, italian);

    internal LocalizeLargeStringTable(in LocaleTexts texts) => _texts = texts;

    [JsonPropertyName("japanese")]
    public string? Japanese => _texts.Japanese;

    [JsonPropertyName("english")]
    public string? English => _texts.English;

    [JsonPropertyName("chinese")]
    public string? Chinese => _texts.Chinese;

    [JsonPropertyName("korean")]
    public string? Korean => _texts.Korean;

    [JsonPropertyName("french")]
    public string? French => _texts.French;

    [JsonPropertyName("german")]
    public string? German => _texts.German;

    [JsonPropertyName("spanish")]
    public string? Spanish => _texts.Spanish;

    [JsonPropertyName("italian")]
    public string? Italian => _texts.Italian;

    /// <summary>The Japanese text.</summary>
    [JsonIgnore]
    public string? GetDefaultString => Japanese;

    /// <summary>Each language's text of <paramref name="source"/> with the same language's text of <paramref name="arg"/> put in at "{0}".</summary>
    /// <exception cref="FormatException">A text of <paramref name="source"/> is not a template of one argument.</exception>
    public static LocalizeLargeStringTable Format(LocalizeLargeStringTable source, LocalizeLargeStringTable arg)
        => new(LocaleTexts.Format(source._texts, arg._texts));

    /// <summary>The text of the current language, as authored: an empty or missing one is not replaced by another language.</summary>
    public string? GetCurrentLocaleString() => _texts.GetCurrentLocaleString();

    /// <summary>The text of <paramref name="localeType"/>, as authored.</summary>
    public string? GetLocaleString(LocaleType localeType) => _texts.GetLocaleString(localeType);

    /// <summary>True when every language's text equals the same language's text of <paramref name="table"/> (ordinal; missing differs from empty).</summary>
    public bool IsEqual(LocalizeLargeStringTable table) => _texts.IsEqual(table._texts);

    public LocalizeLargeStringTable CreateCopy() => new(_texts);
}

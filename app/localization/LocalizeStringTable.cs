using System.Text.Json.Serialization;

namespace App.Localizations;

/// <summary>A short text (a name, a label, a unit word) in the eight languages. Changed only by building a new one.</summary>
public readonly struct LocalizeStringTable
{
    private readonly LocaleTexts _texts;

    [JsonConstructor]
    public LocalizeStringTable(string? japanese, string? english, string? chinese, string? korean, string? french, string? german, string? spanish, string? italian)
        => _texts = new LocaleTexts(japanese, english, chinese, korean, french, german, spanish, italian);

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

    /// <summary>The text of the current language, as authored: an empty or missing one is not replaced by another language.</summary>
    public string? GetCurrentLocaleString() => _texts.GetCurrentLocaleString();

    /// <summary>The text of <paramref name="localeType"/>, as authored.</summary>
    public string? GetLocaleString(LocaleType localeType) => _texts.GetLocaleString(localeType);

    public LocalizeLargeStringTable ToLarge() => new(_texts);
}

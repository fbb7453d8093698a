using System.Text.Json.Serialization;

namespace App.Localizations;

/// <summary>A short text (a name, a label, a unit word) in the eight languages. Changed only by building a new one.</summary>
public readonly struct LocalizeStringTable
{
    [JsonConstructor]
    public LocalizeStringTable(string? japanese, string? english, string? chinese, string? korean, string? french, string? german, string? spanish, string? italian)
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

    /// <summary>The text of the current language, as authored: an empty or missing one is not replaced by another language.</summary>
    public string? GetCurrentLocaleString() => TrySelect(LocalizedText.CurrentLocale, out var text) ? text : throw LocalizedText.NotALocale();

    /// <summary>The text of <paramref name="localeType"/>, as authored.</summary>
    public string? GetLocaleString(LocaleType localeType)
        => TrySelect(localeType, out var text) ? text : throw new ArgumentOutOfRangeException(nameof(localeType), localeType, "Not one of the eight languages.");

    public LocalizeLargeStringTable ToLarge() => new(Japanese, English, Chinese, Korean, French, German, Spanish, Italian);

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

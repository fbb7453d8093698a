using System.Text;
using System.Text.Json.Serialization;
using App.Localizations.Csv;

namespace App.Localizations;

/// <summary>The fixed texts of one screen, each under its name, as authored.</summary>
public sealed class LocalizeStringCollection : ICsvDataCompatible
{
    [JsonConstructor]
    public LocalizeStringCollection(IReadOnlyDictionary<string, LocalizeStringTable> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        Texts = texts;
    }

    /// <summary>The texts by name, in authored order.</summary>
    [JsonPropertyName("texts")]
    public IReadOnlyDictionary<string, LocalizeStringTable> Texts { get; }

    /// <exception cref="KeyNotFoundException">No text has that name.</exception>
    public LocalizeStringTable this[string name]
        => Texts.TryGetValue(name, out var table) ? table : throw new KeyNotFoundException($"No text is named \"{name}\"; the texts are {string.Join(", ", Texts.Keys)}.");

    /// <summary>The text of that name in the current language.</summary>
    /// <exception cref="KeyNotFoundException">No text has that name.</exception>
    public string? GetCurrentLocaleString(string name) => this[name].GetCurrentLocaleString();

    public string GetCsvHeader() => CsvDataWithName.GetCsvHeader();

    /// <summary>One named row per text, in authored order, with no line feed after the last.</summary>
    public string ToCsvColumn(string guidString, string fileName)
    {
        var text = new StringBuilder();
        foreach (var (name, table) in Texts)
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(table.ToCsv(name).ToCsvColumn(guidString, fileName));
        }

        return text.ToString();
    }

    public void FromCsvColumn(string[] csvColumn)
    {
    }
}

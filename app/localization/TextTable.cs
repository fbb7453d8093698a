using System.Text.Json.Serialization;
using App.Localizations;
using App.Localizations.Csv;

namespace App.Systems.TextData;

/// <summary>An authored long text in the eight languages, which screens and records point to instead of embedding it.</summary>
public sealed class TextTable : ICsvDataCompatible
{
    private readonly LocalizeLargeStringTable _stringTable;

    public TextTable()
    {
    }

    [JsonConstructor]
    public TextTable(LocalizeLargeStringTable stringTable) => _stringTable = stringTable;

    /// <summary>A copy of the eight texts.</summary>
    [JsonPropertyName("stringTable")]
    public LocalizeLargeStringTable StringTable => _stringTable.CreateCopy();

    public string? GetCurrentLocaleString() => _stringTable.GetCurrentLocaleString();

    public string ToCsvColumn(string guidString, string fileName)
        => new CsvData(
                _stringTable.Japanese, _stringTable.English, _stringTable.Chinese, _stringTable.Korean,
                _stringTable.French, _stringTable.German, _stringTable.Spanish, _stringTable.Italian)
            .ToCsvColumn(guidString, fileName);

    public string GetCsvHeader() => CsvData.GetCsvHeader();

    /// <summary>Translated rows are not read back into text tables.</summary>
    public void FromCsvColumn(string[] csvColumn)
    {
    }
}

using System.Text.Json.Serialization;
using App.Localizations.Csv;

namespace App.Localizations.UIStrings;

/// <summary>The texts of the shops.</summary>
public sealed class ShopLocalizeStringData : ICsvDataCompatible
{
    [JsonConstructor]
    public ShopLocalizeStringData(LocalizeStringTable requireSRankCountTextTable) => RequireSRankCountTextTable = requireSRankCountTextTable;

    /// <summary>The template of the S ranks a locked item needs; "{0}" takes the count.</summary>
    public string? RequireSRankCountText => RequireSRankCountTextTable.GetCurrentLocaleString();

    [JsonInclude]
    [JsonPropertyName("requireSRankCountText")]
    internal LocalizeStringTable RequireSRankCountTextTable { get; }

    public string GetCsvHeader() => CsvData.GetCsvHeader();

    public string ToCsvColumn(string guidString, string fileName) => TextRow.Of(RequireSRankCountTextTable, guidString, fileName);

    public void FromCsvColumn(string[] csvColumn)
    {
    }
}

/*
 * Holds one unit template, resolved to the current language at each read and exported as a single
 * CSV row without a name column.
 */
using System.Text.Json.Serialization;
using App.Localizations.Csv;

namespace App.Localizations.UIStrings;

/// <summary>Unit words shared by the menus.</summary>
public sealed class CommonUnitsLocalizeStringData : ICsvDataCompatible
{
    /// <summary>
    /// The serializer matches this parameter to the property OddCountUnitTextTable by name,
    /// ignoring case, so rename the two together.
    /// </summary>
    [JsonConstructor]
    public CommonUnitsLocalizeStringData(LocalizeStringTable oddCountUnitTextTable) => OddCountUnitTextTable = oddCountUnitTextTable;

    /// <summary>The template of an odo-stone amount; "{0}" takes the number.</summary>
    public string? Odd => OddCountUnitTextTable.GetCurrentLocaleString();

    [JsonInclude]
    [JsonPropertyName("oddCountUnitText")]
    internal LocalizeStringTable OddCountUnitTextTable { get; }

    public string GetCsvHeader() => CsvData.GetCsvHeader();

    public string ToCsvColumn(string guidString, string fileName) => TextRow.Of(OddCountUnitTextTable, guidString, fileName);

    /// <summary>
    /// Importing a row leaves the text as it was loaded.
    /// </summary>
    public void FromCsvColumn(string[] csvColumn)
    {
    }
}

/*
 * Carries three texts loaded from JSON through the constructor, each resolved to the current
 * language when its public property is read.
 */
using System.Text.Json.Serialization;

namespace App.Localizations.UIStrings;

/// <summary>The texts of equipment enhancement.</summary>
public sealed class EnhanceEquipmentLocalizeStringData
{
    /// <summary>
    /// Parameter names must match the table properties apart from case, since the serializer links
    /// them that way and takes the JSON keys from the properties.
    /// </summary>
    [JsonConstructor]
    public EnhanceEquipmentLocalizeStringData(LocalizeStringTable maxLevelTextTable, LocalizeStringTable changeLevelTextTable, LocalizeStringTable oddLevelTextTable)
    {
        MaxLevelTextTable = maxLevelTextTable;
        ChangeLevelTextTable = changeLevelTextTable;
        OddLevelTextTable = oddLevelTextTable;
    }

    public string? MaxLevel => MaxLevelTextTable.GetCurrentLocaleString();

    /// <summary>
    /// Returned without formatting, so a placeholder in the text reaches the caller unfilled.
    /// </summary>
    public string? ChangeLevelText => ChangeLevelTextTable.GetCurrentLocaleString();

    public string? OddLevelText => OddLevelTextTable.GetCurrentLocaleString();

    [JsonInclude]
    [JsonPropertyName("maxLevelText")]
    internal LocalizeStringTable MaxLevelTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("changeLevelText")]
    internal LocalizeStringTable ChangeLevelTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("oddLevelText")]
    internal LocalizeStringTable OddLevelTextTable { get; }
}

/*
 * Carries three reward texts loaded from JSON through the constructor and resolves each to the
 * current language when its public property is read.
 */
using System.Text.Json.Serialization;

namespace App.Localizations.UIStrings;

/// <summary>The texts of rewards.</summary>
public sealed class RewardLocalizeStringData
{
    [JsonConstructor]
    public RewardLocalizeStringData(LocalizeStringTable getOddoStoneTitleTextTable, LocalizeStringTable getItemTextTable, LocalizeStringTable getItemCountTextTable)
    {
        GetOddoStoneTitleTextTable = getOddoStoneTitleTextTable;
        GetItemTextTable = getItemTextTable;
        GetItemCountTextTable = getItemCountTextTable;
    }

    /// <summary>
    /// The property is spelled with "Odo" but its table and JSON key with "Oddo"; the key has to
    /// keep matching the stored data.
    /// </summary>
    public string? GetOdoStoneTitle => GetOddoStoneTitleTextTable.GetCurrentLocaleString();

    public string? GetItemTitleText => GetItemTextTable.GetCurrentLocaleString();

    /// <summary>
    /// Comes back as stored, with no count put in by this class.
    /// </summary>
    public string? GetItemCountText => GetItemCountTextTable.GetCurrentLocaleString();

    [JsonInclude]
    [JsonPropertyName("getOddoStoneTitleText")]
    internal LocalizeStringTable GetOddoStoneTitleTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("getItemText")]
    internal LocalizeStringTable GetItemTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("getItemCountText")]
    internal LocalizeStringTable GetItemCountTextTable { get; }
}

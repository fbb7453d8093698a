/*
 * Carries two accept-button labels loaded from JSON through the constructor and resolves each to
 * the current language when its public property is read.
 */
using System.Text.Json.Serialization;

namespace App.Localizations.UIStrings;

/// <summary>The texts of the restart modal.</summary>
public sealed class RestartModalUILocalizeStringData
{
    [JsonConstructor]
    public RestartModalUILocalizeStringData(LocalizeStringTable acceptButtonTextTable, LocalizeStringTable remainingAcceptButtonTextTable)
    {
        AcceptButtonTextTable = acceptButtonTextTable;
        RemainingAcceptButtonTextTable = remainingAcceptButtonTextTable;
    }

    /// <summary>
    /// The plain label needs no value. Its counterpart below is returned as an unfilled template,
    /// so the caller has to format the number into it before showing it.
    /// </summary>
    public string? AcceptButtonText => AcceptButtonTextTable.GetCurrentLocaleString();

    /// <summary>The accept label with the retries left put in at "{0}".</summary>
    public string? RemainingAcceptButtonText => RemainingAcceptButtonTextTable.GetCurrentLocaleString();

    [JsonInclude]
    [JsonPropertyName("acceptButtonText")]
    internal LocalizeStringTable AcceptButtonTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("remainingAcceptButtonText")]
    internal LocalizeStringTable RemainingAcceptButtonTextTable { get; }
}

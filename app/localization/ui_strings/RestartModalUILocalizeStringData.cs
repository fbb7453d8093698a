using System.Text.Json.Serialization;

namespace App.Localizations.UIStrings;

/// <summary>The texts of the restart modal.</summary>
public sealed class RestartModalUILocalizeStringData
{
    [JsonConstructor]
    public RestartModalUILocalizeStringData(LocalizeStringTable acceptButtonTextTable) => AcceptButtonTextTable = acceptButtonTextTable;

    public string? AcceptButtonText => AcceptButtonTextTable.GetCurrentLocaleString();

    [JsonInclude]
    [JsonPropertyName("acceptButtonText")]
    internal LocalizeStringTable AcceptButtonTextTable { get; }
}

using System.Text.Json.Serialization;
using App.UI.Licenses;

namespace App.Localizations.UIStrings;

/// <summary>The credit and licence texts that ship with the game.</summary>
public sealed class LicenseLocalizeStringData
{
    [JsonConstructor]
    public LicenseLocalizeStringData(IReadOnlyList<LicenseColumn> creditColumns)
    {
        ArgumentNullException.ThrowIfNull(creditColumns);
        CreditColumns = creditColumns;
    }

    [JsonPropertyName("creditColumns")]
    public IReadOnlyList<LicenseColumn> CreditColumns { get; }
}

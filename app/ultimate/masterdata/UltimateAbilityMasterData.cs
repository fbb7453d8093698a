using System.Text.Json.Serialization;
using App.Localizations;
using App.Localizations.Csv;
using App.Magics;

namespace App.UltimateAbilities;

/// <summary>
/// The definition of one ultimate ability (designer data): its texts, its icon and the controller template one release
/// instantiates. Its id is the key the database files it under.
/// </summary>
public sealed class UltimateAbilityMasterData : ICsvDataCompatible
{
    [JsonConstructor]
    public UltimateAbilityMasterData(LocalizeStringTable abilityName, LocalizeLargeStringTable descriptionTable, string hudIcon, string? ultimateAbilityControllerPrefab)
    {
        AbilityName = abilityName;
        DescriptionTable = descriptionTable;
        HudIcon = hudIcon;
        UltimateAbilityControllerPrefab = ultimateAbilityControllerPrefab;
    }

    [JsonIgnore]
    public int Id { get; set; } = -1;

    [JsonPropertyName("abilityName")]
    public LocalizeStringTable AbilityName { get; }

    [JsonPropertyName("description")]
    public LocalizeLargeStringTable DescriptionTable { get; }

    /// <summary>The address of the icon texture.</summary>
    [JsonPropertyName("hudIcon")]
    public string HudIcon { get; }

    /// <summary>The address of the controller template; none for an ability that cannot be released.</summary>
    [JsonPropertyName("ultimateAbilityControllerPrefab")]
    public string? UltimateAbilityControllerPrefab { get; }

    /// <summary>The loaded controller template (the database loads it with the ability); none before, or without an address.</summary>
    [JsonIgnore]
    public UltimateAbilityControllerTemplate? UltimateAbilityControllerTemplate { get; private set; }

    [JsonIgnore]
    public string? Name => AbilityName.GetCurrentLocaleString();

    [JsonIgnore]
    public string? Description => DescriptionTable.GetCurrentLocaleString();

    public void SetId(int id) => Id = id;

    public void SetControllerTemplate(UltimateAbilityControllerTemplate? template) => UltimateAbilityControllerTemplate = template;

    public string ToCsvColumn(string guidString, string fileName) => AbilityName.ToNameAndCaptionRow(DescriptionTable).ToCsvColumn(guidString, fileName);

    public string GetCsvHeader() => CsvDataWithNameAndCaption.GetCsvHeader();

    /// <summary>Translations are not read back into the master data.</summary>
    public void FromCsvColumn(string[] csvColumn)
    {
    }

    public override string ToString() => $"ultimate ability {Id} ({AbilityName.English})";
}

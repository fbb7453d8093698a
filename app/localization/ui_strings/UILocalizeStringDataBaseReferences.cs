/*
 * Holds the nine asset addresses that UILocalizeStringDataBaseLoader.Load reads first and then
 * follows one after another to load each set and build the database. The values are set once, in
 * the constructor.
 */
using System.Text.Json.Serialization;

namespace App.Localizations.UIStrings;

/// <summary>The database as authored: the address of each string-data set, field by field.</summary>
public sealed class UILocalizeStringDataBaseReferences
{
    /// <summary>
    /// The properties have no setters, so the JSON reader can fill them only through this
    /// constructor. It pairs each parameter with the property of the same name, ignoring case, so a
    /// parameter and its property must be renamed together; the key in the file comes from
    /// JsonPropertyName and is independent of both.
    /// </summary>
    [JsonConstructor]
    public UILocalizeStringDataBaseReferences(
        string restartModals,
        string selectableOptions,
        string commonUnits,
        string licenses,
        string enhanceEquipment,
        string reward,
        string endlessDungeons,
        string gameEventMessages,
        string shopLocalizeStringData)
    {
        RestartModals = restartModals;
        SelectableOptions = selectableOptions;
        CommonUnits = commonUnits;
        Licenses = licenses;
        EnhanceEquipment = enhanceEquipment;
        Reward = reward;
        EndlessDungeons = endlessDungeons;
        GameEventMessages = gameEventMessages;
        ShopLocalizeStringData = shopLocalizeStringData;
    }

    [JsonPropertyName("restartModals")]
    public string RestartModals { get; }

    [JsonPropertyName("selectableOptions")]
    public string SelectableOptions { get; }

    [JsonPropertyName("commonUnits")]
    public string CommonUnits { get; }

    [JsonPropertyName("licenses")]
    public string Licenses { get; }

    [JsonPropertyName("enhanceEquipment")]
    public string EnhanceEquipment { get; }

    [JsonPropertyName("reward")]
    public string Reward { get; }

    [JsonPropertyName("endlessDungeons")]
    public string EndlessDungeons { get; }

    [JsonPropertyName("gameEventMessages")]
    public string GameEventMessages { get; }

    [JsonPropertyName("shopLocalizeStringData")]
    public string ShopLocalizeStringData { get; }
}

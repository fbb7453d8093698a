using System.Text.Json.Serialization;
using App.Systems.Options.SelectableOptions;

namespace App.Systems.SystemData;

/// <summary>What the device keeps apart from the save slots: its options.</summary>
public readonly struct SystemData
{
    [JsonConstructor]
    public SystemData(OptionData optionData) => OptionData = optionData;

    [JsonPropertyName("optionData")]
    public OptionData OptionData { get; }
}

/*
 * Wraps a save under the JSON key "raw" and returns it without checking it.
 */
using System.Text.Json.Serialization;

namespace App.Systems.SaveData.DummyData;

/// <summary>Development data: one whole save.</summary>
public sealed class DummySaveData
{
    [JsonConstructor]
    public DummySaveData(SaveData raw) => Raw = raw;

    [JsonPropertyName("raw")]
    public SaveData Raw { get; }
}

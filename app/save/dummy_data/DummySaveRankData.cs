/*
 * Wraps rank data under the JSON key "raw"; readers share the array it was given.
 */
using System.Text.Json.Serialization;

namespace App.Systems.SaveData.DummyData;

/// <summary>Development data: one slot's rank data.</summary>
public sealed class DummySaveRankData
{
    [JsonConstructor]
    public DummySaveRankData(SaveRankData raw) => Raw = raw;

    [JsonPropertyName("raw")]
    public SaveRankData Raw { get; }
}

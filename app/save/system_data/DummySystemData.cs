/*
 * Wraps the system data so that it is read from JSON as the "raw" property of an object.
 */
using System.Text.Json.Serialization;

namespace App.Systems.SystemData.DummyData;

/// <summary>Development data: the device's system data.</summary>
public sealed class DummySystemData
{
    /// <summary>
    /// The serializer matches this parameter to the Raw property by name, so the two must be
    /// renamed together.
    /// </summary>
    [JsonConstructor]
    public DummySystemData(SystemData raw) => Raw = raw;

    [JsonPropertyName("raw")]
    public SystemData Raw { get; }
}

using System.Text.Json.Serialization;

namespace App.Systems.Audio;

/// <summary>A named list of cue sheets that several sequences can share.</summary>
public sealed class CueSheetListData
{
    [JsonConstructor]
    public CueSheetListData(CueSheet[]? values) => Values = values ?? [];

    [JsonPropertyName("values")]
    public CueSheet[] Values { get; }
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Audio;

// Our bank files are small JSON documents, kept under the names the sheets are known by:
//
// "<Sheet>.acb", the cue sheet:
//   { "category": 1,                                         volume category of its cues (optional)
//     "cues": [ { "id": 0, "name": "blink", "file": "Battle/blink.wav" },                  held whole
//               { "id": 5, "name": "Title", "wave": 5, "loop": true },                     streamed from the .awb
//               { "id": 7, "name": "line_07", "length": 1.5 } ],                           silent, timed only
//     "otherCues": { "name": "unrecorded", "length": 1.5 } }  plays for every id not listed (optional)
//   A cue may also give "category" and "volume" of its own; "file" with "length" names a file whose header we do not read.
//
// "<Sheet>.awb", the streamed waves of a sheet:
//   { "waves": [ { "id": 5, "file": "BGM/Title.wav" } ] }
//
// "<project>.acf", the project: its volume categories and buses.
//   { "categories": [ { "id": 0, "name": "BGM" } ], "buses": [ "MasterOut" ] }
//
// Every path is relative to the audio folder and may not leave the content folder.

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class AcbDocument
{
    [JsonPropertyName("category")]
    public int? Category { get; init; }

    [JsonPropertyName("cues")]
    public List<AcbCueDocument>? Cues { get; init; }

    [JsonPropertyName("otherCues")]
    public AcbCueDocument? OtherCues { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class AcbCueDocument
{
    [JsonPropertyName("id")]
    public int Id { get; init; }

    [JsonPropertyName("name")]
    public string? Name { get; init; }

    [JsonPropertyName("file")]
    public string? File { get; init; }

    [JsonPropertyName("wave")]
    public int? Wave { get; init; }

    [JsonPropertyName("length")]
    public double? Length { get; init; }

    [JsonPropertyName("loop")]
    public bool Loop { get; init; }

    [JsonPropertyName("category")]
    public int? Category { get; init; }

    [JsonPropertyName("volume")]
    public float Volume { get; init; } = 1f;
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class AwbDocument
{
    [JsonPropertyName("waves")]
    public List<AwbWaveDocument>? Waves { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class AwbWaveDocument
{
    [JsonPropertyName("id")]
    public int Id { get; init; }

    [JsonPropertyName("file")]
    public string? File { get; init; }

    [JsonPropertyName("length")]
    public double? Length { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class AcfDocument
{
    [JsonPropertyName("categories")]
    public List<AcfCategoryDocument>? Categories { get; init; }

    [JsonPropertyName("buses")]
    public List<string>? Buses { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class AcfCategoryDocument
{
    [JsonPropertyName("id")]
    public int Id { get; init; }

    [JsonPropertyName("name")]
    public string? Name { get; init; }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AcbDocument))]
[JsonSerializable(typeof(AwbDocument))]
[JsonSerializable(typeof(AcfDocument))]
internal sealed partial class AudioBankJsonContext : JsonSerializerContext;

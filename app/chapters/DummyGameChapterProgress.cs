using System.Text.Json.Serialization;

namespace App.Chapters;

/// <summary>Development data: one chapter progress for the dummy repositories.</summary>
public sealed class DummyGameChapterProgress
{
    [JsonConstructor]
    public DummyGameChapterProgress(GameChapterProgress raw) => Raw = raw;

    [JsonPropertyName("raw")]
    public GameChapterProgress Raw { get; }
}

using System.Text.Json.Serialization;

namespace App.CommonGameEvents;

/// <summary>The flag of the training halls' quest: set once she has walked out of the last hall.</summary>
public readonly record struct TrainingHallsEventProgress(
    [property: JsonPropertyName("isCleared")] bool IsCleared);

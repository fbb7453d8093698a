using System.Text.Json.Serialization;

namespace App.CommonGameEvents;

/// <summary>The flag of the event that opens quest re-ordering.</summary>
public readonly record struct ReorderQuestEventProgress(
    [property: JsonPropertyName("isShowedOpenMessage")] bool IsShowedOpenMessage);

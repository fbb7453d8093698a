using System.Text.Json.Serialization;

namespace App.CommonGameEvents;

/// <summary>The collaboration event's flags.</summary>
public readonly record struct HarvonneEventProgress(
    [property: JsonPropertyName("isActiveShop")] bool IsActiveShop,
    [property: JsonPropertyName("isWatchedSequence")] bool IsWatchedSequence);

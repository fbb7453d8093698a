using System.Text.Json.Serialization;

namespace App.CommonGameEvents;

/// <summary>The Endless Dungeon event's flags.</summary>
public readonly record struct EndlessDungeonEventProgress(
    [property: JsonPropertyName("isShowedOpenMessage")] bool IsShowedOpenMessage,
    [property: JsonPropertyName("isShowedTutorial")] bool IsShowedTutorial);

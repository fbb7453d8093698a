using System.Text.Json.Serialization;

namespace App.Players.Equipments;

/// <summary>The grade of enhancement odo stones a level-up costs.</summary>
public enum RequireEnhancementOddStoneType
{
    Low = 0,
    High = 1,
}

/// <summary>A cost in enhancement odo stones: their grade and how many.</summary>
public readonly record struct RequireEnhancementOddStoneInfo(
    [property: JsonPropertyName("type")] RequireEnhancementOddStoneType Type,
    [property: JsonPropertyName("count")] int Count);

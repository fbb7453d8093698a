using System.Text.Json.Serialization;

namespace App.CommonGameEvents;

/// <summary>The tailor event's flags.</summary>
public readonly record struct TailorEventProgress(
    [property: JsonPropertyName("isShowedOpenMessage")] bool IsShowedOpenMessage,
    [property: JsonPropertyName("isActiveShop")] bool IsActiveShop,
    [property: JsonPropertyName("isBossDefeated")] bool IsBossDefeated,
    [property: JsonPropertyName("isShowedOpenShopMessage")] bool IsShowedOpenShopMessage);

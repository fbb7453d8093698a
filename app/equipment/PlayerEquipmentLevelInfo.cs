using System.Text.Json.Serialization;

namespace App.Players.Equipments;

/// <summary>The levels of the gauntlet and of the three shields.</summary>
public readonly record struct PlayerEquipmentLevelInfo(
    [property: JsonPropertyName("gauntletLevel")] int GauntletLevel,
    [property: JsonPropertyName("standardShieldLevel")] int StandardShieldLevel,
    [property: JsonPropertyName("energyShieldLevel")] int EnergyShieldLevel,
    [property: JsonPropertyName("largeShieldLevel")] int LargeShieldLevel);

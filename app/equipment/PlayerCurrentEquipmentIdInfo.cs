using System.Text.Json.Serialization;

namespace App.Players.Equipments;

/// <summary>The master data ids of the equipped cloak, gauntlet and shield; 0 for an empty slot.</summary>
public readonly record struct PlayerCurrentEquipmentIdInfo(
    [property: JsonPropertyName("cloakId")] int CloakId,
    [property: JsonPropertyName("gauntletId")] int GauntletId,
    [property: JsonPropertyName("shieldId")] int ShieldId);

using System.Text.Json.Serialization;

namespace App.Players.Equipments;

/// <summary>One owned piece of equipment as saved: its master data id.</summary>
public readonly record struct EquipmentRepositoryColumn([property: JsonPropertyName("equipmentId")] int EquipmentId);

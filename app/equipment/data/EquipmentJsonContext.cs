using System.Text.Json;
using System.Text.Json.Serialization;

namespace App.Players.Equipments;

/// <summary>The contracts of the equipment's designer data.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip, UseStringEnumConverter = true)]
[JsonSerializable(typeof(EquipmentDatabase))]
[JsonSerializable(typeof(EquipmentLevelUpCostDatabase))]
[JsonSerializable(typeof(Shields.EnchantTypeSprites))]
public sealed partial class EquipmentJsonContext : JsonSerializerContext;

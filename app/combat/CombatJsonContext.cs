using System.Text.Json;
using System.Text.Json.Serialization;
using App.Damages.Effects;
using App.Enchants;

namespace App.Characters;

/// <summary>The contracts of the combat model's designer data.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip, UseStringEnumConverter = true)]
[JsonSerializable(typeof(BaseEnchantMasterData))]
[JsonSerializable(typeof(EnchantDatabase))]
[JsonSerializable(typeof(DamageEffectSettings))]
public sealed partial class CombatJsonContext : JsonSerializerContext;

using System.Text.Json;
using System.Text.Json.Serialization;
using App.Characters.Parameters;

namespace App.UltimateAbilities.Entities;

/// <summary>The contracts of the records the ultimate controllers' templates write; a name that is no field is an error.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(ParameterEffect[]))]
[JsonSerializable(typeof(UltimateAbilityReactionPropertyRecord))]
[JsonSerializable(typeof(PointExplosion.PointExplosionUltimateLevelRecord))]
public sealed partial class UltimateContentJsonContext : JsonSerializerContext;

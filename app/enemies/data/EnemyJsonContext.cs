using System.Text.Json;
using System.Text.Json.Serialization;

namespace App.Enemies;

/// <summary>The contracts of the enemy content; a name that is no field is an error, so a typo shows when the file loads.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(EnemyMasterData))]
[JsonSerializable(typeof(EnemyDatabaseFile))]
[JsonSerializable(typeof(Magics.EnemyMagicSet))]
public sealed partial class EnemyJsonContext : JsonSerializerContext;

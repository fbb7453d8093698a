using System.Text.Json.Serialization;
using App.Chronos;
using App.Players.Parameters;

namespace App.Players;

/// <summary>The contracts of the player's designer data.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, UseStringEnumConverter = true)]
[JsonSerializable(typeof(DifficultyPlayerParameterDefines))]
[JsonSerializable(typeof(SlowMotionDatabase))]
public sealed partial class PlayerJsonContext : JsonSerializerContext;

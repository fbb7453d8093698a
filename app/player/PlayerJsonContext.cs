using System.Text.Json.Serialization;
using App.Players.Parameters;

namespace App.Players;

/// <summary>The contracts of the player's designer data.</summary>
[JsonSerializable(typeof(DifficultyPlayerParameterDefines))]
public sealed partial class PlayerJsonContext : JsonSerializerContext;

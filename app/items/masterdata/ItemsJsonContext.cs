using System.Text.Json.Serialization;
using App.Items.MasterData;
using App.Items.Vevevads.Data;

namespace App.Items;

/// <summary>The contracts of the item and drink data.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, UseStringEnumConverter = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(ItemDatabase))]
[JsonSerializable(typeof(VevevadDatabase))]
public sealed partial class ItemsJsonContext : JsonSerializerContext;

using System.Text.Json;
using System.Text.Json.Serialization;
using App.Characters.Parameters;

namespace App.Items.ConsumableItems;

/// <summary>The contracts of the records the items' templates write; a name that is no field is an error.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(ParameterEffect[]))]
[JsonSerializable(typeof(App.Localizations.LocalizeLargeStringTable[]))]
public sealed partial class ItemPrefabJsonContext : JsonSerializerContext;

using System.Text.Json;
using System.Text.Json.Serialization;

namespace App.Graphics;

/// <summary>The contracts of the records the graphics components' prefab fields write; a name that is no field is an error.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(App.Localizations.LocalizeLargeStringTable[]))]
[JsonSerializable(typeof(int[]))]
public sealed partial class GraphicsPrefabJsonContext : JsonSerializerContext;

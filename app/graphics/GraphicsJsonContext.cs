using System.Text.Json.Serialization;

namespace App.Graphics;

/// <summary>
/// The contracts of the graphics designer data. Device kinds are written by name; a missing, empty or unknown field is
/// an error of the file rather than a default.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UseStringEnumConverter = true,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(GraphicDatabase))]
[JsonSerializable(typeof(VariantCollectionTableAsset))]
public sealed partial class GraphicsJsonContext : JsonSerializerContext;

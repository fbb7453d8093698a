using System.Text.Json;
using System.Text.Json.Serialization;
using App.Magics.Entities.ParticleMagics;
using App.Magics.Entities.PointExplosionMagics;
using App.Magics.Entities.ShockWaveMagics;
using App.Magics.Entities.WallMagics;
using Platform.Assets;

namespace App.Magics;

/// <summary>
/// The contracts of the charge levels the stream, wave, explosion and wall templates write, read as the master data
/// are: every field without a default must be written, and a name that is no field is an error.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true,
    RespectRequiredConstructorParameters = true,
    Converters = [typeof(ColorJsonConverter)])]
[JsonSerializable(typeof(ParticleLevelRecord[]))]
[JsonSerializable(typeof(ShockWaveLevelRecord[]))]
[JsonSerializable(typeof(PointExplosionLevelRecord[]))]
[JsonSerializable(typeof(WallLevelRecord[]))]
public sealed partial class MagicLevelJsonContext : JsonSerializerContext;

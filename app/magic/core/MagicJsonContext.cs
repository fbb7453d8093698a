using System.Text.Json;
using System.Text.Json.Serialization;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.TrackingMagics;
using Platform.Assets;

namespace App.Magics;

/// <summary>
/// The contracts of the magic content: master data, the database and the families' level records. Every field must
/// be written, and a name that is no field is an error, so a typo shows when the file loads.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true,
    RespectRequiredConstructorParameters = true,
    Converters = [typeof(ColorJsonConverter)])]
[JsonSerializable(typeof(MagicDatabaseFile))]
[JsonSerializable(typeof(MagicMasterDataRecord))]
[JsonSerializable(typeof(FireChargeLevelRecord[]))]
[JsonSerializable(typeof(TrackingLevelRecord[]))]
public sealed partial class MagicJsonContext : JsonSerializerContext;

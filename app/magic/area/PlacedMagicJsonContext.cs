using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Assets;

namespace App.Magics.Entities;

/// <summary>
/// The contracts of the placed and thrown magics' level records. Every field must be written, and a name that is no
/// field is an error, so a typo shows when the template loads.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true,
    RespectRequiredConstructorParameters = true,
    Converters = [typeof(ColorJsonConverter)])]
[JsonSerializable(typeof(BaseTrapMagics.ChargeLevelInfo[]), TypeInfoPropertyName = "TrapLevels")]
[JsonSerializable(typeof(IceTurretMagics.ChargeLevelInfo[]), TypeInfoPropertyName = "IceTurretLevels")]
[JsonSerializable(typeof(MolotovCocktailMagics.ChargeLevelInfo[]), TypeInfoPropertyName = "MolotovLevels")]
[JsonSerializable(typeof(ThunderDomeMagics.ChargeLevelInfo[]), TypeInfoPropertyName = "ThunderDomeLevels")]
[JsonSerializable(typeof(BaseTrapMagics.ChargeLevelInfo), TypeInfoPropertyName = "TrapLevel")]
[JsonSerializable(typeof(IceTurretMagics.ChargeLevelInfo), TypeInfoPropertyName = "IceTurretLevel")]
[JsonSerializable(typeof(MolotovCocktailMagics.ChargeLevelInfo), TypeInfoPropertyName = "MolotovLevel")]
[JsonSerializable(typeof(ThunderDomeMagics.ChargeLevelInfo), TypeInfoPropertyName = "ThunderDomeLevel")]
[JsonSerializable(typeof(kexo.MolotovCocktail.Cue), TypeInfoPropertyName = "MolotovCue")]
[JsonSerializable(typeof(kexo.ThunderDome.Cue), TypeInfoPropertyName = "ThunderDomeCue")]
public sealed partial class PlacedMagicJsonContext : JsonSerializerContext;

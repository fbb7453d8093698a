/*
 * Carries the authored fields of one magic from JSON to MagicMasterData, which exposes most of
 * them, and to MagicMasterDataCheck, which judges them. The constructor stores values without
 * validating them, so a record may hold an undefined enum value or a wrong id until FindProblem
 * has returned null for it.
 */
using System.Text.Json.Serialization;
using App.Localizations;
using App.Magics.Reticles;
using App.Systems.Audio;

namespace App.Magics;

/// <summary>
/// What one master-data file of a magic holds: the fields every family shares, the family's name and the addresses of
/// its templates, one per magic level.
/// </summary>
public sealed class MagicMasterDataRecord
{
    /// <summary>
    /// The deserializer pairs each parameter with the property of the same name, ignoring case, so
    /// rename both together. MagicJsonContext makes parameters without a default mandatory, which
    /// leaves levelMagicPrefabs as the one a file may omit.
    /// </summary>
    [JsonConstructor]
    public MagicMasterDataRecord(
        int id,
        string family,
        LocalizeStringTable magicName,
        LocalizeLargeStringTable description,
        MagicType magicType,
        SkillMagicProperty skillMagicProperty,
        MagicMuzzleType emitOnMuzzleType,
        MagicReticleType reticleType,
        bool isBlockMoveOnCharge,
        bool isRequireReticle,
        CueSheet ownSoundCueSheet,
        string hudIcon,
        string[]? levelMagicPrefabs = null)
    {
        Id = id;
        Family = family;
        MagicName = magicName;
        Description = description;
        MagicType = magicType;
        SkillMagicProperty = skillMagicProperty;
        EmitOnMuzzleType = emitOnMuzzleType;
        ReticleType = reticleType;
        IsBlockMoveOnCharge = isBlockMoveOnCharge;
        IsRequireReticle = isRequireReticle;
        OwnSoundCueSheet = ownSoundCueSheet;
        HudIcon = hudIcon;
        // A missing or null list becomes an empty array, so the asset check can read its Length
        // directly.
        LevelMagicPrefabs = levelMagicPrefabs ?? [];
    }

    [JsonPropertyName("id")]
    public int Id { get; }

    [JsonPropertyName("family")]
    public string Family { get; }

    [JsonPropertyName("magicName")]
    public LocalizeStringTable MagicName { get; }

    [JsonPropertyName("description")]
    public LocalizeLargeStringTable Description { get; }

    [JsonPropertyName("magicType")]
    public MagicType MagicType { get; }

    [JsonPropertyName("skillMagicProperty")]
    public SkillMagicProperty SkillMagicProperty { get; }

    /// <summary>
    /// Selects the muzzles that GenerateEmitterWith passes to the emitter, each of which is first
    /// switched to ReticleType.
    /// </summary>
    [JsonPropertyName("emitOnMuzzleType")]
    public MagicMuzzleType EmitOnMuzzleType { get; }

    [JsonPropertyName("reticleType")]
    public MagicReticleType ReticleType { get; }

    [JsonPropertyName("isBlockMoveOnCharge")]
    public bool IsBlockMoveOnCharge { get; }

    [JsonPropertyName("isRequireReticle")]
    public bool IsRequireReticle { get; }

    [JsonPropertyName("ownSoundCueSheet")]
    public CueSheet OwnSoundCueSheet { get; }

    /// <summary>
    /// Must name an existing file, or FindAssetProblem rejects the record before it looks at the
    /// templates.
    /// </summary>
    [JsonPropertyName("hudIcon")]
    public string HudIcon { get; }

    /// <summary>Prefab addresses, element level - 1 for magic level level.</summary>
    [JsonPropertyName("levelMagicPrefabs")]
    public string[] LevelMagicPrefabs { get; }
}

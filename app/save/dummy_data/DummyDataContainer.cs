/*
 * Gathers one authored set of game state, from the player's name and stones to ranks, equipment
 * and skins, into a single object filled from JSON. Plain values and some small records are stored
 * directly, while the other pieces sit in nullable asset wrappers. For each wrapper a computed
 * property goes through Required and hands out the wrapper's Raw value, so callers need not unwrap
 * or check the asset themselves. The check runs on each read and not on loading, so a partly
 * filled container can be loaded and fails only when an empty piece is asked for.
 */
using System.Text.Json.Serialization;
using App.Chapters;
using App.Characters.Parameters;
using App.CommonGameEvents;
using App.Magics;
using App.NorivaSkins;
using App.Players.DummyData;
using App.Players.Equipments;
using App.Systems.SaveData.DummyData;
using App.Systems.SystemData.DummyData;
using SaveDataRecord = App.Systems.SaveData.SaveData;
using SaveRankDataRecord = App.Systems.SaveData.SaveRankData;
using SystemDataRecord = App.Systems.SystemData.SystemData;

namespace App.Systems.DummyData;

/// <summary>
/// The development data every dummy repository answers from (designer data). The "...Asset" members are the small assets
/// it refers to; reading through one the designer left empty fails with the field's name.
/// </summary>
public sealed class DummyDataContainer
{
    /// <summary>Where the authored asset lives in the content.</summary>
    public const string Address = "save/DummyDataContainer";

    [JsonPropertyName("playerName")]
    public string PlayerName { get; init; } = string.Empty;

    /// <summary>
    /// A key absent from the JSON leaves 0 here, and unlike an empty asset nothing reports it.
    /// </summary>
    [JsonPropertyName("odoStoneCount")]
    public int OdoStoneCount { get; init; }

    [JsonPropertyName("lowEnhancementOdoStoneCount")]
    public int LowEnhancementOdoStoneCount { get; init; }

    [JsonPropertyName("highEnhancementOdoStoneCount")]
    public int HighEnhancementOdoStoneCount { get; init; }

    /// <summary>
    /// Null when the JSON lacks the key or holds null; the SystemData getter turns that into an
    /// exception.
    /// </summary>
    [JsonPropertyName("systemData")]
    public DummySystemData? SystemDataAsset { get; init; }

    [JsonPropertyName("gameDifficulty")]
    public GameDifficulty GameDifficulty { get; init; }

    /// <summary>
    /// A whole save with its own difficulty, name, stone counts and progress. Nothing here merges
    /// it with the separate members of this container, so a change to one leaves the other as it
    /// was.
    /// </summary>
    [JsonPropertyName("saveData")]
    public DummySaveData? SaveDataAsset { get; init; }

    [JsonPropertyName("saveRankData")]
    public DummySaveRankData? SaveRankDataAsset { get; init; }

    [JsonPropertyName("gameChapterProgress")]
    public DummyGameChapterProgress? GameChapterProgressAsset { get; init; }

    [JsonPropertyName("commonGameEventsProgresses")]
    public CommonGameEventsProgresses CommonGameEventsProgresses { get; init; }

    [JsonPropertyName("playerOrderableQuestId")]
    public int PlayerOrderableQuestId { get; init; }

    [JsonPropertyName("playerBaseParameter")]
    public DummyPlayerParameter? PlayerBaseParameterAsset { get; init; }

    /// <summary>
    /// Shares its asset type with the base parameter but is set on its own; no check here compares
    /// the two.
    /// </summary>
    [JsonPropertyName("playerMinParameter")]
    public DummyPlayerParameter? PlayerMinParameterAsset { get; init; }

    [JsonPropertyName("playerItemInfos")]
    public DummyPlayerItemInfos? PlayerItemInfosAsset { get; init; }

    [JsonPropertyName("playerEquipmentRepositoryColumns")]
    public DummyPlayerEquipmentRepositoryColumns? PlayerEquipmentRepositoryColumnsAsset { get; init; }

    [JsonPropertyName("playerCurrentEquipmentIdInfo")]
    public DummyPlayerCurrentEquipmentIdInfo? PlayerCurrentEquipmentIdInfoAsset { get; init; }

    [JsonPropertyName("playerEquipmentLevelInfo")]
    public PlayerEquipmentLevelInfo PlayerEquipmentLevelInfo { get; init; }

    [JsonPropertyName("playerMagicIds")]
    public DummyPlayerMagicIds? PlayerMagicIdsAsset { get; init; }

    [JsonPropertyName("playerEquipmentMagicInfo")]
    public DummyPlayerEquipmentMagicInfo? PlayerEquipmentMagicInfoAsset { get; init; }

    [JsonPropertyName("playerUltimateAbilityIds")]
    public DummyPlayerUltimateAbilityIds? PlayerUltimateAbilityIdsAsset { get; init; }

    /// <summary>
    /// The wrapper lets an unset ability be told from the id 0, which a plain number such as
    /// playerOrderableQuestId cannot do.
    /// </summary>
    [JsonPropertyName("playerEquippedUltimateAbilityId")]
    public DummyPlayerEquippedUltimateAbilityId? PlayerEquippedUltimateAbilityIdAsset { get; init; }

    [JsonPropertyName("playerCurrentApplyingVevevadBuffId")]
    public DummyPlayerCurrentApplyingVevevadBuffId? PlayerCurrentApplyingVevevadBuffIdAsset { get; init; }

    [JsonPropertyName("norivaSkinSettingInfo")]
    public NorivaSkinSettingInfo NorivaSkinSettingInfo { get; init; }

    [JsonPropertyName("endlessDungeonResultScore")]
    public int EndlessDungeonResultScore { get; init; }

    /// <summary>
    /// Ignored by JSON because serializing would otherwise call the getter, which throws while the
    /// asset is empty. The same holds for the computed properties below.
    /// </summary>
    [JsonIgnore]
    public SystemDataRecord SystemData => Required(SystemDataAsset, "systemData").Raw;

    [JsonIgnore]
    public SaveDataRecord SaveData => Required(SaveDataAsset, "saveData").Raw;

    /// <summary>
    /// Each read gives a record over the same rank array, so UpdateRank on the result also changes
    /// what later reads see. The array is not fitted to the chapter count here.
    /// </summary>
    [JsonIgnore]
    public SaveRankDataRecord SaveRankData => Required(SaveRankDataAsset, "saveRankData").Raw;

    [JsonIgnore]
    public GameChapterProgress GameChapterProgress => Required(GameChapterProgressAsset, "gameChapterProgress").Raw;

    [JsonIgnore]
    public CharacterParameter PlayerBaseParameter => Required(PlayerBaseParameterAsset, "playerBaseParameter").Raw;

    [JsonIgnore]
    public CharacterParameter PlayerMinParameter => Required(PlayerMinParameterAsset, "playerMinParameter").Raw;

    [JsonIgnore]
    public List<DummyPlayerItemInfo> PlayerItemInfos => Required(PlayerItemInfosAsset, "playerItemInfos").Raw;

    [JsonIgnore]
    public List<EquipmentRepositoryColumn> PlayerEquipmentRepositoryColumns
        => Required(PlayerEquipmentRepositoryColumnsAsset, "playerEquipmentRepositoryColumns").Raw;

    [JsonIgnore]
    public PlayerCurrentEquipmentIdInfo PlayerCurrentEquipmentIdInfo => Required(PlayerCurrentEquipmentIdInfoAsset, "playerCurrentEquipmentIdInfo").Raw;

    [JsonIgnore]
    public List<int> PlayerMagicIds => Required(PlayerMagicIdsAsset, "playerMagicIds").Raw;

    [JsonIgnore]
    public PlayerEquipmentMagicInfo PlayerEquipmentMagicInfo => Required(PlayerEquipmentMagicInfoAsset, "playerEquipmentMagicInfo").Raw;

    [JsonIgnore]
    public List<int> PlayerUltimateAbilityIds => Required(PlayerUltimateAbilityIdsAsset, "playerUltimateAbilityIds").Raw;

    [JsonIgnore]
    public int PlayerEquippedUltimateAbilityId => Required(PlayerEquippedUltimateAbilityIdAsset, "playerEquippedUltimateAbilityId").Raw;

    [JsonIgnore]
    public int PlayerCurrentApplyingVevevadBuffId
        => Required(PlayerCurrentApplyingVevevadBuffIdAsset, "playerCurrentApplyingVevevadBuffId").Raw;

    /// <summary>
    /// The class constraint makes null the mark of an unset asset. The field argument is the JSON
    /// key, not the property name: with saveRankData unset, reading SaveRankData throws a message
    /// naming 'saveRankData', while OdoStoneCount still reads normally.
    /// </summary>
    private static T Required<T>(T? asset, string field)
        where T : class
        => asset ?? throw new InvalidOperationException($"The development data container has no '{field}' asset set.");
}

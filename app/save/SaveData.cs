/*
 * Holds the whole state of one saved game as a read-only struct that System.Text.Json writes from
 * the properties and reads back through the constructor. Assigning the struct copies just the
 * references to its lists, so code that needs an independent game calls one of the clone methods.
 * These all run through CloneWith, which takes the chapter progress and the difficulty from its
 * caller and copies everything else. A new field needs a constructor parameter, a property with
 * its JSON name and an argument in CloneWith.
 */
using System.Text.Json.Serialization;
using App.Chapters;
using App.CommonGameEvents;
using App.Items.Repositories;
using App.Magics;
using App.NorivaSkins;
using App.Players.Equipments;
using App.Utilities.Extensions;

namespace App.Systems.SaveData;

/// <summary>
/// One saved game. The JSON names and their order are the save-file format: renaming a property loses that field in every
/// existing save. Copies share the lists and arrays inside until <see cref="Clone"/> is used.
/// </summary>
public readonly struct SaveData
{
    /// <summary>
    /// The properties have no setters, so loading depends on this constructor; without the
    /// attribute the serializer would pick the struct's parameterless one and leave them at their
    /// defaults. Parameters are matched to properties by name, so the two must be renamed together.
    /// A field absent from the JSON arrives as its type's default: 0 for a count, null for a list.
    /// </summary>
    [JsonConstructor]
    public SaveData(
        GameDifficulty gameDifficulty,
        string playerName,
        int odoStoneCount,
        int lowEnhancementOdoStoneCount,
        int highEnhancementOdoStoneCount,
        GameChapterProgress gameChapterProgress,
        CommonGameEventsProgresses commonGameEventsProgresses,
        List<ItemRepositoryColumn> playerItemRepositoryColumns,
        List<EquipmentRepositoryColumn> playerEquipmentsRepositoryColumns,
        PlayerEquipmentLevelInfo playerEquipmentLevelInfo,
        PlayerCurrentEquipmentIdInfo playerCurrentEquipmentIdInfo,
        List<int> playerMagicIds,
        PlayerEquipmentMagicInfo playerEquipmentMagicInfo,
        List<int> playerUltimateAbilityIds,
        int playerEquippedUltimateAbilityId,
        int playerOrderableQuestId,
        int playerCurrentApplyingVevevadBuffId,
        float playGameElapsedTimeSecond,
        NorivaSkinSettingInfo norivaSkinSettingInfo)
    {
        GameDifficulty = gameDifficulty;
        PlayerName = playerName;
        OdoStoneCount = odoStoneCount;
        LowEnhancementOdoStoneCount = lowEnhancementOdoStoneCount;
        HighEnhancementOdoStoneCount = highEnhancementOdoStoneCount;
        GameChapterProgress = gameChapterProgress;
        CommonGameEventsProgresses = commonGameEventsProgresses;
        // Lists are kept by reference and may be null; nothing is copied or checked here.
        PlayerItemRepositoryColumns = playerItemRepositoryColumns;
        PlayerEquipmentsRepositoryColumns = playerEquipmentsRepositoryColumns;
        PlayerEquipmentLevelInfo = playerEquipmentLevelInfo;
        PlayerCurrentEquipmentIdInfo = playerCurrentEquipmentIdInfo;
        PlayerMagicIds = playerMagicIds;
        PlayerEquipmentMagicInfo = playerEquipmentMagicInfo;
        PlayerUltimateAbilityIds = playerUltimateAbilityIds;
        PlayerEquippedUltimateAbilityId = playerEquippedUltimateAbilityId;
        PlayerOrderableQuestId = playerOrderableQuestId;
        PlayerCurrentApplyingVevevadBuffId = playerCurrentApplyingVevevadBuffId;
        PlayGameElapsedTimeSecond = playGameElapsedTimeSecond;
        NorivaSkinSettingInfo = norivaSkinSettingInfo;
    }

    /// <summary>
    /// Fixed for the life of the value; a game moves to another difficulty through
    /// CloneWithGameDifficulty.
    /// </summary>
    [JsonPropertyName("gameDifficulty")]
    public GameDifficulty GameDifficulty { get; }

    [JsonPropertyName("playerName")]
    public string PlayerName { get; }

    [JsonPropertyName("odoStoneCount")]
    public int OdoStoneCount { get; }

    [JsonPropertyName("lowEnhancementOdoStoneCount")]
    public int LowEnhancementOdoStoneCount { get; }

    [JsonPropertyName("highEnhancementOdoStoneCount")]
    public int HighEnhancementOdoStoneCount { get; }

    [JsonPropertyName("gameChapterProgress")]
    public GameChapterProgress GameChapterProgress { get; }

    [JsonPropertyName("commonGameEventsProgresses")]
    public CommonGameEventsProgresses CommonGameEventsProgresses { get; }

    /// <summary>
    /// Null when the save has no such field; a clone has an empty list instead.
    /// </summary>
    [JsonPropertyName("playerItemRepositoryColumns")]
    public List<ItemRepositoryColumn> PlayerItemRepositoryColumns { get; }

    [JsonPropertyName("playerEquipmentsRepositoryColumns")]
    public List<EquipmentRepositoryColumn> PlayerEquipmentsRepositoryColumns { get; }

    /// <summary>
    /// Clones receive this value and the current equipment ids as they are, so a list or array
    /// added inside either type would be shared between copies.
    /// </summary>
    [JsonPropertyName("playerEquipmentLevelInfo")]
    public PlayerEquipmentLevelInfo PlayerEquipmentLevelInfo { get; }

    [JsonPropertyName("playerCurrentEquipmentIdInfo")]
    public PlayerCurrentEquipmentIdInfo PlayerCurrentEquipmentIdInfo { get; }

    [JsonPropertyName("playerMagicIds")]
    public List<int> PlayerMagicIds { get; }

    [JsonPropertyName("playerEquipmentMagicInfo")]
    public PlayerEquipmentMagicInfo PlayerEquipmentMagicInfo { get; }

    [JsonPropertyName("playerUltimateAbilityIds")]
    public List<int> PlayerUltimateAbilityIds { get; }

    [JsonPropertyName("playerEquippedUltimateAbilityId")]
    public int PlayerEquippedUltimateAbilityId { get; }

    [JsonPropertyName("playerOrderableQuestId")]
    public int PlayerOrderableQuestId { get; }

    [JsonPropertyName("playerCurrentApplyingVevevadBuffId")]
    public int PlayerCurrentApplyingVevevadBuffId { get; }

    [JsonPropertyName("playGameElapsedTimeSecond")]
    public float PlayGameElapsedTimeSecond { get; }

    /// <summary>
    /// Clones rebuild this from its four parts, so a part added to the type has to be added in
    /// CloneWith as well.
    /// </summary>
    [JsonPropertyName("norivaSkinSettingInfo")]
    public NorivaSkinSettingInfo NorivaSkinSettingInfo { get; }

    /// <summary>A copy that shares no list or array with this one, the skin setting's lists included.</summary>
    public SaveData Clone() => CloneWith(GameChapterProgress.Clone(), GameDifficulty);

    /// <summary>A copy at <paramref name="chapterIndex"/> with no chapter flags.</summary>
    public SaveData CloneWithOverwriteChapterIndex(int chapterIndex) => CloneWith(new GameChapterProgress(chapterIndex, []), GameDifficulty);

    /// <summary>A copy, as <see cref="Clone"/>, that belongs to a game of <paramref name="gameDifficulty"/>.</summary>
    internal SaveData CloneWithGameDifficulty(GameDifficulty gameDifficulty) => CloneWith(GameChapterProgress.Clone(), gameDifficulty);

    /// <summary>
    /// Uses the given chapter progress without copying it, so the caller passes one that is already
    /// independent: a clone, or a new one with an empty flag list.
    /// </summary>
    private SaveData CloneWith(GameChapterProgress chapterProgress, GameDifficulty gameDifficulty)
    {
        var skin = NorivaSkinSettingInfo;
        // Arguments go by position, and neighbours of the same type can be swapped without a
        // compile error: with 10 plain, 5 low and 2 high stones, exchanging the last two would
        // give the copy 2 low and 5 high.
        return new SaveData(
            gameDifficulty,
            PlayerName,
            OdoStoneCount,
            LowEnhancementOdoStoneCount,
            HighEnhancementOdoStoneCount,
            chapterProgress,
            CommonGameEventsProgresses.Clone(),
            CopyOf(PlayerItemRepositoryColumns),
            CopyOf(PlayerEquipmentsRepositoryColumns),
            PlayerEquipmentLevelInfo,
            PlayerCurrentEquipmentIdInfo,
            CopyOf(PlayerMagicIds),
            PlayerEquipmentMagicInfo.Clone(),
            CopyOf(PlayerUltimateAbilityIds),
            PlayerEquippedUltimateAbilityId,
            PlayerOrderableQuestId,
            PlayerCurrentApplyingVevevadBuffId,
            PlayGameElapsedTimeSecond,
            new NorivaSkinSettingInfo(skin.Hair, skin.Wear, skin.UnlockedHair.SimpleClone(), skin.UnlockedWear.SimpleClone()));
    }

    /// <summary>
    /// Gives a new empty list for null, so a clone's item, equipment, magic and ultimate ability
    /// lists can be read without a null check even when the source lacked them.
    /// </summary>
    private static List<T> CopyOf<T>(List<T>? source) => source is null ? [] : source.SimpleClone();
}

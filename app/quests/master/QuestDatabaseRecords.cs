/*
 * Gives quest JSON its typed shape between the file and the checked definitions.
 * QuestDatabaseLoader reads either a whole database or a single quest through QuestJsonContext,
 * checks the record, then builds QuestMasterData from it. Nullable members let an absent value
 * reach that check, which can name the field. The context expects camelCase names and fails on a
 * member no record declares, so a misspelt field is an error and not a silent default.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using App.Items.Repositories;
using App.Localizations;

namespace App.Quests;

/// <summary>The quest database file: each quest's definition under its id.</summary>
public sealed record QuestDatabaseRecord(Dictionary<int, QuestMasterDataRecord?>? Contents);

/// <summary>One quest as authored; the cloak is an equipment id, the driver a prefab address.</summary>
public sealed record QuestMasterDataRecord(
    LocalizeLargeStringTable Title,
    LocalizeLargeStringTable Description,
    ItemRepositoryColumn[]? QuestCommonRewardItemIds,
    int[]? QuestCommonRewardEquipmentIds,
    int[]? QuestCommonRewardMagicIds,
    int[]? QuestCommonRewardUltimateAbilityIds,
    int? QuestCommonRewardCloak,
    string? QuestManagerPrefab,
    int TotalEnemyCount,
    QuestScoreRankThresholds ScoreRankThresholds,
    QuestScoreRankRewardsRecord? ScoreRankRewards,
    LocalizeLargeStringTable[]? UnlockInfoMessages,
    LocalizeLargeStringTable[]? HarvonneUnlockInfoMessages,
    LocalizeLargeStringTable[]? QuestBoardRewardMessages);

/// <summary>
/// All four ranks are required despite being nullable; the loader refuses a null one by name.
/// </summary>
public sealed record QuestScoreRankRewardsRecord(QuestRewardRecord? RankSReward, QuestRewardRecord? RankAReward, QuestRewardRecord? RankBReward, QuestRewardRecord? RankCReward);

/// <summary>
/// An omitted stone count reads as 0 and is accepted; omitted arrays become empty lists when built.
/// </summary>
public sealed record QuestRewardRecord(
    int OdoStoneCount,
    int LowEnhancementOdoStoneCount,
    int HighEnhancementOdoStoneCount,
    ItemRepositoryColumn[]? ItemRepositoryColumns,
    int[]? EquipmentIds,
    int[]? MagicIds,
    int[]? UltimateAbilityIds,
    int? RewardCloak);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(QuestDatabaseRecord))]
[JsonSerializable(typeof(QuestMasterDataRecord))]
public sealed partial class QuestJsonContext : JsonSerializerContext;

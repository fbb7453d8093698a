/*
 * Turns quest JSON into the QuestMasterData definitions the game runs on, refusing bad content
 * before anything is built. Load and LoadStandalone both hand a FindProblem check to
 * CheckedContent.Load, then pass the accepted record to Build, which loads the driver template and
 * resolves cloak ids to equipment. The check methods share one convention: null means no problem,
 * otherwise the text starts with the JSON path of the field at fault. Build and its helpers rely
 * on that check having passed, so a rule dropped from FindProblem can surface there as a null
 * reference or a silently missing cloak.
 */
using App.Items.Repositories;
using App.Localizations;
using App.Magics;
using App.Players.Equipments;
using App.Systems.SaveData;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Quests;

/// <summary>
/// Reads the quest database and checks it whole: ids of the chapters that offer them, every text in eight languages,
/// rewards that name equipment the game has, and drivers whose templates load (a template's steps are checked as it
/// loads). The templates stay loaded with the database.
/// </summary>
public static class QuestDatabaseLoader
{
    /// <summary>The highest quest id: the last chapter's.</summary>
    public const int LastQuestId = SaveRankData.ChapterCount - 1;

    /// <exception cref="AssetFormatException">The file, a quest or a driver template is not one the game can use.</exception>
    public static QuestDatabase Load(AssetDatabase assets, EquipmentDatabase equipment)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(equipment);
        // The check runs on the deserialized record as part of the load; the null-forgiving
        // operators below depend on it.
        var record = CheckedContent.Load<QuestDatabaseRecord>(assets, QuestJsonContext.Default, QuestDatabase.Address, r => FindProblem(r, equipment));
        var contents = new Dictionary<int, QuestMasterData>();
        // Ascending id makes the outcome repeatable: with two templates that do not load, the
        // lower quest id is the one reported.
        foreach (var (id, quest) in record.Contents!.OrderBy(static p => p.Key))
        {
            contents.Add(id, Build(assets, equipment, id, quest!));
        }

        return new QuestDatabase(contents);
    }

    /// <summary>
    /// A quest of its own file, outside the database (no chapter offers it), checked as the database's quests are and
    /// required to name its driver; <paramref name="what"/> names it in the error.
    /// </summary>
    /// <exception cref="AssetFormatException">The file or its driver template is not one the game can use.</exception>
    public static QuestMasterData LoadStandalone(AssetDatabase assets, EquipmentDatabase equipment, string address, string what)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(equipment);
        // The driver rule comes second because ?? reaches it only when the shared check found
        // nothing. It has to test only for null, since a blank address was already refused there.
        var record = CheckedContent.Load<QuestMasterDataRecord>(
            assets, QuestJsonContext.Default, address, r => FindProblem(r, equipment)
                ?? (r.QuestManagerPrefab is null ? $"questManagerPrefab: {what} needs its driver" : null));
        // Build uses the id only in its error text, so the 0 is not stored and the definition
        // keeps UnsetId.
        return Build(assets, equipment, 0, record);
    }

    /// <summary>
    /// Returns the first problem by ascending quest id, or null when the whole record is usable.
    /// Problems inside a quest get its path in front: a bad second item line of quest 3 reads
    /// "contents.3.questCommonRewardItemIds[1]: ...".
    /// </summary>
    public static string? FindProblem(QuestDatabaseRecord record, EquipmentDatabase equipment)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(equipment);
        // The pattern fails for a missing contents as well as for an empty one, so both give the
        // same message.
        if (record.Contents is not { Count: > 0 } contents)
        {
            return "contents lists no quest";
        }

        foreach (var (id, quest) in contents.OrderBy(static p => p.Key))
        {
            // Id 0 is refused too: IPlayerQuestManager.OrderableQuestId uses 0 for no quest on
            // offer.
            if (id is < 1 or > LastQuestId)
            {
                return $"contents: quest {id} has no chapter to offer it; a quest's id is its chapter's index, 1 to {LastQuestId}";
            }

            if (quest is null)
            {
                return $"contents.{id} is empty";
            }

            if (FindProblem(quest, equipment) is { } problem)
            {
                return $"contents.{id}.{problem}";
            }
        }

        return null;
    }

    /// <summary>
    /// The ?? chain runs top to bottom and stops at the first problem, so only one is reported per
    /// load. The conditional expressions need their parentheses, because ?: binds more loosely than
    /// ?? and would otherwise swallow the rest of the chain. The test for missing scoreRankRewards
    /// must stay ahead of the four rank checks that read it.
    /// </summary>
    internal static string? FindProblem(QuestMasterDataRecord quest, EquipmentDatabase equipment)
        => LocalizedTextCheck.FindProblem("title", quest.Title)
            ?? LocalizedTextCheck.FindProblem("description", quest.Description)
            ?? TextsProblem("unlockInfoMessages", quest.UnlockInfoMessages)
            ?? TextsProblem("harvonneUnlockInfoMessages", quest.HarvonneUnlockInfoMessages)
            ?? TextsProblem("questBoardRewardMessages", quest.QuestBoardRewardMessages)
            ?? ItemsProblem("questCommonRewardItemIds", quest.QuestCommonRewardItemIds)
            ?? EquipmentProblem("questCommonRewardEquipmentIds", quest.QuestCommonRewardEquipmentIds, equipment)
            ?? CloakProblem("questCommonRewardCloak", quest.QuestCommonRewardCloak, equipment)
            ?? (quest.TotalEnemyCount < 0 ? $"totalEnemyCount: {quest.TotalEnemyCount} is below 0" : null)
            ?? (quest.QuestManagerPrefab is { } prefab && string.IsNullOrWhiteSpace(prefab) ? "questManagerPrefab names no template; leave it out for none" : null)
            ?? ThresholdProblem("scoreRankThresholds.rankSThreshold", quest.ScoreRankThresholds.RankSThreshold)
            ?? ThresholdProblem("scoreRankThresholds.rankAThreshold", quest.ScoreRankThresholds.RankAThreshold)
            ?? ThresholdProblem("scoreRankThresholds.rankBThreshold", quest.ScoreRankThresholds.RankBThreshold)
            ?? (quest.ScoreRankRewards is not { } rewards ? "scoreRankRewards is missing"
                : RewardProblem("scoreRankRewards.rankSReward", rewards.RankSReward, equipment)
                    ?? RewardProblem("scoreRankRewards.rankAReward", rewards.RankAReward, equipment)
                    ?? RewardProblem("scoreRankRewards.rankBReward", rewards.RankBReward, equipment)
                    ?? RewardProblem("scoreRankRewards.rankCReward", rewards.RankCReward, equipment));

    /// <summary>
    /// A missing or empty array passes, as these messages are optional; an entry that is present
    /// must pass the text check, and is named by its zero-based index.
    /// </summary>
    private static string? TextsProblem(string field, LocalizeLargeStringTable[]? texts)
    {
        for (var i = 0; texts is not null && i < texts.Length; i++)
        {
            if (LocalizedTextCheck.FindProblem($"{field}[{i}]", texts[i]) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>
    /// A missing list passes. Zero is refused for both id and count, so a line granting nothing is
    /// an error.
    /// </summary>
    private static string? ItemsProblem(string field, ItemRepositoryColumn[]? items)
    {
        for (var i = 0; items is not null && i < items.Length; i++)
        {
            if (items[i].ItemId <= 0 || items[i].Count <= 0)
            {
                return $"{field}[{i}]: an item line has an item id and a count from 1";
            }
        }

        return null;
    }

    /// <summary>
    /// Looks ids up one by one and reports the first unknown one; a repeated id passes.
    /// </summary>
    private static string? EquipmentProblem(string field, int[]? ids, EquipmentDatabase equipment)
    {
        for (var i = 0; ids is not null && i < ids.Length; i++)
        {
            if (equipment.GetEquipmentById(ids[i]) is null)
            {
                return $"{field}[{i}]: the equipment database has no piece {ids[i]}";
            }
        }

        return null;
    }

    /// <summary>
    /// No id means no cloak and passes. The type test refuses an unknown id and a piece that is not
    /// a cloak alike, since null is not a CloakMasterData either. Without it, Cloak would turn such
    /// an id into null and the reward would vanish unnoticed.
    /// </summary>
    private static string? CloakProblem(string field, int? id, EquipmentDatabase equipment)
        => id is { } cloak && equipment.GetEquipmentById(cloak) is not CloakMasterData ? $"{field}: {cloak} is no cloak of the equipment database" : null;

    private static string? ThresholdProblem(string field, QuestScoreRankThreshold threshold)
        => threshold.ElapsedTimeSecond < 0f || threshold.EliminateEnemyCount < 0f || threshold.RestartCount < 0
            ? $"{field}: a threshold is 0 or more"
            : null;

    /// <summary>
    /// The null test must come first, as the later arms read the reward. Nested names extend the
    /// path, for example "scoreRankRewards.rankSReward.equipmentIds[0]".
    /// </summary>
    private static string? RewardProblem(string field, QuestRewardRecord? reward, EquipmentDatabase equipment)
        => reward is null ? $"{field} is missing"
            : reward.OdoStoneCount < 0 || reward.LowEnhancementOdoStoneCount < 0 || reward.HighEnhancementOdoStoneCount < 0 ? $"{field}: a stone count is 0 or more"
            : ItemsProblem($"{field}.itemRepositoryColumns", reward.ItemRepositoryColumns)
                ?? EquipmentProblem($"{field}.equipmentIds", reward.EquipmentIds, equipment)
                ?? CloakProblem($"{field}.rewardCloak", reward.RewardCloak, equipment);

    /// <summary>
    /// Expects a quest that FindProblem has accepted. Leaves the definition's Id unset; the id
    /// given here only serves the error message.
    /// </summary>
    internal static QuestMasterData Build(AssetDatabase assets, EquipmentDatabase equipment, int id, QuestMasterDataRecord quest)
    {
        Prefab? template = null;
        if (quest.QuestManagerPrefab is { } address)
        {
            // Only a missing or malformed template is rewrapped, so that the error names the quest
            // and keeps the cause as inner exception; other exceptions pass through unchanged.
            try
            {
                // Held for the life of the game: the driver of an order is a copy of it.
                template = assets.Load<Prefab>(address).Asset;
            }
            catch (Exception e) when (e is AssetNotFoundException or AssetFormatException)
            {
                throw new AssetFormatException(QuestDatabase.Address, ShownFile(assets), $"contents.{id}.questManagerPrefab: the template \"{address}\" does not load: {e.Message}", innerException: e);
            }
        }

        // Safe to dereference along with its four ranks, because FindProblem refuses a quest
        // lacking one of them.
        var rewards = quest.ScoreRankRewards!;
        return new QuestMasterData(
            quest.Title,
            quest.Description,
            quest.ScoreRankThresholds,
            new QuestScoreRankRewards(Reward(rewards.RankSReward!, equipment), Reward(rewards.RankAReward!, equipment), Reward(rewards.RankBReward!, equipment), Reward(rewards.RankCReward!, equipment)),
            quest.TotalEnemyCount,
            template)
        {
            // Missing reward lists become empty ones, so readers can loop without a null test; the
            // three message arrays stay null when absent.
            QuestCommonRewardItemIds = quest.QuestCommonRewardItemIds ?? [],
            QuestCommonRewardEquipmentIds = quest.QuestCommonRewardEquipmentIds ?? [],
            QuestCommonRewardMagicIds = quest.QuestCommonRewardMagicIds ?? [],
            QuestCommonRewardUltimateAbilityIds = quest.QuestCommonRewardUltimateAbilityIds ?? [],
            QuestCommonRewardCloak = Cloak(quest.QuestCommonRewardCloak, equipment),
            UnlockInfoMessages = quest.UnlockInfoMessages,
            HarvonneUnlockInfoMessages = quest.HarvonneUnlockInfoMessages,
            QuestBoardRewardMessages = quest.QuestBoardRewardMessages,
        };
    }

    private static QuestReward Reward(QuestRewardRecord reward, EquipmentDatabase equipment)
        => new(
            reward.OdoStoneCount,
            reward.LowEnhancementOdoStoneCount,
            reward.HighEnhancementOdoStoneCount,
            reward.ItemRepositoryColumns ?? [],
            reward.EquipmentIds ?? [],
            reward.MagicIds ?? [],
            reward.UltimateAbilityIds ?? [],
            Cloak(reward.RewardCloak, equipment));

    /// <summary>
    /// Null means no cloak was named; the cast cannot miss once CloakProblem has passed.
    /// </summary>
    private static CloakMasterData? Cloak(int? id, EquipmentDatabase equipment) => id is { } cloak ? equipment.GetEquipmentById(cloak) as CloakMasterData : null;

    /// <summary>
    /// Shows the content folder's own name instead of the full path: a root of "/game/content/"
    /// gives "content/" plus the address and ".json". The trailing separator is trimmed first
    /// because GetFileName returns an empty string for a path ending in one.
    /// </summary>
    private static string ShownFile(AssetDatabase assets)
        => Path.GetFileName(Path.TrimEndingDirectorySeparator(assets.ContentRoot)) + "/" + QuestDatabase.Address + ".json";
}

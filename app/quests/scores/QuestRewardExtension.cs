using App.Items.Repositories;
using App.Players.Equipments;

namespace App.Quests;

public static class QuestRewardExtension
{
    /// <summary>
    /// A new reward: <paramref name="reward"/>'s stones, its lists with the common entries after them (duplicates kept),
    /// and a cloak. The common cloak is the one worn; a rank's own cloak is worn when the quest has no common one, and
    /// is still granted, unworn, beside a common one.
    /// </summary>
    public static QuestReward AddCommonRewards(
        this QuestReward reward,
        IEnumerable<ItemRepositoryColumn> commonRewardItems,
        IEnumerable<int> commonRewardEquipmentIds,
        IEnumerable<int> commonRewardMagicIds,
        IEnumerable<int> commonRewardUltimateAbilityIds,
        CloakMasterData? rewardCloak)
    {
        ArgumentNullException.ThrowIfNull(reward);
        ArgumentNullException.ThrowIfNull(commonRewardItems);
        ArgumentNullException.ThrowIfNull(commonRewardEquipmentIds);
        ArgumentNullException.ThrowIfNull(commonRewardMagicIds);
        ArgumentNullException.ThrowIfNull(commonRewardUltimateAbilityIds);
        List<int> equipment = [.. reward.EquipmentIds, .. commonRewardEquipmentIds];
        if (rewardCloak is not null && reward.RewardCloak is { } rankCloak && rankCloak.Id != rewardCloak.Id)
        {
            equipment.Add(rankCloak.Id);
        }

        return new QuestReward(
            reward.OdoStoneCount,
            reward.LowEnhancementOdoStoneCount,
            reward.HighEnhancementOdoStoneCount,
            [.. reward.ItemRepositoryColumns, .. commonRewardItems],
            equipment,
            [.. reward.MagicIds, .. commonRewardMagicIds],
            [.. reward.UltimateAbilityIds, .. commonRewardUltimateAbilityIds],
            rewardCloak ?? reward.RewardCloak);
    }
}

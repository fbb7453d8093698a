using App.Items.MasterData;
using App.Items.Repositories;
using App.Magics;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Quests;
using App.Shops.ShopItems;
using App.Systems.SaveData;

namespace Flows;

/// <summary>
/// What a player holds on reaching the last chapter, worked out from the content rather than chosen: every quest
/// before it cleared at rank A (its common reward and the rank's, with their stones, items and equipment; of an item no
/// more is counted than she can carry, though a reward today adds past that), the enhancement stones spent on the
/// gauntlet and then on the shield she wears, a level at a time as the cost table asks, and the odo stones on the
/// general store's healing potions, the largest first, until she carries all she can. She wears the newest gauntlet,
/// and of her shields the one with the widest parry window.
/// </summary>
internal static class LastChapterSave
{
    public const int LastChapter = 26;

    /// <summary>The rank of every clear on the way: better than a new player's B, short of the S every time.</summary>
    public const QuestScoreRank RankOnTheWay = QuestScoreRank.A;

    // The potions of the healing kind, in the pocket's words.
    private static readonly int[] Potions = [101, 102, 103];

    public static SaveData From(SaveData newGame, Content content)
    {
        var at = newGame.CloneWithOverwriteChapterIndex(LastChapter);
        var items = at.PlayerItemRepositoryColumns.ToDictionary(static c => c.ItemId, static c => c.Count);
        var owned = at.PlayerEquipmentsRepositoryColumns.Select(static c => c.EquipmentId).ToList();
        var (odo, low, high) = (at.OdoStoneCount, at.LowEnhancementOdoStoneCount, at.HighEnhancementOdoStoneCount);
        for (var id = 1; id < LastChapter; id++)
        {
            var quest = content.Quests.GetItemById(id)!;
            var rank = quest.ScoreRankRewards.GetRewardBy(RankOnTheWay);
            at.PlayerMagicIds.AddRange(quest.QuestCommonRewardMagicIds.Concat(rank.MagicIds).Distinct().Except(at.PlayerMagicIds).ToList());
            at.PlayerUltimateAbilityIds.AddRange(quest.QuestCommonRewardUltimateAbilityIds.Concat(rank.UltimateAbilityIds).Distinct().Except(at.PlayerUltimateAbilityIds).ToList());
            var cloaks = new[] { quest.QuestCommonRewardCloak, rank.RewardCloak }.OfType<CloakMasterData>().Select(static c => c.Id);
            owned.AddRange(quest.QuestCommonRewardEquipmentIds.Concat(rank.EquipmentIds).Concat(cloaks).Distinct().Except(owned).ToList());
            foreach (var line in quest.QuestCommonRewardItemIds.Concat(rank.ItemRepositoryColumns))
            {
                items[line.ItemId] = Math.Min(items.GetValueOrDefault(line.ItemId) + line.Count, content.Items.GetItemById(line.ItemId)!.MaxInventoryCount);
            }

            (odo, low, high) = (odo + rank.OdoStoneCount, low + rank.LowEnhancementOdoStoneCount, high + rank.HighEnhancementOdoStoneCount);
        }

        var gauntlet = owned.Last(o => content.Equipment.GetEquipmentById(o) is GauntletMasterData);
        var shield = owned.Select(o => content.Equipment.GetEquipmentById(o)).OfType<ShieldMasterData>().OrderByDescending(static s => s.ParryActiveTimeSecond).First();

        // The stones go on what she wears: the gauntlet first, then her shield's kind.
        var gauntletLevel = Enhance(content.Costs.GauntletLevelUpCost, ref low, ref high);
        var shieldLevel = Enhance(shield.ShieldType switch
        {
            ShieldType.Energy => content.Costs.EnergyShieldLevelUpCost,
            ShieldType.Large => content.Costs.LargeShieldLevelUpCost,
            _ => content.Costs.StandardShieldLevelUpCost,
        }, ref low, ref high);
        var levels = new PlayerEquipmentLevelInfo(
            gauntletLevel,
            shield.ShieldType == ShieldType.Standard ? shieldLevel : 1,
            shield.ShieldType == ShieldType.Energy ? shieldLevel : 1,
            shield.ShieldType == ShieldType.Large ? shieldLevel : 1);

        // The store's healing potions, the largest first, while the stones last and the pocket has room.
        foreach (var line in content.Store.Items.Where(static l => l.IsActive(LastChapter) && l.ItemMasterDataRef is { } item && Potions.Contains(item.Id))
            .OrderByDescending(static l => l.ItemMasterDataRef!.Id))
        {
            var item = line.ItemMasterDataRef!;
            var bought = Math.Min(item.MaxInventoryCount - items.GetValueOrDefault(item.Id), odo / line.OdoStoneCountPrice);
            if (bought > 0)
            {
                items[item.Id] = items.GetValueOrDefault(item.Id) + bought;
                odo -= bought * line.OdoStoneCountPrice;
            }
        }

        var worn = at.PlayerCurrentEquipmentIdInfo with { GauntletId = gauntlet, ShieldId = shield.Id };

        // In the two skill slots the homing shot and the point explosion, both aimed at what she looks at.
        int[] skills = [14, 13];
        if (!skills.All(at.PlayerMagicIds.Contains))
        {
            throw new InvalidOperationException($"The quests before the last grant magics {string.Join(", ", at.PlayerMagicIds)}, not the skills {string.Join(", ", skills)}.");
        }

        return new SaveData(
            at.GameDifficulty, at.PlayerName, odo, low, high, at.GameChapterProgress,
            at.CommonGameEventsProgresses, [.. items.Select(static i => new ItemRepositoryColumn(i.Key, i.Value))], [.. owned.Select(static o => new EquipmentRepositoryColumn(o))],
            levels, worn, at.PlayerMagicIds, new PlayerEquipmentMagicInfo(at.PlayerEquipmentMagicInfo.PrimaryMagicId, skills), at.PlayerUltimateAbilityIds, at.PlayerUltimateAbilityIds.LastOrDefault(),
            LastChapter, at.PlayerCurrentApplyingVevevadBuffId, at.PlayGameElapsedTimeSecond, at.NorivaSkinSettingInfo);
    }

    // Raises a piece from level 1 as far as the stones pay for, each level at its cost; gives the level reached.
    private static int Enhance(LevelUpCost cost, ref int low, ref int high)
    {
        var level = 1;
        while (level < PlayerEquipmentLevelManager.MaxLevel)
        {
            var price = cost.GetCostBy(level);
            ref var stones = ref price.Type == RequireEnhancementOddStoneType.High ? ref high : ref low;
            if (stones < price.Count)
            {
                break;
            }

            stones -= price.Count;
            level++;
        }

        return level;
    }

    /// <summary>The content the road is worked out from, as the game loaded it.</summary>
    public sealed record Content(QuestDatabase Quests, ItemDatabase Items, EquipmentDatabase Equipment, EquipmentLevelUpCostDatabase Costs, ShopItemsContainer Store);
}

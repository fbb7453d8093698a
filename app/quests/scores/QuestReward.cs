using App.Items.Repositories;
using App.Players.Equipments;

namespace App.Quests;

/// <summary>What a clear grants: three kinds of stones, items, equipment, magics, ultimate abilities and a cloak to wear.</summary>
public sealed record QuestReward(
    int OdoStoneCount,
    int LowEnhancementOdoStoneCount,
    int HighEnhancementOdoStoneCount,
    IReadOnlyList<ItemRepositoryColumn> ItemRepositoryColumns,
    IReadOnlyList<int> EquipmentIds,
    IReadOnlyList<int> MagicIds,
    IReadOnlyList<int> UltimateAbilityIds,
    CloakMasterData? RewardCloak)
{
    /// <summary>A reward of nothing.</summary>
    public static QuestReward Empty { get; } = new(0, 0, 0, [], [], [], [], null);
}

/// <summary>The extra reward of each total rank.</summary>
public sealed record QuestScoreRankRewards(QuestReward RankSReward, QuestReward RankAReward, QuestReward RankBReward, QuestReward RankCReward)
{
    /// <summary>The reward of <paramref name="scoreRank"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is no rank.</exception>
    public QuestReward GetRewardBy(QuestScoreRank scoreRank) => scoreRank switch
    {
        QuestScoreRank.S => RankSReward,
        QuestScoreRank.A => RankAReward,
        QuestScoreRank.B => RankBReward,
        QuestScoreRank.C => RankCReward,
        _ => throw new ArgumentOutOfRangeException(nameof(scoreRank), scoreRank, "A rank is C, B, A or S."),
    };
}

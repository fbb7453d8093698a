/*
 * Pins down the scoring rules as pure calculations, with no host or frames.
 * QuestScoreRankEvaluator rates time, kills and restarts one by one against the thresholds and
 * sums the three ranks into a total. That total picks one of the four rewards, to which
 * AddCommonRewards then adds what every rank receives. The expected totals follow from counting S
 * as 4, A as 3, B as 2 and C as 1.
 */
using App.Items.Repositories;
using App.Players.Equipments;
using App.Quests;

namespace App.Tests.Quests;

/// <summary>Rating a run against a quest's thresholds, the total rank, and the reward it gives with the common rewards.</summary>
public sealed class QuestScoreTests
{
    // S: 120 s, all 10 kills, no restart; A: 240 s, 8, one; B: 360 s, 5, two.
    private static readonly QuestScoreRankThresholds Thresholds = new(new(120f, 10f, 0), new(240f, 8f, 1), new(360f, 5f, 2));

    /// <summary>
    /// Limits are inclusive: 120 seconds is still S and 120.01 is A, while 9.99 kills miss the 10
    /// for S. One weak measure can cost the total: 200 seconds and 8 kills rate A, but two restarts
    /// rate B, and 3 + 3 + 2 = 8 gives B.
    /// </summary>
    [Theory]
    [InlineData(120f, 10f, 0, "S", "S", "S", "S")]
    [InlineData(120.01f, 10f, 0, "A", "S", "S", "S")]
    [InlineData(240f, 9.99f, 1, "A", "A", "A", "A")]
    [InlineData(360f, 5f, 2, "B", "B", "B", "B")]
    [InlineData(360.5f, 4f, 3, "C", "C", "C", "C")]
    [InlineData(0f, 10f, 3, "S", "S", "C", "A")]
    [InlineData(100f, 10f, 2, "S", "S", "B", "A")]
    [InlineData(200f, 8f, 2, "A", "A", "B", "B")]
    [InlineData(400f, 0f, 0, "C", "C", "S", "B")]
    public void Each_measure_takes_the_first_rank_it_reaches_and_the_total_follows_their_sum(
        float seconds, float kills, int restarts, string time, string killRank, string restartRank, string total)
    {
        var rank = QuestScoreRankEvaluator.EvaluateBy(seconds, kills, restarts, Thresholds);

        Assert.Equal((time, killRank, restartRank, total), (rank.ElapsedTimeRank.ToRankString(), rank.EliminateEnemyRank.ToRankString(), rank.RestartRank.ToRankString(), rank.TotalRank.ToRankString()));
    }

    /// <summary>
    /// The rows sit on both sides of each border: S, S, A is 11 and S, S, B is 10; A, A, A is 9 and
    /// A, A, B is 8; S, C, C is 6 and B, B, C is 5.
    /// </summary>
    [Theory]
    [InlineData("S", "S", "S", "S")]
    [InlineData("S", "S", "A", "S")]
    [InlineData("S", "S", "B", "A")]
    [InlineData("A", "A", "A", "A")]
    [InlineData("S", "S", "C", "A")]
    [InlineData("A", "A", "B", "B")]
    [InlineData("S", "C", "C", "B")]
    [InlineData("B", "B", "C", "C")]
    [InlineData("C", "C", "C", "C")]
    public void The_total_of_three_ranks_is_S_from_11_A_from_9_C_below_6_and_B_between(string a, string b, string c, string total)
        => Assert.Equal(Enum.Parse<QuestScoreRank>(total), QuestScoreRankEvaluator.EvaluateTotalRank(Enum.Parse<QuestScoreRank>(a), Enum.Parse<QuestScoreRank>(b), Enum.Parse<QuestScoreRank>(c)));

    [Fact]
    public void A_rank_passes_its_first_threshold_even_when_the_designer_loosened_a_better_one()
    {
        // The kill limits rise from 3 for S to 20 for B. Checking starts at S and stops at the
        // first limit reached, so 3 kills give S although they miss those of A and B. A time of
        // 101 seconds passes no limit and falls to C.
        var loose = new QuestScoreRankThresholds(new(100f, 3f, 0), new(50f, 9f, 0), new(10f, 20f, 0));

        Assert.Equal(QuestScoreRank.S, QuestScoreRankEvaluator.CheckEliminateEnemyCountRank(3f, loose));
        Assert.Equal(QuestScoreRank.C, QuestScoreRankEvaluator.CheckElapsedTimeRank(101f, loose));
        Assert.Equal(QuestScoreRank.C, QuestScoreRankEvaluator.CheckRestartCountRank(1, loose));
    }

    [Fact]
    public void Ranks_compare_and_read_as_letters_and_a_value_that_is_no_rank_is_refused()
    {
        // The argument is the one tested for being higher, so C.IsHigher(S) is true and equal
        // ranks give false.
        Assert.False(QuestScoreRank.S.IsHigher(QuestScoreRank.S));
        Assert.True(QuestScoreRank.C.IsHigher(QuestScoreRank.S));
        Assert.False(QuestScoreRank.S.IsHigher(QuestScoreRank.C));
        Assert.Equal("rank", Assert.Throws<ArgumentOutOfRangeException>(() => ((QuestScoreRank)0).ToRankString()).ParamName);
        Assert.Equal("scoreRank", Assert.Throws<ArgumentOutOfRangeException>(() => Rewards().GetRewardBy(0)).ParamName);
        Assert.Equal("経過時間：S、倒した敵：A、リトライ数：S、合計：S", new QuestAllScoreRank(QuestScoreRank.S, QuestScoreRank.A, QuestScoreRank.S, QuestScoreRank.S).ToString());
    }

    [Theory]
    [InlineData("S", 400)]
    [InlineData("A", 300)]
    [InlineData("B", 200)]
    [InlineData("C", 100)]
    public void Each_total_rank_gives_its_own_reward(string rank, int stones)
        => Assert.Equal(stones, Rewards().GetRewardBy(Enum.Parse<QuestScoreRank>(rank)).OdoStoneCount);

    [Fact]
    public void Common_rewards_follow_the_ranks_own_in_new_lists_keeping_duplicates_and_leaving_the_authored_lists_alone()
    {
        var rank = new QuestReward(100, 2, 1, [new ItemRepositoryColumn(5, 1)], [10], [2], [], null);

        // Item 5 and magic 2 are in both rewards on purpose: they must stay separate entries, the
        // rank's own first, and not be added up.
        var merged = rank.AddCommonRewards([new ItemRepositoryColumn(5, 2)], [11], [2, 3], [1], null);

        Assert.Equal((100, 2, 1), (merged.OdoStoneCount, merged.LowEnhancementOdoStoneCount, merged.HighEnhancementOdoStoneCount));
        Assert.Equal([new ItemRepositoryColumn(5, 1), new ItemRepositoryColumn(5, 2)], merged.ItemRepositoryColumns);
        Assert.Equal([10, 11], merged.EquipmentIds);
        Assert.Equal([2, 2, 3], merged.MagicIds);
        Assert.Equal([1], merged.UltimateAbilityIds);
        // The rank's reward still has its single item, so merging did not write into the list it
        // was given.
        Assert.Equal([new ItemRepositoryColumn(5, 1)], rank.ItemRepositoryColumns);
        Assert.Throws<ArgumentNullException>(() => rank.AddCommonRewards(null!, [], [], [], null));
    }

    /// <summary>
    /// When both cloaks exist the common one is worn and the rank's goes into the equipment ids, so
    /// 1 with 2 wears 2 and grants 1. The same cloak on both sides is granted only once.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, new int[0])]
    [InlineData(1, null, 1, new int[0])]
    [InlineData(null, 2, 2, new int[0])]
    [InlineData(1, 2, 2, new[] { 1 })]
    [InlineData(2, 2, 2, new int[0])]
    public void A_ranks_cloak_is_worn_without_a_common_one_and_still_granted_beside_one(int? rankCloak, int? commonCloak, int? worn, int[] alsoGranted)
    {
        var rank = QuestReward.Empty with { RewardCloak = Cloak(rankCloak) };

        var merged = rank.AddCommonRewards([], [], [], [], Cloak(commonCloak));

        Assert.Equal(worn, merged.RewardCloak?.Id);
        Assert.Equal(alsoGranted, merged.EquipmentIds);
    }

    /// <summary>
    /// Passes null through, so the rows without a cloak need no separate case; the sequencer tests
    /// use it as well.
    /// </summary>
    internal static CloakMasterData? Cloak(int? id)
        => id is { } cloak ? new CloakMasterData(cloak, default, EquipmentCategory.Cloak, null, null, default) : null;

    /// <summary>
    /// Each rank has a different amount, so a reward taken from the wrong rank shows up in the
    /// stone count.
    /// </summary>
    private static QuestScoreRankRewards Rewards()
        => new(QuestReward.Empty with { OdoStoneCount = 400 }, QuestReward.Empty with { OdoStoneCount = 300 }, QuestReward.Empty with { OdoStoneCount = 200 }, QuestReward.Empty with { OdoStoneCount = 100 });
}

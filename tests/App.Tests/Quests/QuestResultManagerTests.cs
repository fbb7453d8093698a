/*
 * Checks how a QuestResultManager gathers the measures of a run and turns them into a rating and a
 * reward. Each test builds its manager through Manager(), which ties it to the clock of _host and
 * to _display, then steps frames or sets the measures directly. The timing tests compare
 * ElapsedTimeSecond with what the display was told. The result tests pass a quest to
 * BuildQuestResult and compare the stones granted with CalculateTotalOdoStoneCountBy.
 */
using App.Items.Repositories;
using App.Quests;
using Platform.Hosting;
using Vorlen.TestSupport;

namespace App.Tests.Quests;

/// <summary>The measures of one run: scaled time while the timer runs, kills per area with their roll-back, restarts, and the result built from them.</summary>
public sealed class QuestResultManagerTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly NoTimerDisplay _display = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Time_counts_only_while_the_timer_runs_at_the_scaled_frame_time_and_the_display_hears_each_whole_second_once()
    {
        using var manager = Manager();
        _host.StepSeconds(1.5);
        Assert.Equal(0f, manager.ElapsedTimeSecond);

        manager.StartTimer();
        _host.StepSeconds(2.5);
        manager.StopTimer();
        var counted = manager.ElapsedTimeSecond;
        _host.StepSeconds(1);

        // Time grows frame by frame, so the 2.5 seconds stepped are matched within a tenth of a
        // second.
        Assert.InRange(counted, 2.4f, 2.6f);
        Assert.Equal(counted, manager.ElapsedTimeSecond);
        Assert.Equal([0, 1, 2], _display.Shown.Distinct());
        Assert.Equal(_display.Shown.Distinct().Count(), _display.Shown.Count);

        // Scale 0 freezes game time: the timer runs again, yet stepping a second must add nothing
        // to the earlier count.
        _host.Run(() => _host.Engine.Time.TimeScale = 0f);
        manager.StartTimer();
        _host.StepSeconds(1);
        Assert.Equal(counted, manager.ElapsedTimeSecond);
    }

    [Fact]
    public void A_disposed_manager_stops_counting_and_shows_0_on_the_next_frame()
    {
        var manager = Manager();
        manager.StartTimer();
        _host.StepSeconds(1.2);

        manager.Dispose();
        // The 0 is due with the frame after disposal, so one must be stepped before the display is
        // read.
        _host.Step();

        Assert.Equal(0, _display.Shown[^1]);
        var stopped = manager.ElapsedTimeSecond;
        _host.StepSeconds(1);
        Assert.Equal(stopped, manager.ElapsedTimeSecond);
    }

    /// <summary>
    /// With 3, 2, -1 the total climbs to 5 and the retry takes off the 2 of the second area,
    /// leaving 3. A second retry in a row finds an area count of 0 and takes nothing. In the last
    /// row the retry drops 7 to 3, and the 1 after it belongs to a new area.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 2 }, 5, 2)]
    [InlineData(new[] { 3, 2, -1 }, 3, 0)]
    [InlineData(new[] { 3, -1, -1 }, 0, 0)]
    [InlineData(new[] { 3, 0, 4, -1, 1 }, 4, 1)]
    public void A_retry_takes_back_only_the_kills_of_the_area_it_starts_again(int[] story, int total, int inArea)
    {
        using var manager = Manager();

        // Each number is the kills of one area entered in turn; -1 is a retry of the area she is in.
        foreach (var step in story)
        {
            if (step < 0)
            {
                manager.OnRetry();
                continue;
            }

            // Entering an area clears its own count but not the total; without this call the retry
            // in 3, 2, -1 would take back all 5 kills.
            manager.ClearCurrentAreaEliminateCount();
            for (var i = 0; i < step; i++)
            {
                manager.IncrementEliminateEnemyCount();
            }
        }

        Assert.Equal((total, inArea), (manager.EliminateEnemyCount, manager.CurrentAreaEliminateEnemyCount));
    }

    [Fact]
    public void A_reset_starts_time_kills_and_restarts_again_and_leaves_the_rest()
    {
        using var manager = Manager();
        manager.ElapsedTimeSecond = 30f;
        manager.IncrementEliminateEnemyCount();
        manager.IncrementRestartCount();
        manager.AddAdditionalOdoStone(50);
        manager.StartTimer();

        // No frame passes between StartTimer and the reset, so the time can be compared with
        // exactly 0.
        manager.ResetResultValues();

        Assert.Equal((0f, 0, 0), (manager.ElapsedTimeSecond, manager.EliminateEnemyCount, manager.RestartCount));
        Assert.Equal((1, 50, true), (manager.CurrentAreaEliminateEnemyCount, manager.AdditionalOdoStoneCount, manager.IsActiveTimer));
    }

    [Theory]
    [InlineData(100f, 6, 0, "S", 400)]
    [InlineData(100f, 6, 1, "S", 400)]
    [InlineData(200f, 4, 1, "A", 300)]
    [InlineData(300f, 2, 2, "B", 200)]
    [InlineData(500f, 0, 3, "C", 100)]
    public void The_result_is_the_rating_of_the_measures_and_the_reward_of_its_total_with_the_common_rewards_after_it(float seconds, int kills, int restarts, string total, int stones)
    {
        using var manager = Manager();
        manager.ElapsedTimeSecond = seconds;
        manager.EliminateEnemyCount = kills;
        manager.RestartCount = restarts;
        var plain = QuestRig.Quest();
        var quest = new QuestMasterData(plain.TitleTable, plain.DescriptionTable, plain.ScoreRankThresholds, plain.ScoreRankRewards)
        {
            QuestCommonRewardItemIds = [new ItemRepositoryColumn(1, 2)],
            QuestCommonRewardMagicIds = [2],
        };

        var (rank, reward) = manager.BuildQuestResult(quest);

        Assert.Equal(Enum.Parse<QuestScoreRank>(total), rank.TotalRank);
        Assert.Equal(stones, reward.OdoStoneCount);
        Assert.Equal([new ItemRepositoryColumn(1, 2)], reward.ItemRepositoryColumns);
        Assert.Equal([2], reward.MagicIds);
        Assert.Equal(stones, manager.CalculateTotalOdoStoneCountBy(rank.TotalRank));
    }

    [Fact]
    public void Extra_stones_and_items_added_in_the_run_are_granted_as_well_as_shown()
    {
        using var manager = Manager();
        // Time and restarts stay at 0, so 6 kills give S on all three measures and 400 stones, to
        // which the 25 extra are added.
        manager.EliminateEnemyCount = 6;
        manager.AddAdditionalOdoStone(25);
        manager.AdditionalItems.Add(new ItemRepositoryColumn(7, 1));

        var (rank, reward) = manager.BuildQuestResult(QuestRig.Quest());

        Assert.Equal(QuestScoreRank.S, rank.TotalRank);
        Assert.Equal(425, reward.OdoStoneCount);
        Assert.Equal(425, manager.CalculateTotalOdoStoneCountBy(rank.TotalRank));
        Assert.Equal([new ItemRepositoryColumn(7, 1)], reward.ItemRepositoryColumns);
    }

    private QuestResultManager Manager() => new(6, QuestRig.Quest().ScoreRankThresholds, QuestRig.Quest().ScoreRankRewards, _display, _host.Engine.Time, isReorder: false, chapterIndex: 1);
}

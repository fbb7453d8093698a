using App.Items.Repositories;
using Platform.Engine;
using Platform.Tasks;

namespace App.Quests;

/// <summary>
/// The measures of one run of a quest (elapsed time, kills, restarts, extra stones), rated with the quest's thresholds
/// into its result and reward. While its timer runs it counts scaled time each frame and shows the whole seconds.
/// </summary>
public sealed class QuestResultManager : IDisposable
{
    private readonly QuestScoreRankThresholds _scoreRankThresholds;
    private readonly QuestScoreRankRewards _scoreRankRewards;
    private readonly IQuestTimerDisplay _timerDisplay;
    private readonly ITime _time;
    private readonly CancellationTokenSource _timerCts = new();
    private bool _isActiveTimer;
    private int _currentAreaEliminateEnemyCount;
    private int _shownSecond = -1;

    public QuestResultManager(
        int totalEnemyCount,
        QuestScoreRankThresholds scoreRankThresholds,
        QuestScoreRankRewards scoreRankRewards,
        IQuestTimerDisplay timerDisplay,
        ITime time,
        bool isReorder,
        int chapterIndex)
    {
        ArgumentNullException.ThrowIfNull(scoreRankRewards);
        ArgumentNullException.ThrowIfNull(timerDisplay);
        ArgumentNullException.ThrowIfNull(time);
        TotalEnemyCount = totalEnemyCount;
        _scoreRankThresholds = scoreRankThresholds;
        _scoreRankRewards = scoreRankRewards;
        _timerDisplay = timerDisplay;
        _time = time;
        IsReorder = isReorder;
        ChapterIndex = chapterIndex;
        Loop(_timerCts.Token).Forget();
    }

    public int TotalEnemyCount { get; }

    public float ElapsedTimeSecond { get; set; }

    public int EliminateEnemyCount { get; set; }

    public int RestartCount { get; set; }

    public int AdditionalOdoStoneCount { get; set; }

    public List<ItemRepositoryColumn> AdditionalItems { get; set; } = [];

    /// <summary>True when the quest runs as a re-order of a past chapter.</summary>
    public bool IsReorder { get; }

    /// <summary>The chapter under which the best rank is stored.</summary>
    public int ChapterIndex { get; }

    public bool IsActiveTimer => _isActiveTimer;

    public int CurrentAreaEliminateEnemyCount => _currentAreaEliminateEnemyCount;

    public void StartTimer() => _isActiveTimer = true;

    public void StopTimer() => _isActiveTimer = false;

    public void IncrementEliminateEnemyCount()
    {
        EliminateEnemyCount++;
        _currentAreaEliminateEnemyCount++;
    }

    public void ClearCurrentAreaEliminateCount() => _currentAreaEliminateEnemyCount = 0;

    /// <summary>Takes the current area's kills back out of the total, for a retry of that area.</summary>
    public void OnRetry()
    {
        EliminateEnemyCount -= _currentAreaEliminateEnemyCount;
        _currentAreaEliminateEnemyCount = 0;
    }

    public void IncrementRestartCount() => RestartCount++;

    /// <summary>Time, kills and restarts back to 0, as at dungeon entry; the area count, the extras and the timer stay.</summary>
    public void ResetResultValues()
    {
        ElapsedTimeSecond = 0f;
        EliminateEnemyCount = 0;
        RestartCount = 0;
    }

    public void AddAdditionalOdoStone(int value) => AdditionalOdoStoneCount += value;

    public QuestAllScoreRank EvaluateScore()
        => QuestScoreRankEvaluator.EvaluateBy(ElapsedTimeSecond, EliminateEnemyCount, RestartCount, _scoreRankThresholds);

    /// <summary>The rating and the reward of its total rank with the quest's common rewards after it.</summary>
    public (QuestAllScoreRank AllScoreRank, QuestReward Reward) BuildQuestResult(QuestMasterData masterData)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        var rank = EvaluateScore();
        var reward = _scoreRankRewards.GetRewardBy(rank.TotalRank).AddCommonRewards(
            masterData.QuestCommonRewardItemIds,
            masterData.QuestCommonRewardEquipmentIds,
            masterData.QuestCommonRewardMagicIds,
            masterData.QuestCommonRewardUltimateAbilityIds,
            masterData.QuestCommonRewardCloak);

        // The extras are granted with the rank's reward, so the stones the result shows are the stones she gets.
        if (AdditionalOdoStoneCount != 0 || AdditionalItems.Count > 0)
        {
            reward = reward with
            {
                OdoStoneCount = reward.OdoStoneCount + AdditionalOdoStoneCount,
                ItemRepositoryColumns = [.. reward.ItemRepositoryColumns, .. AdditionalItems],
            };
        }

        return (rank, reward);
    }

    /// <summary>The odo stones the result shows: the total rank's and the extras.</summary>
    public int CalculateTotalOdoStoneCountBy(QuestScoreRank totalScoreRank)
        => AdditionalOdoStoneCount + _scoreRankRewards.GetRewardBy(totalScoreRank).OdoStoneCount;

    public void Dispose()
    {
        if (_timerCts.IsCancellationRequested)
        {
            return;
        }

        _timerCts.Cancel();
        _timerCts.Dispose();
    }

    private async ValueTask Loop(CancellationToken ct)
    {
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                _timerDisplay.UpdateTimerText(0);
                return;
            }

            if (!_isActiveTimer)
            {
                continue;
            }

            ElapsedTimeSecond += _time.DeltaTime;

            // The display changes once a second; showing the same second again would only cost its text.
            var second = (int)ElapsedTimeSecond;
            if (second != _shownSecond)
            {
                _shownSecond = second;
                _timerDisplay.UpdateTimerText(second);
            }
        }
    }
}

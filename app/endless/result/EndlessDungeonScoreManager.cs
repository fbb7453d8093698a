using App.EndlessDungeon.Battles;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Rankings;
using App.Enemies;
using R3;

namespace App.EndlessDungeon.Results;

/// <summary>
/// Counts a run's score: the points of every enemy eliminated while recording, a bonus share of each that grows with
/// how strongly the enemies are buffed at that moment, a time bonus at each cleared battle, and 500 points per action
/// point left at the end of a standby. It also fronts the best-score store and the leaderboard write for the result.
/// </summary>
public sealed class EndlessDungeonScoreManager : IDisposable
{
    public const float CustomPointScoreMultiplyValue = 500f;

    private readonly EnemyEliminateMessageBus _enemyEliminateMessageBus;
    private readonly EndlessDungeonEnemyBuffManager _enemyBuffManager;
    private readonly EndlessDungeonRankingServerGateway _rankingServerGateway;
    private readonly IEndlessDungeonResultScoreRepository _scoreRepository;
    private readonly CompositeDisposable _disposables = new();
    private int _eliminateEnemyScore;
    private int _eliminateEnemyBuffBonusScore;
    private int _timeBonusScore;
    private int _totalRemainActionPoint;

    public EndlessDungeonScoreManager(
        EnemyEliminateMessageBus enemyEliminateMessageBus,
        EndlessDungeonEnemyBuffManager enemyBuffManager,
        EndlessDungeonRankingServerGateway rankingServerGateway,
        IEndlessDungeonResultScoreRepository resultScoreRepository)
    {
        ArgumentNullException.ThrowIfNull(enemyEliminateMessageBus);
        ArgumentNullException.ThrowIfNull(enemyBuffManager);
        ArgumentNullException.ThrowIfNull(rankingServerGateway);
        ArgumentNullException.ThrowIfNull(resultScoreRepository);
        _enemyEliminateMessageBus = enemyEliminateMessageBus;
        _enemyBuffManager = enemyBuffManager;
        _rankingServerGateway = rankingServerGateway;
        _scoreRepository = resultScoreRepository;
    }

    public int ActionPointBonusScore => (int)MathF.Ceiling(_totalRemainActionPoint * CustomPointScoreMultiplyValue);

    /// <summary>True between <see cref="StartRecordScore"/> and <see cref="FinishRecordScore"/>.</summary>
    public bool IsRecording => _disposables.Count > 0;

    /// <summary>A new run: every part back to 0.</summary>
    public void Clear()
    {
        _eliminateEnemyScore = 0;
        _eliminateEnemyBuffBonusScore = 0;
        _timeBonusScore = 0;
        _totalRemainActionPoint = 0;
    }

    /// <summary>Counts eliminations from now on; a second call keeps the totals and listens once, not twice.</summary>
    public void StartRecordScore()
    {
        _disposables.Clear();
        _enemyEliminateMessageBus.OnEliminate
            .Subscribe(this, static (info, self) => self.OnEliminate(info.EnemyMasterData.EndlessDungeonScore))
            .AddTo(_disposables);
    }

    /// <summary>Eliminations count no more; the totals stay until the next run's <see cref="Clear"/>.</summary>
    public void FinishRecordScore() => _disposables.Clear();

    /// <summary>Three points a second under the battle's standard time, rounded up; nothing at or over it.</summary>
    public void AddTimeBonusScoreBy(EndlessDungeonBattleInfo battleInfo, float elapsedTime)
    {
        var bonus = (int)MathF.Ceiling((battleInfo.StandardBattleTimeSecond - elapsedTime) * 3f);
        if (bonus > 0)
        {
            _timeBonusScore += bonus;
        }
    }

    /// <summary>The action points left at the end of a standby, as they are (no check of sign or range).</summary>
    public void AddRemainActionPoint(int actionPoint) => _totalRemainActionPoint += actionPoint;

    /// <summary>
    /// The share of an enemy's points added as bonus, by the total of the three buff levels now: 0.3 up to 10, 0.5 up
    /// to 20, 0.65 up to 30, 0.8 up to 60, and 0.85 above 60 and also at 0 or below.
    /// </summary>
    public float GetEnemyEliminateScoreBonusMagnification() => _enemyBuffManager.TotalBuffLevel switch
    {
        >= 1 and <= 10 => 0.3f,
        >= 11 and <= 20 => 0.5f,
        >= 21 and <= 30 => 0.65f,
        >= 31 and <= 60 => 0.8f,
        _ => 0.85f,
    };

    public EndlessDungeonScoreData BuildScoreData()
        => new(_eliminateEnemyScore, _eliminateEnemyBuffBonusScore, _timeBonusScore, ActionPointBonusScore);

    /// <summary>The run's score (taken first) and the best score stored before it.</summary>
    public async ValueTask<EndlessDungeonResultData> CorrectResultDataTask(CancellationToken ct)
    {
        var score = BuildScoreData();
        var lastHighScore = await WaitLoadScore();
        return new EndlessDungeonResultData(score, lastHighScore);
    }

    /// <summary>Stores <paramref name="highScore"/> as the best; the caller has decided that it is one.</summary>
    public ValueTask WaitSaveScore(int highScore) => _scoreRepository.Save(highScore);

    public ValueTask<int> WaitLoadScore() => _scoreRepository.Load();

    /// <summary>Posts the score with the client's default timeout; false only for an error (a kept better score counts as sent).</summary>
    public async ValueTask<bool> WaitSendRankingScore(int postScore)
        => await _rankingServerGateway.RankingServerClient.PostScore(postScore, -1f) != PostScoreResultType.Error;

    public void Dispose() => _disposables.Dispose();

    private void OnEliminate(int score)
    {
        _eliminateEnemyScore += score;
        var magnification = GetEnemyEliminateScoreBonusMagnification();
        _eliminateEnemyBuffBonusScore += (int)(magnification * (float)score);
    }
}

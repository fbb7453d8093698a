using System.Globalization;
using App.Systems.SceneRoutes;

namespace App.EndlessDungeon.Results;

/// <summary>
/// The run's result once the lobby has loaded. Until the result screens exist it keeps a new best score on the device
/// and writes the run's score to the log; the lobby then goes on with its own start-up.
/// </summary>
public sealed class EndlessDungeonResultSequenceInterceptor : ISceneInterceptActionExecutor
{
    private EndlessDungeonResultManager? _resultManager;

    public bool IsRequestedRemove { get; private set; }

    /// <summary>The last result it showed; none before the first.</summary>
    public EndlessDungeonResultData? LastResult { get; private set; }

    public void Initialize(EndlessDungeonResultManager resultManager)
    {
        ArgumentNullException.ThrowIfNull(resultManager);
        _resultManager = resultManager;
        IsRequestedRemove = false;
    }

    public async ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        var score = (_resultManager ?? throw new InvalidOperationException("The result sequence runs for a run that has ended; none has.")).ScoreManager;
        var result = await score.CorrectResultDataTask(externalCancellationToken);
        if (result.IsUpdated)
        {
            await score.WaitSaveScore(result.Score.TotalScore);
        }

        LastResult = result;
        var parts = result.Score;
        Platform.Logging.Debug.Log(string.Create(
            CultureInfo.InvariantCulture,
            $"[Endless] Run score {parts.TotalScore} (enemies {parts.EliminateEnemyScore}, buff bonus {parts.EliminateEnemyBuffBonusScore}, time bonus {parts.TimeBonusScore}, action points {parts.ActionPointBonusScore}); best before {result.LastHighScore}{(result.IsUpdated ? ", a new best" : string.Empty)}."));
        return true;
    }

    public bool CanExecute() => _resultManager is not null;

    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose()
    {
    }
}

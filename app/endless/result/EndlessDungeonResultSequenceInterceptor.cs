using App.Dungeons;
using App.EndlessDungeon.Rankings;
using App.Systems.Inputs;
using App.Systems.SceneRoutes;
using App.UI.Modals;
using Platform.Input;
using Platform.Tasks;
using R3;

namespace App.EndlessDungeon.Results;

/// <summary>
/// A run's result, once the lobby has loaded: the screen fades in on the score, a new best is kept on the device, the
/// total is posted to the leaderboard with the player's rank read before and after it, the rank rolls in, and the
/// leaderboard ends it. The best is kept before any leaderboard traffic, and a registration the game drops before the
/// lobby loads (a reset) still keeps it. A failure of the screens is reported and lifts the view, so the lobby goes on.
/// </summary>
public sealed partial class EndlessDungeonResultSequenceInterceptor : ISceneInterceptActionExecutor
{
    public const float FadeInSecond = 2.0f;

    private readonly ModalViewTemplate<EndlessDungeonResultRootView> _resultRootView;
    private readonly ModalViewTemplate<EndlessDungeonResultSendScoreDialog> _sendScoreDialog;
    private readonly ModalViewTemplate<EndlessDungeonRankingDialog> _rankingDialog;
    private readonly ModalViewTemplate<EndlessDungeonResultRankingRollDialog> _resultRankingRollDialog;
    private readonly PlayerModal _playerModal;
    private readonly ReadOnlyReactiveProperty<bool> _okInput;
    private readonly EndlessDungeonRankingServerGateway _rankingServerGateway;
    private readonly IDungeonBlinder _blinder;
    private readonly CursorCapture? _cursor;
    private EndlessDungeonResultManager? _resultManager;

    // The registered run's result, read when it was registered so the best before it is known whatever happens next.
    private Task<EndlessDungeonResultData>? _pendingResult;

    public EndlessDungeonResultSequenceInterceptor(
        ModalViewTemplate<EndlessDungeonResultRootView> resultRootView,
        ModalViewTemplate<EndlessDungeonResultSendScoreDialog> sendScoreDialog,
        ModalViewTemplate<EndlessDungeonRankingDialog> rankingDialog,
        ModalViewTemplate<EndlessDungeonResultRankingRollDialog> resultRankingRollDialog,
        PlayerModal playerModal,
        SystemGameInputEventProvider inputEventProvider,
        EndlessDungeonRankingServerGateway rankingServerGateway,
        IDungeonBlinder blinder,
        CursorCapture? cursor = null)
    {
        ArgumentNullException.ThrowIfNull(resultRootView);
        ArgumentNullException.ThrowIfNull(sendScoreDialog);
        ArgumentNullException.ThrowIfNull(rankingDialog);
        ArgumentNullException.ThrowIfNull(resultRankingRollDialog);
        ArgumentNullException.ThrowIfNull(playerModal);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        ArgumentNullException.ThrowIfNull(rankingServerGateway);
        ArgumentNullException.ThrowIfNull(blinder);
        _resultRootView = resultRootView;
        _sendScoreDialog = sendScoreDialog;
        _rankingDialog = rankingDialog;
        _resultRankingRollDialog = resultRankingRollDialog;
        _playerModal = playerModal;
        _okInput = inputEventProvider.OkInput;
        _rankingServerGateway = rankingServerGateway;
        _blinder = blinder;
        _cursor = cursor;
    }

    public bool IsRequestedRemove { get; private set; }

    /// <summary>The last result it showed; none before the first.</summary>
    public EndlessDungeonResultData? LastResult { get; private set; }

    /// <summary>The leaderboard positions of the last result; <see cref="EndlessDungeonResultRankingData.Empty"/> when its leaderboard step was given up.</summary>
    public EndlessDungeonResultRankingData? LastRankingData { get; private set; }

    /// <summary>What went wrong in the last sequence, if anything: shown to no one, kept for the log and the checks.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>A run has ended: its result is read now and shown when the lobby loads.</summary>
    public void Initialize(EndlessDungeonResultManager resultManager)
    {
        ArgumentNullException.ThrowIfNull(resultManager);
        _resultManager = resultManager;
        IsRequestedRemove = false;
        _pendingResult = resultManager.ScoreManager.CorrectResultDataTask(CancellationToken.None).AsTask();
    }

    /// <summary>The whole result; true once it is over, also after a failure, which is reported.</summary>
    public async ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        var ct = externalCancellationToken;
        var scoreManager = (_resultManager ?? throw new InvalidOperationException("The result sequence runs for a run that has ended; none has.")).ScoreManager;
        var pending = Interlocked.Exchange(ref _pendingResult, null) ?? scoreManager.CorrectResultDataTask(ct).AsTask();
        LastFailure = null;
        LastRankingData = null;
        try
        {
            var resultData = await pending;
            LastResult = resultData;
            _blinder.Hide(FadeInSecond, CancellationToken.None).Forget();
            await StartUIProcess(scoreManager, resultData, ct);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // Cancelled on the way: the views are gone and the lobby goes on.
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            LastFailure = e.Message;
            EndlessLog.Error($"The run's result could not be shown: {e.Message}");
            UnobservedExceptions.Report(e);
            await _blinder.Hide(FadeInSecond, CancellationToken.None).SuppressCancellationThrow();
        }

        return true;
    }

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    /// <summary>Dropped before the lobby showed the result (a reset clears the chain): a new best is kept all the same.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _pendingResult, null) is { } pending && _resultManager is { } manager)
        {
            KeepBestOfDropped(manager.ScoreManager, pending).Forget();
        }
    }

    private async ValueTask KeepBestOfDropped(EndlessDungeonScoreManager scoreManager, Task<EndlessDungeonResultData> pending)
    {
        try
        {
            var result = await pending;
            if (!result.IsUpdated)
            {
                return;
            }

            await scoreManager.WaitSaveScore(result.Score.TotalScore);
            EndlessLog.Info($"The run's result was dropped before the lobby showed it; its new best of {result.Score.TotalScore} is kept.");
        }
        catch (Exception e)
        {
            EndlessLog.Error($"The run's result was dropped before the lobby showed it, and its best could not be kept: {e.Message}");
        }
    }
}

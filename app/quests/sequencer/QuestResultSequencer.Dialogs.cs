/*
 * Shows the dialogs that follow a finished quest, each in its own session on the chosen layer,
 * closed when the method ends. StartSequence awaits the result dialog first and, when the best
 * rank rose, one of the other two. With the add-on, both of those end in the same notices, which
 * read _skinUnlockMessages and _isNewlyAllSRank. StartSequence has to set these two fields before
 * that, or the notices would speak of an earlier run.
 */
using App.Systems;
using App.UI;
using App.UI.Modals;
using Platform.Tasks;
using R3;

namespace App.Quests;

public sealed partial class QuestResultSequencer
{
    /// <summary>
    /// The result dialog: the rows fade in one by one (a release of accept ends the row that runs), then its buttons end
    /// it, or a new press of OK once they are shown.
    /// </summary>
    public async ValueTask ShowResultModal(QuestResultManager resultManager, QuestAllScoreRank allScoreRank, bool displayModalToOverlayLayer)
    {
        ArgumentNullException.ThrowIfNull(resultManager);
        using var cursor = _cursor?.HoldFree();
        using var session = LayerFor(displayModalToOverlayLayer).BeginSession()
            .AddUI<ResultPlayerModalView>(_resultPlayerModalView.Template, out var handle)
            .Build();
        var view = handle.ModalView;
        view.SetResultScore(
            (int)resultManager.ElapsedTimeSecond,
            resultManager.RestartCount,
            resultManager.EliminateEnemyCount,
            resultManager.TotalEnemyCount,
            resultManager.CalculateTotalOdoStoneCountBy(allScoreRank.TotalRank),
            allScoreRank);
        // The first value is dropped, whatever it is; after it each false counts as a release, so
        // true, false, true, false asks for two skips.
        using var skip = _inputEventProvider.AcceptInput.Skip(1).Where(static held => !held).Subscribe(view, static (_, v) => v.CanvasFadeSkip());
        handle.Show();
        // Started without awaiting, so the jingle plays and the buttons listen while the rows fade
        // in. OkAfter does the single await a ValueTask allows.
        var reveal = view.ShowResultView();
        view.PlayJingle();
        using var race = CancellationTokenSource.CreateLinkedTokenSource(view.DestroyCancellationToken);
        var accept = view.CreateOnAcceptWithInput(null).AsTask();
        var cancel = view.CreateOnCancelWithInput(null).AsTask();
        var okOnceShown = OkAfter(reveal, race.Token);
        try
        {
            // WhenAny does not rethrow, so a wait that fails or is cancelled also ends the dialog.
            await Task.WhenAny(accept, cancel, okOnceShown);
        }
        finally
        {
            // Releases an OK wait that lost the race; it would otherwise stay subscribed after the
            // dialog has closed.
            race.Cancel();
        }
    }

    /// <summary>The first-clear announcements: what the clear unlocked, the side events' news, then with the add-on the outfit and all-S notices.</summary>
    public async ValueTask ShowRewardModal(QuestMasterData masterData, CancellationToken ct, bool displayModalToOverlayLayer)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        using var session = LayerFor(displayModalToOverlayLayer).BeginSession()
            .AddUI<QuestRewardAnnounceView>(_questRewardAnnounceView.Template, out var handle)
            .Build();
        handle.Show();
        var view = handle.ModalView;
        var game = GameMaster.Instance;
        var isOpenedHarvonne = game.CommonGameEventMaster.HarvonneGameEventManager.CurrentProgress.IsWatchedSequence;
        await view.PlaySequence(masterData.CombineUnlockInfoMessages(isOpenedHarvonne).ToAnnounce(AnnounceMessageType.Common), _inputEventProvider, ct);
        await _commonGameEventMessagePlayer.TryPlayQuestResultMessages(view, ct);
        if (!game.IsPurchasedDlc)
        {
            return;
        }

        await PlayAddOnNotices(view, ct);
    }

    /// <summary>The new best rank beside the old one (or "no record") until OK; then with the add-on the outfit and all-S notices.</summary>
    public async ValueTask ShowUpdatedScoreModal(CancellationToken ct, QuestScoreRank? savedRank, QuestScoreRank newScore, bool displayModalToOverlayLayer)
    {
        using var session = LayerFor(displayModalToOverlayLayer).BeginSession()
            .AddUI<UpdateScoreAnnounceView>(_updateScoreAnnounceView.Template, out var rankHandle)
            .AddUI<QuestRewardAnnounceView>(_questRewardAnnounceView.Template, out var announceHandle)
            .Build();
        rankHandle.ModalView.Initialize(savedRank, newScore);
        rankHandle.Show();
        // With the values true, false, true, the first is dropped and the third ends the wait.
        // Cancellation ends it too, without throwing, so the lines below still run.
        await _inputEventProvider.OkInput.Skip(1).Where(static held => held).FirstAsync(ct).SuppressCancellationThrow();
        // Closes the rank view before the notices appear; the session itself stays open for the
        // announce view.
        rankHandle.Dispose();
        if (!GameMaster.Instance.IsPurchasedDlc)
        {
            return;
        }

        announceHandle.Show();
        await PlayAddOnNotices(announceHandle.ModalView, ct);
    }

    /// <summary>
    /// Plays the outfit lines before the all-S notice, and nothing when neither applies. Callers
    /// check the add-on and show the view first.
    /// </summary>
    private async ValueTask PlayAddOnNotices(QuestRewardAnnounceView view, CancellationToken ct)
    {
        if (_skinUnlockMessages.Length > 0)
        {
            await view.PlaySequence(_skinUnlockMessages.ToAnnounce(AnnounceMessageType.Common), _inputEventProvider, ct);
        }

        // True just for the clear that turned the rank data from not all S to all S.
        if (_isNewlyAllSRank)
        {
            await view.PlaySequence(new[] { _gameEventMessages.GetAllSRankMessage }.ToAnnounce(AnnounceMessageType.Common), _inputEventProvider, ct);
        }
    }

    /// <summary>
    /// Listens for OK after the reveal ends, so a press during the fades does not close the dialog.
    /// The token cancels the OK wait, not the reveal.
    /// </summary>
    private async Task OkAfter(ValueTask reveal, CancellationToken ct)
    {
        await reveal;
        await _inputEventProvider.OkInput.Skip(1).Where(static held => held).FirstAsync(ct);
    }
}

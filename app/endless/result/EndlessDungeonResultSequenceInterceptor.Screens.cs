/*
 * Runs the visible part of a run's result as three awaited stages: score and posting, rank roll,
 * leaderboard. StartUIProcess builds a single session and lends each stage its handles; a stage
 * disposes them as it ends, so its views are gone before the next one shows. The stages share the
 * OK input and the ranking gateway. Cancellation mostly arrives as a normal return, so the token
 * is checked again between steps.
 */
using App.EndlessDungeon.Rankings;
using App.UI.Modals;

namespace App.EndlessDungeon.Results;

public sealed partial class EndlessDungeonResultSequenceInterceptor
{
    // The four views in one session in front of the head, closed and destroyed together when it ends, also on a throw.
    private async ValueTask StartUIProcess(EndlessDungeonScoreManager scoreManager, EndlessDungeonResultData resultData, CancellationToken ct)
    {
        // Declared before the session, so it is released after it: usings unwind in reverse order.
        // Without a cursor capture this is null and the using does nothing.
        using var cursor = _cursor?.HoldFree();
        using var session = _playerModal.CommonViewController.BeginSession(positionOverride: null, skipInteract: false)
            .AddUI<EndlessDungeonResultRootView>(_resultRootView.Template, out var rootHandle)
            .AddDialogue<EndlessDungeonResultSendScoreDialog>(_sendScoreDialog.Template, out var sendScoreHandle)
            .AddDialogue<EndlessDungeonResultRankingRollDialog>(_resultRankingRollDialog.Template, out var rollHandle)
            .AddDialogue<EndlessDungeonRankingDialog>(_rankingDialog.Template, out var rankingHandle)
            .Build();
        // ResultUITask disposes this same handle when the score stage ends, so disposal has to
        // tolerate a second call.
        using (rootHandle)
        {
            rootHandle.Show();
            var rankingData = await ResultUITask(rootHandle, sendScoreHandle, scoreManager, resultData, ct);
            // Stored before the token check, so a cancelled score stage leaves the empty data here
            // rather than null.
            LastRankingData = rankingData;
            if (ct.IsCancellationRequested)
            {
                return;
            }

            // Only a post with both rank reads done gives valid data; otherwise the roll is
            // skipped and the leaderboard still opens.
            if (rankingData.IsValid)
            {
                await ScoreRollUITask(rollHandle, rankingData, ct);
            }

            if (ct.IsCancellationRequested)
            {
                return;
            }

            await WaitRankingUITask(rankingHandle, ct);
        }
    }

    // The score, a fresh OK, the best kept, then the leaderboard's reads and post; both views close when it ends.
    private async ValueTask<EndlessDungeonResultRankingData> ResultUITask(
        PlayerModalUIHandle<EndlessDungeonResultRootView> modalUIHandle,
        PlayerModalDialogueHandle<EndlessDungeonResultSendScoreDialog> scoreDialogueHandle,
        EndlessDungeonScoreManager scoreManager,
        EndlessDungeonResultData resultData,
        CancellationToken ct)
    {
        using (modalUIHandle)
        using (scoreDialogueHandle)
        {
            modalUIHandle.Show();
            var view = modalUIHandle.ModalView;
            await view.StartUIProcess(resultData, _okInput, ct);
            // The view swallows cancellation in its fades and in its OK wait, so both return
            // normally. Without these checks a cancel would pass for an OK press and go on to save
            // and post.
            if (ct.IsCancellationRequested)
            {
                return EndlessDungeonResultRankingData.Empty();
            }

            await view.WaitAcceptInput(ct);
            if (ct.IsCancellationRequested)
            {
                return EndlessDungeonResultRankingData.Empty();
            }

            view.ShowLoading();
            // A total of 1200 against a stored 1200 is not saved, yet it is still posted below.
            if (resultData.IsUpdated)
            {
                await KeepBest(scoreManager, resultData.Score.TotalScore);
            }

            scoreDialogueHandle.Show();
            return await scoreDialogueHandle.DialogueView.WaitRankingClientProcess(scoreManager, _rankingServerGateway, resultData.Score, ct);
        }
    }

    // A store that fails is told on the log; the post goes on, so the leaderboard still has the score.
    private static async ValueTask KeepBest(EndlessDungeonScoreManager scoreManager, int total)
    {
        try
        {
            await scoreManager.WaitSaveScore(total);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A cancellation passes the filter and reaches ExecuteSceneInterceptAction, which ends
            // quietly only if its own token was cancelled.
            EndlessLog.Error($"The new best of {total} could not be kept on this device: {e.Message}");
        }
    }

    private async ValueTask ScoreRollUITask(PlayerModalDialogueHandle<EndlessDungeonResultRankingRollDialog> dialogueHandle, EndlessDungeonResultRankingData resultRankingData, CancellationToken ct)
    {
        using (dialogueHandle)
        {
            dialogueHandle.Show();
            // The roll gets its input and ranks here, before its animation is awaited.
            dialogueHandle.DialogueView.Initialize(_okInput, resultRankingData);
            await dialogueHandle.DialogueView.WaitAnimation(ct);
        }
    }

    /// <summary>
    /// Takes the gateway and not the ranks read earlier, so it can run after a given-up post.
    /// </summary>
    private async ValueTask WaitRankingUITask(PlayerModalDialogueHandle<EndlessDungeonRankingDialog> dialogueHandle, CancellationToken ct)
    {
        using (dialogueHandle)
        {
            dialogueHandle.Show();
            await dialogueHandle.DialogueView.StartProcess(_rankingServerGateway, shouldRetry: true, ct);
        }
    }
}

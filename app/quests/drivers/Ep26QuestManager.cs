using App.Players;
using App.Systems;
using App.Systems.SaveData.ModalViews;

namespace App.Quests;

/// <summary>
/// The driver of the last quest. Its clear shows no result and grants nothing: behind the black screen it asks to save
/// (recording the best rank itself when the player does), puts the quest down and lets the chapter end the game.
/// Replayed from the re-order board it ends as any quest.
/// </summary>
public sealed class Ep26QuestManager : StoryEndQuestManager
{
    /// <summary>True once the player has saved the ending, false when she left without; none before.</summary>
    public bool? Saved { get; private set; }

    /// <summary>The clear: none of the action's after-actions run.</summary>
    protected override async ValueTask ProcessCompleteQuestProgressAction(QuestProgressAction action, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(action);
        ResultManager.StopTimer();
        if (!CompleteQuest())
        {
            return;
        }

        if (ResultManager.IsReorder)
        {
            await CompleteAsReorder(action);
            return;
        }

        Services.Player.ChangeStateTo(PlayerState.NotPlayable);
        await WaitSaveTask(DestroyCancellationToken);
        var orders = QuestOrderManager ?? throw new InvalidOperationException($"{MasterData} was not ordered.");

        // Putting the quest down ends this driver; the chapter's exit carries the story on to its end.
        orders.UnOrderOrderingQuest();
        GameMaster.Instance.CurrentChapterManager?.Exit();
    }

    /// <summary>
    /// Asks to save until the player saves or confirms leaving without: a save records the run's total rank as the
    /// chapter's best (when it beats the one on record), saves the game and the ranks, and shows the saved notice.
    /// </summary>
    public async ValueTask WaitSaveTask(CancellationToken cancellationToken)
    {
        var views = Views ?? throw new InvalidOperationException($"The quest driver '{GameObject.Name}' was not injected.");
        while (!cancellationToken.IsCancellationRequested)
        {
            using var session = BeginOverlaySession(out var cursor)
                .AddUI<SaveModalView>(views.Ep26SaveModalView, out var saveHandle)
                .AddDialogue<ConfirmExitSaveModalView>(views.Ep26ConfirmExitSaveModalView, out var exitHandle)
                .AddDialogue<CompleteSaveDialogueView>(views.Ep26CompleteSaveDialogueView, out var savedHandle)
                .Build();
            using (cursor)
            {
                saveHandle.Show();
                if (await Ask(saveHandle.ModalView, cancellationToken))
                {
                    await RecordBestRank();
                    Saved = await SaveGameAndScore();
                    savedHandle.Show();
                    if (savedHandle.DialogueView.OkButton is { } ok)
                    {
                        await WaitOk(ok, cancellationToken);
                    }

                    return;
                }

                if (cancellationToken.IsCancellationRequested)
                {
                    return;
                }

                exitHandle.Show();
                if (await Ask(exitHandle.DialogueView, cancellationToken))
                {
                    Saved = false;
                    return;
                }

                saveHandle.Dispose();
            }
        }
    }

    private async ValueTask RecordBestRank()
    {
        var orders = QuestOrderManager;
        if (orders?.OrderingQuestMasterData is not { } quest || RankStore is not { } ranks)
        {
            Services.Console?.LogWarning($"[Quest] {MasterData}: the best rank cannot be recorded.");
            return;
        }

        var (allScoreRank, _) = ResultManager.BuildQuestResult(quest);
        await ranks.TryUpdateScore(ResultManager.ChapterIndex, allScoreRank.TotalRank);
    }
}

using App.UI.Modals;
using Platform.Tasks;

namespace App.EndlessDungeon.UI.Battles;

/// <summary>Shows the battle's count-down and notices; each completes when its dialogue has closed again.</summary>
public interface IEndlessDungeonPeriodNotices
{
    ValueTask CountDown(CancellationToken ct);

    ValueTask ShowPeriod(BattleDialogType type, CancellationToken ct);
}

/// <summary>
/// The notices on the modal's common layer: each waits until the layer has no session open (so it never opens over
/// the standby's or another notice), then shows a fresh copy of the dialogue in a session that takes no input, and
/// closes both when done, also on failure. A cancelled token while waiting for the layer ends with a cancellation.
/// </summary>
public sealed class EndlessDungeonPeriodNotices : IEndlessDungeonPeriodNotices
{
    private readonly PlayerModal _playerModal;
    private readonly ModalViewTemplate<EndlessDungeonPeriodAttentionDialog> _dialog;

    public EndlessDungeonPeriodNotices(PlayerModal playerModal, ModalViewTemplate<EndlessDungeonPeriodAttentionDialog> periodAttentionDialog)
    {
        ArgumentNullException.ThrowIfNull(playerModal);
        ArgumentNullException.ThrowIfNull(periodAttentionDialog);
        _playerModal = playerModal;
        _dialog = periodAttentionDialog;
    }

    public ValueTask CountDown(CancellationToken ct) => Show(static (dialog, _, ct) => dialog.WaitCountDownTask(ct), default, ct);

    public ValueTask ShowPeriod(BattleDialogType type, CancellationToken ct) => Show(static (dialog, type, ct) => dialog.ShowPeriodTask(type, ct), type, ct);

    private async ValueTask Show(Func<EndlessDungeonPeriodAttentionDialog, BattleDialogType, CancellationToken, ValueTask> play, BattleDialogType type, CancellationToken ct)
    {
        var layer = _playerModal.CommonViewController;
        await Frame.WaitWhile(() => layer.IsSessionOpen, FramePhase.Update, ct);
        if (ct.IsCancellationRequested)
        {
            return;
        }

        PlayerModalDialogueHandle<EndlessDungeonPeriodAttentionDialog> dialogue;
        using (layer.BeginSession(positionOverride: null, skipInteract: true).AddDialogue(_dialog.Template, out dialogue).Build())
        {
            try
            {
                dialogue.Show();
                await play(dialogue.DialogueView, type, ct);
            }
            finally
            {
                dialogue.Dispose();
            }
        }
    }
}

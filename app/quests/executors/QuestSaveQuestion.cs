using App.Players.Cameras;
using App.Systems.Inputs;
using App.Systems.SaveData.ModalViews;
using App.UI;
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Input;

namespace App.Quests;

/// <summary>The question after a quest's end: save or not, and on declining, whether to go on without saving.</summary>
internal static class QuestSaveQuestion
{
    /// <summary>True to save. Declining asks again whether to go on without saving; no there asks the first question again.</summary>
    public static async ValueTask<bool> Ask(
        PlayerModal modal, GameObjectTemplate saveModalView, GameObjectTemplate cancelSaveDialogView,
        SystemGameInputEventProvider? input, CursorCapture? cursorCapture, CancellationToken cancellationToken)
    {
        using var cursor = cursorCapture?.HoldFree();
        using var session = modal.CommonViewController.BeginSession()
            .AddUI<ConfirmSaveModalView>(saveModalView, out var saveHandle)
            .AddDialogue<ConfirmCancelSaveDialogView>(cancelSaveDialogView, out var cancelHandle)
            .Build();
        saveHandle.Show();
        while (!cancellationToken.IsCancellationRequested)
        {
            if (await QuestConfirm.Ask(saveHandle.ModalView, input, cancellationToken))
            {
                return true;
            }

            if (cancellationToken.IsCancellationRequested)
            {
                break;
            }

            cancelHandle.Show();
            var goOnWithoutSaving = await QuestConfirm.Ask(cancelHandle.DialogueView, input, cancellationToken);
            cancelHandle.Dispose();
            if (goOnWithoutSaving)
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>Tells the player a save failed and waits for its OK; nothing without the dialog.</summary>
    public static async ValueTask TellSaveFailed(PlayerModal? modal, GameObjectTemplate? saveFailedDialogView, CursorCapture? cursorCapture, CancellationToken ct)
    {
        if (modal is null || saveFailedDialogView is null)
        {
            return;
        }

        using var cursor = cursorCapture?.HoldFree();
        using var session = modal.CommonViewController.BeginSession()
            .AddDialogue<CompleteSaveDialogueView>(saveFailedDialogView, out var handle)
            .Build();
        handle.Show();
        if (handle.DialogueView.OkButton is { } ok)
        {
            await ok.OnPointerDownAsSuppressTask(skipNonInteractable: true, ct);
        }
    }
}

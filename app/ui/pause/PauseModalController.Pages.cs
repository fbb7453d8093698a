/*
 * Runs the pages of one pause on the modal's pause layer. RunPages awaits MainPage for the
 * player's choice and hands it to ChildPage, whose result steers the loop: ShouldExit ends the
 * pause, and any other state opens the main page again. Both methods raise a flag while they run,
 * and IsRunningPauseModalTask combines the two flags for OnPause and OnExitPause.
 */
using App.Dungeons;
using System.Globalization;
using App.Systems.Options;
using App.UI.Modals;
using Platform.Tasks;

namespace App.Systems.Pause;

public sealed partial class PauseModalController
{
    private PlayerModalViewController Layer => _modal.PauseViewController;

    // The main page in one session, filled anew while a button gives MainMenu; a cancelled wait gives ShouldExit.
    private async ValueTask<PauseModalState> MainPage(PauseModalType kind, CancellationToken ct)
    {
        // Raised before the session opens, so a pause signalled from here on is ignored by OnPause
        // instead of starting a second sequence.
        _isPauseMenuShown = true;
        try
        {
            // The session ends when this method returns, before ChildPage opens its page on the
            // same layer. The inner using disposes the handle first, then the session.
            using var session = Layer.BeginSession(positionOverride: null, skipInteract: false)
                .AddUI<PauseModalView>(_modalView.Template, out var handle)
                .Build();
            using (handle)
            {
                while (true)
                {
                    handle.Show();
                    var (isCanceled, state) = await handle.ModalView
                        .BuildModalStateUITask(kind, _questOrderManager.OrderingQuestMasterData, _inGameMessageLogStore, _retireManager, ct)
                        .SuppressCancellationThrow();
                    if (isCanceled)
                    {
                        // ChildPage passes ShouldExit through, and RunPages then checks the token
                        // before the state, so a pause that was already ended does not get a
                        // second ExitPause.
                        return PauseModalState.ShouldExit;
                    }

                    if (state != PauseModalState.MainMenu)
                    {
                        return state;
                    }
                }
            }
        }
        finally
        {
            _isPauseMenuShown = false;
        }
    }

    // The page the main page chose; what it gives decides whether the main page opens again.
    private async ValueTask<PauseModalState> ChildPage(PauseModalState state, PauseModalType kind, CancellationToken ct)
    {
        // Sorted before the flag is raised: states without a page return at once and unknown ones
        // throw. That leaves ExitDungeon as the only state to reach the default branch of the
        // second switch.
        switch (state)
        {
            case PauseModalState.MainMenu:
            case PauseModalState.ShouldExit:
                return state;
            case PauseModalState.ShouldShowSettings:
            case PauseModalState.Inventory:
            case PauseModalState.ExitDungeon:
            case PauseModalState.PlayerParameter:
            case PauseModalState.ItemInventoryList:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, string.Create(CultureInfo.InvariantCulture, $"No pause page for state {(int)state}."));
        }

        _isChildPageTaskRunning = true;
        try
        {
            switch (state)
            {
                case PauseModalState.ShouldShowSettings:
                    // Saving is offered only in town with no quest in hand.
                    return await _settingsModalController.SettingsModalTask(Layer, ct, allowSave: kind == PauseModalType.Common, allowGotoTitle: true, positionOverride: null, SettingsModalState.MainMenu);
                case PauseModalState.Inventory:
                    await _inventoryModalController.StartModalTask(Layer, ct);
                    // Returning the state that was passed in means "go back": Inventory is not
                    // ShouldExit, so RunPages detects the kind again and reopens the main page.
                    return state;
                case PauseModalState.PlayerParameter:
                    await _playerParametersModalController.WaitOnClickBackButton(Layer, ct, positionOverride: null);
                    return state;
                case PauseModalState.ItemInventoryList:
                    await _itemInventoryMenuModalController.ShowConsumableItemsTask(Layer, ct, positionOverride: null);
                    return state;
                default:
                    // A refusal returns ExitDungeon, which reopens the main page in the same way.
                    return await ExitDungeonPage(ct) ? PauseModalState.ShouldExit : state;
            }
        }
        finally
        {
            _isChildPageTaskRunning = false;
        }
    }

    // True when the player confirmed leaving: the retire has started and the pause is to end.
    private async ValueTask<bool> ExitDungeonPage(CancellationToken ct)
    {
        // Declared outside the using because it is disposed only after the session has closed.
        PlayerModalDialogueHandle<ExitDungeonModalView> dialogue;
        bool accepted;
        using (Layer.BeginSession(positionOverride: null, skipInteract: false).AddDialogue(_exitDungeonModalView.Template, out dialogue).Build())
        {
            dialogue.DialogueView.Initialize(_retireManager);
            dialogue.Show();
            accepted = await dialogue.DialogueView.BuildConfirmTask(ct);
        }

        dialogue.Dispose();
        if (accepted)
        {
            _retireManager.TryRetire();
        }

        return accepted;
    }
}

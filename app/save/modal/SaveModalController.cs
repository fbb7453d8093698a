using System.Globalization;
using App.UI.Modals;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Systems.SaveData.ModalViews;

public enum SaveModalState
{
    SelectSaveData = 0,
    ShouldExit = 1,
    CompleteSave = 2,
}

/// <summary>The save question: a confirmation that accepts or declines.</summary>
public sealed class SaveModalView : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    public Text? OldSaveDataInfoText { get; set; }

    public Text? NewSaveDataInfoText { get; set; }
}

/// <summary>Tells that the game was saved, until OK.</summary>
public sealed class CompleteSaveDialogueView : Behaviour
{
    public Button? OkButton { get; set; }
}

/// <summary>A further question after a declined save, for the save prompts that must not be left by accident.</summary>
public sealed class ConfirmExitSaveModalView : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }
}

/// <summary>
/// Saving during play, inside the caller's modal session: a confirmation, the running game written into the slot chosen
/// on the title screen, then a completion dialogue until OK. It only shows, waits and hides; the caller owns the session.
/// </summary>
public sealed class SaveModalController
{
    private readonly SaveManager _saveManager;
    private SaveModalState _modalState;

    public SaveModalController(SaveManager saveManager)
    {
        ArgumentNullException.ThrowIfNull(saveManager);
        _saveManager = saveManager;
    }

    /// <summary>
    /// Runs the modal from <paramref name="initialState"/>. A declined or cancelled confirmation writes nothing; a
    /// failed write ends it with that failure (the view hidden, no completion shown); a cancellation during the
    /// completion dialogue ends it with the cancellation error.
    /// </summary>
    /// <exception cref="NotImplementedException"><paramref name="initialState"/> is not a state of the modal (nothing is shown).</exception>
    public async ValueTask<TinyUnit> SaveModalTask(
        PlayerModalUIHandle<SaveModalView> saveModalHandle,
        PlayerModalDialogueHandle<CompleteSaveDialogueView> completeSaveDialogueHandle,
        CancellationToken ct,
        SaveModalState initialState)
    {
        ArgumentNullException.ThrowIfNull(saveModalHandle);
        ArgumentNullException.ThrowIfNull(completeSaveDialogueHandle);
        if (!Enum.IsDefined(initialState))
        {
            throw new NotImplementedException(string.Create(CultureInfo.InvariantCulture, $"Unknown save modal state: {(int)initialState}"));
        }

        var state = initialState;
        while (state == SaveModalState.SelectSaveData)
        {
            _modalState = state;
            state = await SelectSaveDataViewTask(saveModalHandle, ct);
        }

        _modalState = state;
        switch (state)
        {
            case SaveModalState.ShouldExit:
                return TinyUnit.Default;
            case SaveModalState.CompleteSave:
                await CompleteViewTask(completeSaveDialogueHandle, ct);
                return TinyUnit.Default;
            default:
                throw new NotImplementedException(string.Create(CultureInfo.InvariantCulture, $"Unknown save modal state: {(int)state}"));
        }
    }

    /// <summary>Shows the question; accepted, writes the game and gives <see cref="SaveModalState.CompleteSave"/>, else <see cref="SaveModalState.ShouldExit"/>. The view is hidden on every way out.</summary>
    public async ValueTask<SaveModalState> SelectSaveDataViewTask(PlayerModalUIHandle<SaveModalView> uiHandle, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(uiHandle);
        using (uiHandle)
        {
            uiHandle.Show();
            if (!await uiHandle.ModalView.BuildConfirmTask(ct))
            {
                return SaveModalState.ShouldExit;
            }

            await _saveManager.SaveCurrentGameToCurrentGameSaveData();
            return SaveModalState.CompleteSave;
        }
    }

    /// <summary>Shows the completion dialogue until the first press on OK; it is closed however the wait ends.</summary>
    public async ValueTask CompleteViewTask(PlayerModalDialogueHandle<CompleteSaveDialogueView> dialogueHandle, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(dialogueHandle);
        using (dialogueHandle)
        {
            dialogueHandle.Show();
            var ok = dialogueHandle.DialogueView.OkButton ?? throw new InvalidOperationException("The save completion dialogue has no OK button.");
            await PointerDownTrigger.On(ok.GameObject).OnPointerDownAsObservable.FirstAsync(dialogueHandle.DialogueView, ct);
        }
    }

    /// <summary>The state of the last run; nothing reads it.</summary>
    internal SaveModalState LastState => _modalState;
}

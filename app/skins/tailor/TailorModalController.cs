/*
 * Runs the tailor's fitting from opening the modal session to recording the chosen pair.
 * KisekaeModalTask builds the session, initialises both views and drives a small state loop;
 * KisekaeViewTask does the browsing and confirming, and answers with the next state. Each wait is
 * a race whose index tells what ended it, 0 being the choice or the accept. The figure is in
 * preview mode while browsing, and leaving the loop by return or exception switches that off.
 */
using App.Localizations.UIStrings;
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Shops.ModalViews;
using App.Systems.Audio;
using App.Systems.Inputs;
using App.UI.Modals;
using App.Utilities;
using Platform.Engine;
using R3;
using Cue = kexo.UI.Cue;

namespace App.Tailor.ModalViews;

/// <summary>What the fitting modal does next.</summary>
public enum TailorModalState
{
    Customizing = 0,
    ShouldExit = 1,
}

/// <summary>
/// The tailor's fitting: one session of the common modal layer in which she chooses one of her owned hair styles and
/// outfits while the preview figure wears the candidate, confirms it, and wears it. Nothing is bought here. The
/// preview ends however the modal ends, and a cancelled token records nothing.
/// </summary>
public sealed class TailorModalController
{
    private readonly PlayerModal _modal;
    private readonly ModalViewTemplate<TailorModalView> _tailorModalView;
    private readonly ModalViewTemplate<ConfirmKisekaeDialogueView> _confirmKisekaeDialogueView;
    private readonly SystemGameInputEventProvider? _inputEventProvider;
    private readonly UILocalizeStringDataBase? _uiLocalizeStringDataBase;
    private readonly NorivaSkinDatabase _norivaSkinDatabase;
    private readonly CommonPlayerGameInputEventProvider? _commonPlayerInput;
    private TailorModalState _modalState;

    /// <param name="commonPlayerInput">The right stick and the hand triggers, which step and change tabs; none leaves that to the buttons.</param>
    public TailorModalController(
        PlayerModal modal,
        ModalViewTemplate<TailorModalView> tailorModalView,
        ModalViewTemplate<ConfirmKisekaeDialogueView> confirmKisekaeDialogueView,
        SystemGameInputEventProvider? inputEventProvider,
        UILocalizeStringDataBase? uiLocalizeStringDataBase,
        NorivaSkinDatabase norivaSkinDatabase,
        CommonPlayerGameInputEventProvider? commonPlayerInput = null)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(tailorModalView);
        ArgumentNullException.ThrowIfNull(confirmKisekaeDialogueView);
        ArgumentNullException.ThrowIfNull(norivaSkinDatabase);
        _modal = modal;
        _tailorModalView = tailorModalView;
        _confirmKisekaeDialogueView = confirmKisekaeDialogueView;
        _inputEventProvider = inputEventProvider;
        _uiLocalizeStringDataBase = uiLocalizeStringDataBase;
        _norivaSkinDatabase = norivaSkinDatabase;
        _commonPlayerInput = commonPlayerInput;
    }

    public TailorModalState ModalState => _modalState;

    /// <exception cref="OperationCanceledException"><paramref name="ct"/> was cancelled: the modal is left with nothing recorded.</exception>
    public async ValueTask<TinyUnit> KisekaeModalTask(NorivaSkinPicker picker, CancellationToken ct, Transform? positionOverride, TailorModalState initialState)
    {
        ArgumentNullException.ThrowIfNull(picker);
        _modalState = initialState;
        using var session = _modal.CommonViewController.BeginSession(positionOverride, skipInteract: false)
            .AddUI<TailorModalView>(_tailorModalView.Template, out var uiHandle)
            .AddDialogue<ConfirmKisekaeDialogueView>(_confirmKisekaeDialogueView.Template, out var dialogueHandle)
            .Build();
        // Declared after the session, so it is disposed before it: the finally block ends the
        // preview first, then the tab subscriptions go, then the session.
        using var inputs = new TabInputs(_commonPlayerInput);
        var view = uiHandle.ModalView;
        // The arguments go by position: accept, next, previous, hair tab, outfit tab. All are
        // nullable booleans of the same type, so a swapped pair would still compile.
        view.Inputs = new TailorModalInputs(_inputEventProvider?.OkInput, _commonPlayerInput?.SelectNextItem, _commonPlayerInput?.RightStickDown, inputs.HairTab, inputs.WearTab);
        // Has to come before KisekaeViewTask: the view reads its owned lists through this picker
        // and throws without it. It also sets the starting positions from the recorded skin.
        view.Initialize(picker, _uiLocalizeStringDataBase, _norivaSkinDatabase);
        dialogueHandle.DialogueView.OkInput = _inputEventProvider?.OkInput;
        dialogueHandle.DialogueView.Initialize(_norivaSkinDatabase);
        try
        {
            while (true)
            {
                switch (_modalState)
                {
                    case TailorModalState.Customizing:
                        picker.SetPreviewMode(true);
                        // KisekaeViewTask only ever returns ShouldExit, so Customizing runs once
                        // per session and the next turn of the loop returns. Starting with
                        // ShouldExit returns without showing the view, though the finally block
                        // still runs.
                        _modalState = await KisekaeViewTask(uiHandle, dialogueHandle, ct);
                        break;
                    case TailorModalState.ShouldExit:
                        return TinyUnit.Default;
                    default:
                        // Only the caller's initialState can lead here, because the view task
                        // never returns another value; hence the parameter name in the exception.
                        throw new ArgumentOutOfRangeException(nameof(initialState), _modalState, "The fitting modal is customizing or leaving.");
                }
            }
        }
        finally
        {
            // The recorded figure comes back however the modal ends.
            picker.SetPreviewMode(false);
        }
    }

    /// <summary>One fitting pass: browse, confirm, wear; both normal ends leave the modal.</summary>
    /// <exception cref="OperationCanceledException">The token was cancelled during one of the waits.</exception>
    public async ValueTask<TailorModalState> KisekaeViewTask(PlayerModalUIHandle<TailorModalView> uiHandle, PlayerModalDialogueHandle<ConfirmKisekaeDialogueView> dialogueHandle, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(uiHandle);
        ArgumentNullException.ThrowIfNull(dialogueHandle);
        // Disposes the view's handle on each way out, exceptions included, so a caller cannot
        // count on the handle for a second pass.
        using (uiHandle)
        {
            var view = uiHandle.ModalView;
            var dialogue = dialogueHandle.DialogueView;
            uiHandle.Show();
            while (true)
            {
                (NorivaHairType Hair, NorivaWearType Wear) pair = default;
                // Index 0 means the view returned a pair, which the first lambda stores in the
                // outer variable; 1 is the cancel input and 2 the back button.
                var first = await ModalRace.First(ct,
                    async c => pair = await view.InvokeKisekaeUIProcess(c),
                    c => ShopModalInputs.Presses(_inputEventProvider?.CancelInput).FirstAsync(c),
                    c => (view.CancelButton?.OnClick ?? Observable.Never<Unit>()).FirstAsync(c));
                // Must stand before the index is read: the browsing returns its pair normally when
                // its token is cancelled, which would otherwise look like a choice.
                ct.ThrowIfCancellationRequested();
                if (first != 0)
                {
                    return TailorModalState.ShouldExit;
                }

                dialogueHandle.Show();
                int answer;
                // The dialogue's handle is disposed after each answer but shown again if she
                // refuses and chooses anew, so it has to stay usable after Dispose.
                using (dialogueHandle)
                {
                    answer = await ModalRace.First(ct,
                        c => dialogue.InvokeKisekaeSetUIProcess(pair.Hair, pair.Wear, c).AsTask(),
                        c => (dialogue.CancelButton is { } cancel ? App.Utilities.Extensions.PointerDownTrigger.On(cancel.GameObject).OnPointerDownAsObservable.Select(static _ => Unit.Default) : Observable.Never<Unit>()).FirstAsync(c),
                        c => ShopModalInputs.Presses(_inputEventProvider?.CancelInput).FirstAsync(c));
                }

                // The dialogue swallows cancellation and completes normally, so index 0 alone does
                // not prove an accept. This check keeps a cancelled wait from reaching SetSkin.
                ct.ThrowIfCancellationRequested();
                if (answer != 0)
                {
                    // Back to browsing with the positions kept in the view: a refused pair at hair
                    // 2 and outfit 1 is shown again, but on the hair tab, where each browsing
                    // starts.
                    continue;
                }

                UISoundEffectPlayer.Play(Cue.buy);
                // Records the pair while preview mode is still on; KisekaeModalTask switches it
                // off afterwards.
                view.NorivaSkinPicker!.SetSkin(pair.Hair, pair.Wear);
                return TailorModalState.ShouldExit;
            }
        }
    }

    // The tab inputs: the right stick (Q and E, the arrows left and right) and the hand triggers (the shoulder buttons).
    private sealed class TabInputs : IDisposable
    {
        private readonly CompositeDisposable _disposables = new();

        public TabInputs(CommonPlayerGameInputEventProvider? input)
        {
            if (input is null)
            {
                // Both tab properties stay null, so the view has only its tab buttons.
                return;
            }

            // True while either source is held: a stick x of -0.7 counts, exactly -0.5 does not.
            // Pulling the trigger while the stick is already held leaves the value true, so it
            // makes no second press.
            HairTab = Observable.CombineLatest(input.ViewPointInput.Select(static x => x < -0.5f), input.GrabLeft, static (stick, shoulder) => stick || shoulder)
                .ToReadOnlyReactiveProperty().AddTo(_disposables);
            // The mirror of the hair tab; between -0.5 and 0.5 the stick asks for neither.
            WearTab = Observable.CombineLatest(input.ViewPointInput.Select(static x => x > 0.5f), input.GrabRight, static (stick, shoulder) => stick || shoulder)
                .ToReadOnlyReactiveProperty().AddTo(_disposables);
        }

        public ReadOnlyReactiveProperty<bool>? HairTab { get; }

        public ReadOnlyReactiveProperty<bool>? WearTab { get; }

        public void Dispose() => _disposables.Dispose();
    }
}

/*
 * Drives the modal check: Start launches Run, which prepares the player, options, scene and pause
 * menu once, then opens the dialog that View names, waits for it to close and opens it again a
 * frame later. The method behind each view returns true to go on and false to end the loop;
 * destroying the object cancels the token that the waits share. Contract has to run before Start,
 * since the parts it stores are read through Require, which throws on a missing one. Confirm also
 * keeps its last answer in a field, so that the next dialog can show it.
 */
using App.Localizations;
using App.Players;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Inputs;
using App.Systems.Options;
using App.Systems.Pause;
using App.Systems.SaveData.ModalViews;
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.UI;

namespace App.DevTools;

/// <summary>Opens the check's dialog on the modal's common layer, and again each time it closes.</summary>
public sealed class ModalCheckRunner : Behaviour
{
    /// <summary>
    /// These parts are null until Contract runs, which is why the code reads them through Require.
    /// </summary>
    private PlayerCore? _player;
    private PlayerModal? _modal;

    /// <summary>The sample modals' controller, once the sample view has made it.</summary>
    public SamplePlayerModalController? SampleModals { get; private set; }
    private SettingsManager? _settings;
    private SettingsModalController? _settingsModal;
    private SaveModalController? _saveModal;
    private ModalViewTemplate<SaveModalView>? _saveView;
    private ModalViewTemplate<CompleteSaveDialogueView>? _completeView;
    private ModalViewTemplate<ConfirmPlayerModalView>? _confirmView;
    private ModalViewTemplate<ModalCheckTextView>? _textView;
    private SystemGameInputEventProvider? _input;
    private PlayerStateManager? _states;
    private ModalCheckDialogs? _dialogs;
    private ModalCheckPause? _pause;
    private PauseController? _pauseController;
    private MenusCheck? _menus;
    /// <summary>
    /// Stays null after injection too when no notice template is bound; the other views work
    /// without it, while the Notices view throws.
    /// </summary>
    private EndlessDungeon.UI.Battles.EndlessDungeonPeriodNotices? _notices;
    /// <summary>
    /// Outlives each confirm dialog: written when one is answered and shown by the next.
    /// </summary>
    private string _lastAnswer = "No answer yet.";

    /// <summary>
    /// Read afresh on each pass of the loop, so a new value takes effect once the open dialog has
    /// closed.
    /// </summary>
    public ModalCheckView View { get; set; }

    /// <summary>The language the check shows its dialogs in; the saved options' when null.</summary>
    public LocaleType? Language { get; set; }

    /// <summary>
    /// Only stores the parts and wraps the optional notice template; nothing opens until Start.
    /// </summary>
    [Inject]
    public void Contract(
        PlayerCore player,
        PlayerModal modal,
        SettingsManager settings,
        SettingsModalController settingsModal,
        SaveModalController saveModal,
        ModalViewTemplate<SaveModalView> saveView,
        ModalViewTemplate<CompleteSaveDialogueView> completeView,
        ModalViewTemplate<ConfirmPlayerModalView> confirmView,
        ModalViewTemplate<ModalCheckTextView> textView,
        SystemGameInputEventProvider input,
        PlayerStateManager states,
        ModalCheckDialogs dialogs,
        ModalCheckPause pause,
        PauseController pauseController,
        MenusCheck menus,
        [InjectOptional] ModalViewTemplate<EndlessDungeon.UI.Battles.EndlessDungeonPeriodAttentionDialog>? noticeView = null)
    {
        _notices = noticeView is null ? null : new EndlessDungeon.UI.Battles.EndlessDungeonPeriodNotices(modal, noticeView);
        _pause = pause;
        _pauseController = pauseController;
        _menus = menus;
        _player = player;
        _modal = modal;
        _settings = settings;
        _settingsModal = settingsModal;
        _saveModal = saveModal;
        _saveView = saveView;
        _completeView = completeView;
        _confirmView = confirmView;
        _textView = textView;
        _input = input;
        _states = states;
        _dialogs = dialogs;
    }

    /// <summary>
    /// Not awaited: the loop runs beside the engine's frames until it ends or this object's
    /// destruction cancels the token.
    /// </summary>
    protected override void Start() => Run(DestroyCancellationToken).Forget();


    private async ValueTask Run(CancellationToken ct)
    {
        var player = Require(_player);
        player.Initialize();
        await Require(_settings).LoadSavedOption();
        // Comes after the saved options are loaded, so that the requested language wins over the
        // saved one.
        if (Language is { } language)
        {
            GameMaster.Instance.ChangeLocaleTo(language);
        }
        // Names this object's own scene as the base scene; an object outside a scene fails here,
        // before a dialog opens.
        GameMaster.Instance.SceneRouter.SetApplicationBaseScene(GameObject.Scene ?? throw new InvalidOperationException("The modal check runs outside a scene."));
        Require(_states).ChangeStateTo(PlayerState.Explore);
        await PlayerGlobalBlinder.HideBy(0f, ct);
        // Loads the player's name and counts and publishes the sample log messages before the
        // first dialog, so that the pause pages have them from the first opening.
        await Require(_pause).Prepare();
        Require(_pauseController).Activate();
        // Only some views take this layer. The restart, pause, card, menu, notice and sample views
        // are called without it and find their own way to the modal.
        var layer = Require(_modal).CommonViewController;
        while (!ct.IsCancellationRequested)
        {
            // True means the dialog closed in the ordinary way and may open again. The last arm
            // serves the Text view and also takes a value that has no arm of its own.
            var goOn = View switch
            {
                ModalCheckView.Confirm => await Confirm(layer, ct),
                ModalCheckView.Settings => await Settings(layer, SettingsModalState.MainMenu, ct),
                ModalCheckView.Setup => await Settings(layer, SettingsModalState.SetupMenu, ct),
                ModalCheckView.Sound => await Settings(layer, SettingsModalState.SoundConfigMenu, ct),
                ModalCheckView.Save => await Save(layer, ct),
                ModalCheckView.Result => await Dialog(() => Require(_dialogs).Result(layer, ct)),
                ModalCheckView.Restart => await Dialog(async () => Log($"Restart answer: {(await Require(_dialogs).Restart() ? "retry" : "give up")}.")),
                ModalCheckView.Reward => await Dialog(() => Require(_dialogs).Reward(layer, ct)),
                ModalCheckView.QuestInfo => await Dialog(async () => Log($"Quest answer: {(await Require(_dialogs).QuestInformation(layer, ct) ? "take it" : "not now")}.")),
                ModalCheckView.Name => await Dialog(async () => Log($"Name stored: \"{await Require(_dialogs).Name(layer, ct)}\".")),
                ModalCheckView.Pause or ModalCheckView.PauseQuest or ModalCheckView.PauseDungeon => await Require(_pause).Pause(View, ct),
                ModalCheckView.Parameters => await Dialog(() => Require(_pause).Parameters(ct)),
                ModalCheckView.Inventory or ModalCheckView.Items or ModalCheckView.Battle or ModalCheckView.Equipment
                    or ModalCheckView.Enhance or ModalCheckView.Magic or ModalCheckView.Ultimate => await Dialog(() => Require(_menus).Open(View, Require(_modal), ct)),
                ModalCheckView.Notices => await Dialog(() => Notices(ct)),
                ModalCheckView.Sample => await Sample(ct),
                _ => await Text(layer, ct),
            };
            // The frame in between gives control back to the engine even when a dialog finishes at
            // once, as a failed save may; without it such a view would loop without pause.
            // Cancellation during the wait comes back as true instead of an exception, so the loop
            // returns quietly.
            if (!goOn || await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return;
            }
        }
    }

    // The buttons, a long press of accept or the cancel action answer; the next dialog shows the answer.
    private async ValueTask<bool> Confirm(PlayerModalViewController layer, CancellationToken ct)
    {
        // The session lasts until the method returns, so the dialog is gone before the loop opens
        // the next one.
        using var session = layer.BeginSession().AddUI<ConfirmPlayerModalView>(Require(_confirmView).Template, out var handle).Build();
        var view = handle.ModalView;
        // Runs before Show, so inactive children are searched too. A view without a text of this
        // name still works and only leaves the last answer out.
        if (view.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.GameObject.Name == "Result") is { } result)
        {
            result.Content = _lastAnswer;
        }

        handle.Show();
        // Linked to the outer token, so the three waits end either with the check or when one of
        // them wins.
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var input = Require(_input);
        // Turned into tasks because WhenAny needs them and the winner is awaited a second time
        // below, which a ValueTask does not allow.
        var buttons = view.BuildConfirmTask(race.Token).AsTask();
        var longPress = view.CreateOnAcceptWithLongPressInput(input, race.Token).AsTask();
        var cancel = view.CreateOnCancelByInputEventProvider(input, race.Token).AsTask();
        var first = await Task.WhenAny(buttons, longPress, cancel);
        // Ends the two waits that lost, so they do not go on listening while the next dialog is
        // open.
        race.Cancel();
        // The winner has already finished, so awaiting it gives its result at once. Pressing "No",
        // for example, completes the buttons' task with false and yields "Last answer: declined."
        _lastAnswer = first == cancel ? "Last answer: cancelled (cancel action)."
            : first == longPress ? (await longPress ? "Last answer: accepted (long press)." : "No answer.")
            : await buttons ? "Last answer: accepted." : "Last answer: declined.";
        return true;
    }

    // Going back to the title ends the check.
    private async ValueTask<bool> Settings(PlayerModalViewController layer, SettingsModalState initialState, CancellationToken ct)
        => await Require(_settingsModal).SettingsModalTask(layer, ct, allowSave: true, allowGotoTitle: true, positionOverride: null, initialState) == PauseModalState.MainMenu;

    private async ValueTask<bool> Save(PlayerModalViewController layer, CancellationToken ct)
    {
        // One session holds both the question and the completion dialogue, and the save controller
        // gets both handles; nothing is shown from here.
        using var session = layer.BeginSession()
            .AddUI<SaveModalView>(Require(_saveView).Template, out var saveHandle)
            .AddDialogue<CompleteSaveDialogueView>(Require(_completeView).Template, out var completeHandle)
            .Build();
        // Cancellation is let through the filter, leaves Run as an exception and so ends the
        // check; other errors are logged and the question opens again.
        try
        {
            await Require(_saveModal).SaveModalTask(saveHandle, completeHandle, ct, SaveModalState.SelectSaveData);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The check's player has no game to save; the question itself is what is checked.
            Engine.Console.LogWarning($"[Modal check] Saving failed as expected without a game: {e.Message}");
        }

        return true;
    }

    // The sample session waits for its key, 0 of the top row; each press opens it, the open one refuses a second.
    private async ValueTask<bool> Sample(CancellationToken ct)
    {
        if (SampleModals is null)
        {
            // Made as a child of this object, so the controller belongs to the runner; it gets its
            // three templates before Contract hands it the modal.
            var controller = new GameObject(nameof(SamplePlayerModalController), Transform).AddComponent<SamplePlayerModalController>();
            controller.SamplePlayerModalView = SampleModalLayout.PanelA();
            controller.SamplePlayerModalViewB = SampleModalLayout.PanelB();
            controller.SamplePlayerDialogueView = SampleModalLayout.Dialogue();
            controller.Contract(Require(_modal));
            SampleModals = controller;
        }

        // The condition is never true, so only cancellation ends this wait. It then yields true,
        // the method returns false and the loop stops; until then the controller opens the modals
        // by itself.
        return !await Frame.WaitUntil(static () => false, FramePhase.Update, ct).SuppressCancellationThrow();
    }

    // The count-down, then each notice a second apart: a notice shows over the world and takes no input.
    private async ValueTask Notices(CancellationToken ct)
    {
        var notices = Require(_notices);
        await notices.CountDown(ct);
        // Follows the enum's values, so a value added to BattleDialogType is shown here without
        // further change. The delay also follows the last notice, before the count-down starts
        // over.
        foreach (var type in Enum.GetValues<EndlessDungeon.UI.Battles.BattleDialogType>())
        {
            await notices.ShowPeriod(type, ct);
            await Frame.Delay(1.0, ct);
        }
    }

    /// <summary>
    /// Closes on the button or the cancel action, whichever comes first; which one it was makes no
    /// difference, so the result of WhenAny is not kept.
    /// </summary>
    private async ValueTask<bool> Text(PlayerModalViewController layer, CancellationToken ct)
    {
        using var session = layer.BeginSession().AddUI<ModalCheckTextView>(Require(_textView).Template, out var handle).Build();
        handle.Show();
        var close = handle.ModalView.CloseButton ?? throw new InvalidOperationException("The text check has no close button.");
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // Completes as the pointer goes down on the button, without waiting for its release.
        var pressed = close.OnPointerDownAsSuppressTask(race.Token).AsTask();
        var cancel = Require(_input).CancelInput.WaitUntilHeld(race.Token);
        await Task.WhenAny(pressed, cancel);
        race.Cancel();
        return true;
    }

    // A dialog the check's leaving closes under it ends with the cancellation error; the check then ends.
    private static async ValueTask<bool> Dialog(Func<ValueTask> run)
    {
        try
        {
            // Errors other than cancellation pass through to Run and are not turned into a result.
            await run();
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private void Log(string message) => Engine.Console.Log($"[Modal check] {message}");

    /// <summary>
    /// Gives the part back as non-null, or stops with an error naming the object, which tells a
    /// missing injection apart from a fault inside a dialog.
    /// </summary>
    private T Require<T>(T? part)
        where T : class
        => part ?? throw new InvalidOperationException($"The modal check on '{GameObject.Name}' was not injected.");
}

/// <summary>
/// Checks the action's value once per update frame. Because cancellation completes the task
/// normally, the caller cannot tell a press from a cancelled wait, and a wait that lost its race
/// needs no error handling.
/// </summary>
internal static class ReactiveWaits
{
    /// <summary>Completes the first frame the action is held (a held action at once); a cancelled token ends it quietly.</summary>
    public static async Task WaitUntilHeld(this R3.ReadOnlyReactiveProperty<bool> action, CancellationToken ct)
        => await Frame.WaitUntil(() => action.CurrentValue, FramePhase.Update, ct).SuppressCancellationThrow();
}

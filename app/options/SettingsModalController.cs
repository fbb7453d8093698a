using System.Globalization;
using App.Localizations.UIStrings;
using App.Players;
using App.Players.Cameras;
using App.Systems.Options.Views;
using App.Systems.Options.Views.Commons;
using App.Systems.Pause;
using App.Systems.SaveData.ModalViews;
using App.Systems.SceneRoutes;
using App.UI.Menus;
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Systems.Options;

/// <summary>
/// The in-game settings menu, in one session on the caller's layer: the main view (set-up, save, back to the title,
/// back), the set-up and sound pages, the save modal and the back-to-title question. Every opening works on fresh copies
/// of the views. It gives <see cref="PauseModalState.MainMenu"/> when the player leaves it and
/// <see cref="PauseModalState.ShouldExit"/> when the game is going back to the title.
/// </summary>
public sealed class SettingsModalController : IPauseSettingsMenu
{
    public const float GotoTitleFadeSeconds = 1f;

    private readonly ModalViewTemplate<SettingsModalView> _mainView;
    private readonly ModalViewTemplate<SetupModalView> _setupView;
    private readonly ModalViewTemplate<SoundConfigModalView> _soundView;
    private readonly SaveModalController _saveModalController;
    private readonly ModalViewTemplate<BackToTitleDialogueView> _backToTitleDialogue;
    private readonly SceneRoute _splashScreenRoute;
    private readonly ModalViewTemplate<SaveModalView> _saveView;
    private readonly ModalViewTemplate<CompleteSaveDialogueView> _completeSaveDialogue;
    private readonly PlayerCore _playerCore;
    private readonly PlayerStateManager _playerStateManager;
    private readonly SettingsModalActionService _actionService;
    private SettingsModalState _state;

    public SettingsModalController(
        SettingsManager settingsManager,
        ModalViewTemplate<SettingsModalView> mainView,
        ModalViewTemplate<SetupModalView> setupView,
        ModalViewTemplate<SoundConfigModalView> soundView,
        UILocalizeStringDataBase localizeStringDataBase,
        SaveModalController saveModalController,
        ModalViewTemplate<BackToTitleDialogueView> backToTitleDialogue,
        SceneRoute splashScreenRoute,
        ModalViewTemplate<SaveModalView> saveView,
        ModalViewTemplate<CompleteSaveDialogueView> completeSaveDialogue,
        PlayerCore playerCore,
        PlayerStateManager playerStateManager)
    {
        ArgumentNullException.ThrowIfNull(mainView);
        ArgumentNullException.ThrowIfNull(setupView);
        ArgumentNullException.ThrowIfNull(soundView);
        ArgumentNullException.ThrowIfNull(saveModalController);
        ArgumentNullException.ThrowIfNull(backToTitleDialogue);
        ArgumentNullException.ThrowIfNull(splashScreenRoute);
        ArgumentNullException.ThrowIfNull(saveView);
        ArgumentNullException.ThrowIfNull(completeSaveDialogue);
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        _mainView = mainView;
        _setupView = setupView;
        _soundView = soundView;
        _saveModalController = saveModalController;
        _backToTitleDialogue = backToTitleDialogue;
        _splashScreenRoute = splashScreenRoute;
        _saveView = saveView;
        _completeSaveDialogue = completeSaveDialogue;
        _playerCore = playerCore;
        _playerStateManager = playerStateManager;
        _actionService = new SettingsModalActionService(settingsManager, localizeStringDataBase);
    }

    /// <summary>
    /// Runs the whole menu from <paramref name="initialState"/> in one session on <paramref name="viewController"/>
    /// (at <paramref name="positionOverride"/> when given), closed however the task ends. <paramref name="allowSave"/>
    /// and <paramref name="allowGotoTitle"/> say whether the main view offers saving and the return to the title.
    /// Cancelling <paramref name="ct"/> cancels the page that runs and ends the task with the cancellation error.
    /// </summary>
    public async ValueTask<PauseModalState> SettingsModalTask(
        PlayerModalViewController viewController,
        CancellationToken ct,
        bool allowSave,
        bool allowGotoTitle,
        Transform? positionOverride,
        SettingsModalState initialState)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        _state = initialState;
        using var session = viewController.BeginSession(positionOverride, skipInteract: false)
            .AddUI<SettingsModalView>(_mainView.Template, out var mainHandle)
            .AddUI<SetupModalView>(_setupView.Template, out var setupHandle)
            .AddUI<SoundConfigModalView>(_soundView.Template, out var soundHandle)
            .AddUI<SaveModalView>(_saveView.Template, out var saveHandle)
            .AddDialogue<BackToTitleDialogueView>(_backToTitleDialogue.Template, out var backToTitleHandle)
            .AddDialogue<CompleteSaveDialogueView>(_completeSaveDialogue.Template, out var completeSaveHandle)
            .Build();
        while (true)
        {
            switch (_state)
            {
                case SettingsModalState.MainMenu:
                    _state = await SettingMainMenuTask(mainHandle, allowSave, allowGotoTitle, ct);
                    break;
                case SettingsModalState.SetupMenu:
                    _state = await _actionService.SetupMenuTask(setupHandle, ct);
                    break;
                case SettingsModalState.SoundConfigMenu:
                    _state = await _actionService.SoundConfigTask(soundHandle, ct);
                    break;
                case SettingsModalState.ShouldExit:
                    return PauseModalState.MainMenu;
                case SettingsModalState.ShouldGoBackToTitle:
                    if (await BackToTitleDialogueTask(backToTitleHandle, ct))
                    {
                        GotoTitle().Forget();
                        return PauseModalState.ShouldExit;
                    }

                    _state = SettingsModalState.MainMenu;
                    break;
                case SettingsModalState.Save:
                    await Save(saveHandle, completeSaveHandle, ct);
                    _state = SettingsModalState.MainMenu;
                    break;
                default:
                    throw new NotImplementedException(string.Create(CultureInfo.InvariantCulture, $"Unknown settings modal state: {(int)_state}"));
            }
        }
    }

    /// <summary>The main view until one of its four buttons is pressed (save only while interactable); hidden however it ends.</summary>
    public async ValueTask<SettingsModalState> SettingMainMenuTask(PlayerModalUIHandle<SettingsModalView> uiHandle, bool allowSave, bool allowGotoTitle, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(uiHandle);
        using (uiHandle)
        {
            var view = uiHandle.ModalView;
            var save = Require(view.SaveButton, view);
            Observable<int>[] presses =
            [
                Presses(Require(view.SetupButton, view)).Select(static _ => 0),
                Presses(save).Where(save, static (_, button) => button.Interactable).Select(static _ => 1),
                Presses(Require(view.GotoTitleButton, view)).Select(static _ => 2),
                Presses(Require(view.BackButton, view)).Select(static _ => 3),
            ];
            if (allowSave)
            {
                view.AllowSave();
            }
            else
            {
                view.DisAllowSave();
            }

            if (allowGotoTitle)
            {
                view.AllowGotoTitle();
            }
            else
            {
                view.DisAllowGotoTitle();
            }

            uiHandle.Show();
            var index = await Observable.Merge(presses).FirstAsync(view, ct);
            return index switch
            {
                0 => SettingsModalState.SetupMenu,
                1 => SettingsModalState.Save,
                2 => SettingsModalState.ShouldGoBackToTitle,
                3 => SettingsModalState.ShouldExit,
                _ => throw new NotImplementedException(string.Create(CultureInfo.InvariantCulture, $"Unknown event index: {index}")),
            };
        }
    }

    /// <summary>Shows the question and gives whether its accept button was pressed first; closed when it ends.</summary>
    public static async ValueTask<bool> BackToTitleDialogueTask(PlayerModalDialogueHandle<BackToTitleDialogueView> dialogueHandle, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(dialogueHandle);
        using (dialogueHandle)
        {
            dialogueHandle.Show();
            return await dialogueHandle.DialogueView.BuildConfirmTask(ct);
        }
    }

    // A save that fails is reported and the menu goes on: the player keeps the menu and may try again.
    private async ValueTask Save(PlayerModalUIHandle<SaveModalView> saveHandle, PlayerModalDialogueHandle<CompleteSaveDialogueView> completeSaveHandle, CancellationToken ct)
    {
        try
        {
            await _saveModalController.SaveModalTask(saveHandle, completeSaveHandle, ct, SaveModalState.SelectSaveData);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            EngineContext.Current.Console.LogException(e, "[Settings] The game could not be saved");
        }
    }

    // Fire and forget: the menu has returned before the fade ends. Errors go to the task library's unobserved handler.
    private async ValueTask GotoTitle()
    {
        _playerStateManager.ChangeStateTo(PlayerState.NotPlayable);
        var avatar = _playerCore.AvatarManager;
        avatar.HideAvatar();
        var gameMaster = GameMaster.Instance;
        if (avatar is Component { IsDestroyed: false } avatarComponent)
        {
            avatarComponent.Transform.SetParent(null, worldPositionStays: true);
            gameMaster.SceneRouter.MoveGameObjectToApplicationBaseScene(avatarComponent.GameObject);
        }

        await PlayerGlobalBlinder.ShowBy(GotoTitleFadeSeconds, PlayerGlobalBlinderPattern.Black);
        gameMaster.OnEndGame();
        await gameMaster.SceneRouter.UnloadAllSubScenes();
        await gameMaster.SceneRouter.RouteTo(_splashScreenRoute);
    }

    private static Observable<PointerEventData> Presses(Button button) => PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable;

    private static Button Require(Button? button, Component view)
        => button ?? throw new InvalidOperationException($"The settings view on '{view.GameObject.Name}' is missing a button.");
}

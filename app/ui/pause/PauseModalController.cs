using App.Dungeons;
using App.Players;
using App.Quests;
using App.Systems.InGameMessageLogs;
using App.UI.Modals;
using Platform.Tasks;
using R3;

namespace App.Systems.Pause;

/// <summary>
/// The pause menu's flow. Each pause runs one sequence of pages on the modal's pause layer: the main page, then the
/// page its button chose, then the main page again, until resume, a confirmed leave or return to the title ends the
/// pause. The end of the pause (from anywhere) cancels the pause's token, which closes whatever page is open.
/// </summary>
public sealed partial class PauseModalController : IDisposable
{
    private readonly PauseController _pauseController;
    private readonly PlayerModal _modal;
    private readonly IPauseSettingsMenu _settingsModalController;
    private readonly IPausePlayerParametersMenu _playerParametersModalController;
    private readonly IPauseItemListMenu _itemInventoryMenuModalController;
    private readonly ModalViewTemplate<PauseModalView> _modalView;
    private readonly PlayerStateManager _playerStateManager;
    private readonly IQuestOrderManager _questOrderManager;
    private readonly IPauseInventoryMenu _inventoryModalController;
    private readonly ModalViewTemplate<ExitDungeonModalView> _exitDungeonModalView;
    private readonly InGameMessageLogStore _inGameMessageLogStore;
    private readonly RetireManager _retireManager;
    private readonly IDisposable _restartableDisposables;
    private bool _isPauseMenuShown;
    private bool _isChildPageTaskRunning;
    private CancellationTokenSource _exitPauseTokenSource = new();
    private bool _shouldForceShowExploreMenu;
    private bool _disposed;

    // The page sequence of the latest pause; the next pause waits for it to close its session.
    private Task _pages = Task.CompletedTask;

    public PauseModalController(
        PauseController pauseController,
        PlayerModal modal,
        IPauseSettingsMenu settingsModalController,
        IPausePlayerParametersMenu playerParametersModalController,
        IPauseItemListMenu itemInventoryMenuModalController,
        ModalViewTemplate<PauseModalView> modalView,
        PlayerStateManager playerStateManager,
        IQuestOrderManager questOrderManager,
        IPauseInventoryMenu inventoryModalController,
        ModalViewTemplate<ExitDungeonModalView> exitDungeonModalView,
        InGameMessageLogStore inGameMessageLogStore,
        RetireManager retireManager)
    {
        ArgumentNullException.ThrowIfNull(pauseController);
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(settingsModalController);
        ArgumentNullException.ThrowIfNull(playerParametersModalController);
        ArgumentNullException.ThrowIfNull(itemInventoryMenuModalController);
        ArgumentNullException.ThrowIfNull(modalView);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        ArgumentNullException.ThrowIfNull(questOrderManager);
        ArgumentNullException.ThrowIfNull(inventoryModalController);
        ArgumentNullException.ThrowIfNull(exitDungeonModalView);
        ArgumentNullException.ThrowIfNull(inGameMessageLogStore);
        ArgumentNullException.ThrowIfNull(retireManager);
        _pauseController = pauseController;
        _modal = modal;
        _settingsModalController = settingsModalController;
        _playerParametersModalController = playerParametersModalController;
        _itemInventoryMenuModalController = itemInventoryMenuModalController;
        _modalView = modalView;
        _playerStateManager = playerStateManager;
        _questOrderManager = questOrderManager;
        _inventoryModalController = inventoryModalController;
        _exitDungeonModalView = exitDungeonModalView;
        _inGameMessageLogStore = inGameMessageLogStore;
        _retireManager = retireManager;
        _restartableDisposables = pauseController.IsPaused.Synchronize().Subscribe(this, static (paused, self) =>
        {
            if (paused)
            {
                self.OnPause();
            }
            else
            {
                self.OnExitPause();
            }
        });
    }

    /// <summary>True while the main page or a page it opened runs.</summary>
    public bool IsRunningPauseModalTask => _isPauseMenuShown || _isChildPageTaskRunning;

    /// <summary>While true, battle shows the quest or common page instead of the dungeon page (the battle training stage).</summary>
    public void UpdateShouldForceShowExploreMenu(bool value) => _shouldForceShowExploreMenu = value;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _restartableDisposables.Dispose();
        _exitPauseTokenSource.Cancel();
        _exitPauseTokenSource.Dispose();
    }

    private void OnPause()
    {
        if (IsRunningPauseModalTask)
        {
            return;
        }

        _isChildPageTaskRunning = false;
        _exitPauseTokenSource.Cancel();
        _exitPauseTokenSource.Dispose();
        _exitPauseTokenSource = new CancellationTokenSource();
        _pages = RunPages(_pages, _exitPauseTokenSource.Token);
        _pages.Forget();
    }

    // A sequence still closing counts too: a pause that has not opened its page yet is ended before it does.
    private void OnExitPause()
    {
        if (!IsRunningPauseModalTask && _pages.IsCompleted)
        {
            return;
        }

        _exitPauseTokenSource.Cancel();
        _isPauseMenuShown = false;
        _isChildPageTaskRunning = false;
    }

    private async Task RunPages(Task previous, CancellationToken ct)
    {
        // The pages of the pause before close their session as their waits end; the layer takes one at a time.
        await Task.WhenAny(previous);
        var failed = false;
        try
        {
            var state = PauseModalState.MainMenu;
            while (!ct.IsCancellationRequested)
            {
                if (state == PauseModalState.ShouldExit)
                {
                    _pauseController.ExitPause();
                    return;
                }

                var kind = PauseModalTypeExtension.DetectTypeBy(_playerStateManager.CurrentState.CurrentValue, _questOrderManager, _shouldForceShowExploreMenu);
                state = await ChildPage(await MainPage(kind, ct), kind, ct);
            }
        }
        catch
        {
            failed = true;
            throw;
        }
        finally
        {
            // Once the pause has ended, the flags and the pause are the next pause's; a failure ends only its own.
            if (!ct.IsCancellationRequested)
            {
                _isPauseMenuShown = false;
                _isChildPageTaskRunning = false;
                if (failed)
                {
                    _pauseController.ExitPause();
                }
            }
        }
    }
}

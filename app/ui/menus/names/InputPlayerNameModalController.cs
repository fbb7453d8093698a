using App.Players;
using App.UI.Modals;
using Platform.Engine;
using Platform.Logging;
using Platform.Tasks;

namespace App.UI;

/// <summary>Runs the name entry: the keyboard, then a confirmation that repeats the name; accepting stores it, declining goes back to the keyboard.</summary>
public sealed class InputPlayerNameModalController
{
    private readonly ModalViewTemplate<InputPlayerNameModalView> _inputView;
    private readonly ModalViewTemplate<ConfirmPlayerNameModalView> _confirmView;
    private readonly PlayerInfoManager _playerInfoManager;
    private readonly EngineConsole? _console;

    public InputPlayerNameModalController(
        ModalViewTemplate<InputPlayerNameModalView> inputView,
        ModalViewTemplate<ConfirmPlayerNameModalView> confirmView,
        PlayerInfoManager playerInfoManager,
        EngineConsole? console = null)
    {
        ArgumentNullException.ThrowIfNull(inputView);
        ArgumentNullException.ThrowIfNull(confirmView);
        ArgumentNullException.ThrowIfNull(playerInfoManager);
        _inputView = inputView;
        _confirmView = confirmView;
        _playerInfoManager = playerInfoManager;
        _console = console;
    }

    /// <summary>
    /// Asks for the player's name in one session on <paramref name="viewController"/>, at <paramref name="positionOverride"/>
    /// when given, and stores it once it is confirmed. Cancelling <paramref name="ct"/> ends it quietly with no name
    /// stored; the session is closed in every case.
    /// </summary>
    public async ValueTask InputPlayerNameModalTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        using var session = viewController.BeginSession(positionOverride, skipInteract: false)
            .AddUI<InputPlayerNameModalView>(_inputView.Template, out var inputHandle)
            .AddUI<ConfirmPlayerNameModalView>(_confirmView.Template, out var confirmHandle)
            .Build();
        while (true)
        {
            inputHandle.Show();
            var (cancelled, name) = await inputHandle.ModalView.WaitInput(ct).SuppressCancellationThrow();
            if (cancelled)
            {
                return;
            }

            inputHandle.Dispose();
            confirmHandle.ModalView.SetPlayerName(name);
            confirmHandle.Show();
            var accepted = await confirmHandle.ModalView.BuildConfirmTask(ct);
            confirmHandle.Dispose();
            if (accepted)
            {
                _playerInfoManager.UpdatePlayerNameTo(name);
                _console?.LogDebug($"[Name] \"{name}\" is kept.");
                return;
            }
        }
    }
}

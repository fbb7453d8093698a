using App.Systems;
using App.Systems.Pause;
using App.UI.Modals;
using Platform.Engine;
using Platform.Tasks;

namespace App.UI.Menus.Parameters;

/// <summary>The player's card on a modal layer, read-only, until its back button is pressed or the caller's token ends it.</summary>
public sealed class PlayerParametersModalController : IPausePlayerParametersMenu
{
    private readonly IPlayerParametersCard _playerCore;
    private readonly IGamePlayTimeTracker _gamePlayTimeTracker;
    private readonly ModalViewTemplate<PlayerParametersModalView> _modalView;

    public PlayerParametersModalController(IPlayerParametersCard playerCore, IGamePlayTimeTracker gamePlayTimeTracker, ModalViewTemplate<PlayerParametersModalView> modalView)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(gamePlayTimeTracker);
        ArgumentNullException.ThrowIfNull(modalView);
        _playerCore = playerCore;
        _gamePlayTimeTracker = gamePlayTimeTracker;
        _modalView = modalView;
    }

    /// <summary>Shows the card in a session of its own, closed however the wait ends; a cancellation ends it quietly.</summary>
    public async ValueTask WaitOnClickBackButton(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        using var session = viewController.BeginSession(positionOverride, skipInteract: false)
            .AddUI<PlayerParametersModalView>(_modalView.Template, out var handle)
            .Build();
        using (handle)
        {
            var view = handle.ModalView;
            handle.Show();
            view.UpdateViewBy(_playerCore, _gamePlayTimeTracker);
            var back = view.BackButton ?? throw new InvalidOperationException($"The player's card on '{view.GameObject.Name}' has no back button.");
            await back.OnClick.FirstAsync(view, ct).SuppressCancellationThrow();
        }
    }
}

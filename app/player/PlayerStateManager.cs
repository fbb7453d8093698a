using App.Systems.Pause;
using App.UI.HUD;
using App.UI.Modals;
using R3;

namespace App.Players;

public enum PlayerState
{
    NotPlayable = 0,
    Explore = 1,
    Battle = 2,
    Sequence = 3,
    Dead = 4,
}

/// <summary>
/// The player's state, and what entering each state does to the HUD and the menus: the HUD shows the state's layout
/// (nothing in NotPlayable and Dead); entering any state but Dead closes the common modal layer's session; Explore,
/// Battle and Sequence let the menu button pause, NotPlayable and Dead end any pause.
/// </summary>
public sealed class PlayerStateManager : IDisposable
{
    private readonly Lock _stateLock = new();
    private readonly ReactiveProperty<PlayerState> _currentState = new(PlayerState.NotPlayable);
    private readonly PlayerModal _modal;
    private readonly PauseController _pauseController;
    private readonly PlayerHUDSystem? _hudSystem;

    /// <param name="hudSystem">The HUD's state switch; a scene without a HUD gives none.</param>
    public PlayerStateManager(PlayerModal modal, PauseController pauseController, PlayerHUDSystem? hudSystem = null)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(pauseController);
        _modal = modal;
        _pauseController = pauseController;
        _hudSystem = hudSystem;
    }

    /// <summary>A new subscriber gets the present state first.</summary>
    public ReadOnlyReactiveProperty<PlayerState> CurrentState => _currentState;

    public PlayerState PrevState { get; private set; }

    /// <summary>Enters <paramref name="state"/> and runs its entry actions; the state it is already in does nothing.</summary>
    public void ChangeStateTo(PlayerState state)
    {
        if (!Enum.IsDefined(state))
        {
            throw new ArgumentOutOfRangeException(nameof(state), state, "Not a player state.");
        }

        lock (_stateLock)
        {
            if (_currentState.Value == state)
            {
                return;
            }

            PrevState = _currentState.Value;
            _currentState.Value = state;
            _hudSystem?.ChangeStateTo(PlayerHUDSystem.StateFor(state));
            if (state != PlayerState.Dead)
            {
                _modal.CommonViewController.CloseCurrentSession();
            }

            if (state is PlayerState.Explore or PlayerState.Battle or PlayerState.Sequence)
            {
                _pauseController.Activate();
            }
            else
            {
                _pauseController.DeActivate();
            }
        }
    }

    public void Dispose() => _currentState.Dispose();
}

/*
 * Maps each player state onto switches for the parts that belong to the player. ChangeStateTo
 * checks and serialises the requests, Change records the new state and runs its case of entry
 * actions, and the helpers below turn a flag or a mode into calls on one part. A case does not
 * undo the previous state, so a part it leaves out keeps its earlier setting. Helpers for optional
 * parts skip one that is absent.
 */
using App.Players.Avatars;
using App.Players.Equipments.Gauntlets;
using App.Players.Equipments.Shields;
using App.Players.Items;
using App.Systems.Pause;
using App.UI.HUD;
using App.UI.Modals;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Players;

public enum PlayerState
{
    NotPlayable = 0,
    Explore = 1,
    Battle = 2,
    Sequence = 3,
    Dead = 4,

    // The Endless Dungeon's own states store the state and switch nothing.
    EndlessDungeonStandby = 5,
    EndlessDungeonBattle = 6,
}

/// <summary>
/// What the player is doing, and her parts switched to match: on every real change the new state's entry actions turn
/// the wall detectors, pause, movement, combat, hands, HUD, gaze, talk and menus on or off. A change asked for while
/// one runs (by a subscriber or an entry action) waits its turn and runs after it, so no change is lost or mixed into
/// another.
/// </summary>
public sealed class PlayerStateManager : IDisposable
{
    /// <summary>
    /// Held for the whole change, so a request from another thread waits until the change and its
    /// queue are done. The lock admits its own thread again, which lets a subscriber or entry
    /// action reach the _isChanging test instead of blocking.
    /// </summary>
    private readonly Lock _stateLock = new();
    private readonly ReactiveProperty<PlayerState> _currentState = new(PlayerState.NotPlayable);
    private readonly Queue<PlayerState> _pendingStates = new();
    private readonly PauseController _pauseController;
    /// <summary>
    /// Null after the second constructor; the helpers that go through the player then do nothing.
    /// </summary>
    private readonly PlayerCore? _player;
    private readonly PlayerModal? _modal;
    private readonly PlayerShieldViewPresenter? _viewPresenter;
    private readonly IPlayerHUDSystem? _hudSystem;
    private readonly IPlayerGrabberManager? _grabberManager;
    private readonly PlayerHandAnimatorFacade? _playerHandAnimatorFacade;
    private bool _isChanging;

    public PlayerStateManager(
        PauseController pauseController,
        PlayerCore player,
        PlayerShieldViewPresenter? viewPresenter = null,
        IPlayerHUDSystem? hudSystem = null,
        IPlayerGrabberManager? grabberManager = null,
        PlayerHandAnimatorFacade? playerHandAnimatorFacade = null)
    {
        ArgumentNullException.ThrowIfNull(pauseController);
        ArgumentNullException.ThrowIfNull(player);
        _pauseController = pauseController;
        _player = player;
        // The modal is read once, here. The helpers ask the player for the avatar, mover, battle
        // system and the rest at each change, so those may appear after construction.
        _modal = player.ModalOrNone;
        _viewPresenter = viewPresenter;
        _hudSystem = hudSystem;
        _grabberManager = grabberManager;
        _playerHandAnimatorFacade = playerHandAnimatorFacade;
    }

    /// <summary>For the menus' and the HUD's checks, which have the modal, the pause and maybe the HUD but no player.</summary>
    public PlayerStateManager(PlayerModal modal, PauseController pauseController, IPlayerHUDSystem? hudSystem = null)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(pauseController);
        _modal = modal;
        _pauseController = pauseController;
        _hudSystem = hudSystem;
    }

    /// <summary>A new subscriber gets the present state first; subscribers hear of a change before its entry actions run.</summary>
    public ReadOnlyReactiveProperty<PlayerState> CurrentState => _currentState;

    /// <summary>
    /// Set just before CurrentState, so subscribers see a matching pair: on Explore to Battle,
    /// Explore here and Battle there. It is NotPlayable, the enum's zero, until the first real
    /// change.
    /// </summary>
    public PlayerState PrevState { get; private set; }

    /// <summary>Enters <paramref name="nextState"/> and runs its entry actions; the state it is already in does nothing.</summary>
    public void ChangeStateTo(PlayerState nextState)
    {
        // Tested before the lock, so a value such as (PlayerState)7 throws to its caller and is
        // neither queued nor stored.
        if (!Enum.IsDefined(nextState))
        {
            throw new ArgumentOutOfRangeException(nameof(nextState), nextState, "Not a player state.");
        }

        lock (_stateLock)
        {
            // The caller gets control back before its request has run. Example: entering Battle
            // from Explore, a subscriber asks for Dead; the call returns with Battle still
            // current, Battle's entry actions finish, then Dead runs with PrevState Battle.
            if (_isChanging)
            {
                _pendingStates.Enqueue(nextState);
                return;
            }

            _isChanging = true;
            try
            {
                Change(nextState);
                while (_pendingStates.TryDequeue(out var pending))
                {
                    Change(pending);
                }
            }
            finally
            {
                // The queue is already empty after a normal run. When an entry action throws, the
                // waiting requests are dropped, and resetting the flag lets the next call run
                // instead of being queued with nothing to drain it.
                _pendingStates.Clear();
                _isChanging = false;
            }
        }
    }

    public void Dispose() => _currentState.Dispose();

    /// <summary>
    /// Does not check whether the part is already in that state, so parts must accept a repeated
    /// call: Explore followed by Battle activates the pause controller twice.
    /// </summary>
    private static void Toggle(bool on, Action activate, Action deActivate)
    {
        if (on)
        {
            activate();
        }
        else
        {
            deActivate();
        }
    }

    private void Change(PlayerState nextState)
    {
        var current = _currentState.Value;
        // A queued request is compared with the state at its turn, not when it was asked. While
        // entering Battle, a queued Battle ends here, but a queued Dead and then Battle both run.
        if (nextState == current)
        {
            return;
        }

        PrevState = current;
        _currentState.Value = nextState;
        // The order within a case matters to the shield: its view goes off before the battle
        // system does, and in Battle comes on after it. Keep that mirrored order when editing.
        switch (nextState)
        {
            // CurrentState starts as NotPlayable without these actions having run, and they run
            // just on a return from another state.
            case PlayerState.NotPlayable:
                Detectors(collide: false);
                Pause(false);
                Mover(nextState);
                ShieldView(false);
                Battle(false);
                Grabbers(false);
                Hud(PlayerHUDViewState.None);
                HandMode(PlayerGauntletAnimatorMode.Explore);
                CloseTalkWindow();
                Gaze(false);
                CloseModalSession();
                EndTalk();
                CameraHolder(false);
                Pocket(false);
                CameraHolderManager(false);
                break;
            case PlayerState.Explore:
                Detectors(collide: true);
                Pause(true);
                Mover(nextState);
                ShieldView(false);
                Battle(false);
                Grabbers(true);
                Hud(PlayerHUDViewState.Explore);
                HandMode(PlayerGauntletAnimatorMode.Explore);
                CloseTalkWindow();
                Gaze(true);
                CloseModalSession();
                EndTalk();
                CameraHolder(true);
                Pocket(false);
                CameraHolderManager(true);
                break;
            case PlayerState.Battle:
                Detectors(collide: true);
                Pause(true);
                Mover(nextState);
                Battle(true);
                ShieldView(true);
                Hud(PlayerHUDViewState.Battle);
                HandMode(PlayerGauntletAnimatorMode.Battle);
                Grabbers(true);
                CloseTalkWindow();
                Gaze(false);
                CloseModalSession();
                EndTalk();
                CameraHolder(false);
                Pocket(true);
                CameraHolderManager(true);
                break;
            // The two camera switches are independent: Sequence shows the holder with its manager
            // off, while Battle hides the holder with its manager on.
            case PlayerState.Sequence:
                Detectors(collide: false);
                Pause(true);
                Mover(nextState);
                ShieldView(false);
                Battle(false);
                Hud(PlayerHUDViewState.Sequence);
                HandMode(PlayerGauntletAnimatorMode.Explore);
                Grabbers(true);
                CloseTalkWindow();
                Gaze(false);
                CloseModalSession();
                EndTalk();
                CameraHolder(true);
                Pocket(false);
                CameraHolderManager(false);
                break;
            // Parts not named here keep the setting of the state she died in. After a death in
            // Battle the battle system is still active until Explore, Sequence or NotPlayable
            // deactivates it.
            case PlayerState.Dead:
                // Death keeps the mover, the battle system and an open dialog (the restart question) as they are.
                Detectors(collide: false);
                Pause(false);
                ShieldView(true);
                Grabbers(false);
                Hud(PlayerHUDViewState.None);
                HandMode(PlayerGauntletAnimatorMode.Explore);
                CloseTalkWindow();
                Gaze(false);
                EndTalk();
                CameraHolder(false);
                Pocket(false);
                break;
            // Both Endless Dungeon states end here: subscribers are told, but the parts stay as
            // the previous state set them. A new enum value without its own case would do the
            // same.
            default:
                break;
        }
    }

    /// <summary>
    /// Swaps two opposite detectors: true turns the collide detector on and the blind one off,
    /// false the reverse.
    /// </summary>
    private void Detectors(bool collide)
    {
        if (_player?.AvatarManagerOrNone is { } avatar)
        {
            Toggle(collide, avatar.WallInsideCollideDetector.Activate, avatar.WallInsideCollideDetector.DeActivate);
            Toggle(!collide, avatar.WallInsideBlindDetector.Activate, avatar.WallInsideBlindDetector.DeActivate);
        }
    }

    private void Pause(bool on) => Toggle(on, _pauseController.Activate, _pauseController.DeActivate);

    private void Mover(PlayerState state) => _player?.MoveSystemOrNone?.ChangeMoverBy(state);

    private void ShieldView(bool on)
    {
        if (_viewPresenter is { } presenter)
        {
            Toggle(on, presenter.Activate, presenter.Deactivate);
        }
    }

    private void Battle(bool on)
    {
        if (_player?.BattleSystemOrNone is { } battle)
        {
            Toggle(on, battle.Activate, battle.DeActivate);
        }
    }

    private void Grabbers(bool on)
    {
        if (_grabberManager is { } grabbers)
        {
            Toggle(on, grabbers.Activate, grabbers.DeActivate);
        }
    }

    private void Hud(PlayerHUDViewState state) => _hudSystem?.ChangeStateTo(state);

    private void HandMode(PlayerGauntletAnimatorMode mode) => _playerHandAnimatorFacade?.ChangeModeTo(mode);

    private void CloseTalkWindow()
    {
        // A window must be present and pass IsAlive. Its closing is started but not awaited, so
        // the remaining entry actions do not wait for it.
        if (_player?.AvatarManagerOrNone?.Components.FreeTalkDialogueSystem is { } window && window.IsAlive())
        {
            window.Close().Forget();
        }
    }

    private void Gaze(bool on)
    {
        if (_player?.GazeManagerOrNone is { } gaze)
        {
            Toggle(on, gaze.Activate, gaze.DeActivate);
        }
    }

    private void CloseModalSession() => _modal?.CommonViewController.CloseCurrentSession();

    /// <summary>
    /// Ends the talk itself, apart from its window; the cases call CloseTalkWindow first and this
    /// later.
    /// </summary>
    private void EndTalk() => _player?.FreeTalkSystemOrNone?.EndTalk();

    // The pocket shows the selected item only in battle.
    private void Pocket(bool on)
    {
        if (_player?.ItemManagerOrNone?.InventoryPocketManager is { } pocket)
        {
            Toggle(on, pocket.Activate, pocket.DeActivate);
        }
    }

    private void CameraHolderManager(bool on)
    {
        // Matches just a concrete PlayerItemManager that has a camera holder manager; otherwise
        // the switch is skipped silently.
        if (_player?.ItemManagerOrNone is PlayerItemManager { CameraHolderManager: { } manager })
        {
            Toggle(on, manager.Activate, manager.Deactivate);
        }
    }

    private void CameraHolder(bool shown)
    {
        if (_player?.AvatarManagerOrNone?.Components.CameraHolder is { } holder && holder.IsAlive())
        {
            holder.GameObject.SetActive(shown);
        }
    }
}

/*
 * Four locomotion policies, one for each player state that has a mover. PlayerMoveSystem
 * deactivates the old mover, hands the new one to the checker and then activates it; from then on
 * the move schemes ask its CanMove and CanMoveViewPoint. Three of the movers choose a speed source
 * and start the shared PlayerMoveControllerManager, while the fourth touches nothing and refuses
 * everything. Since that manager is shared, the old mover must be deactivated before the next is
 * activated, or its shutdown would stop the schemes just started. Permissions are plain flags,
 * combined with the pause state at each question.
 */
using App.Magics;
using App.Systems.Pause;
using App.UltimateAbilities;

namespace App.Players.MoveSystems.Movers;

/// <summary>Nothing moves or turns: scene changes and cut scenes.</summary>
public sealed class NotPlayablePlayerMover : IPlayerMover
{
    /// <summary>
    /// Both arguments are checked but not kept: this mover starts no scheme and needs no speeds.
    /// </summary>
    public NotPlayablePlayerMover(PlayerMoveControllerManager moveControllerManager, PlayerMoverParameterProvider parameterProvider)
    {
        ArgumentNullException.ThrowIfNull(moveControllerManager);
        ArgumentNullException.ThrowIfNull(parameterProvider);
    }

    public void Activate()
    {
    }

    public void DeActivate()
    {
    }

    /// <summary>
    /// Ignored, as both answers below are constant; a permission given in this state is not carried
    /// to the next mover.
    /// </summary>
    public void UpdateCanMovePositionStatus(bool value)
    {
    }

    public void UpdateCanMoveViewPointStatus(bool value)
    {
    }

    public bool CanMove() => false;

    public bool CanMoveViewPoint() => false;

    public void OnDiePlayer()
    {
    }

    public void RequestRestart()
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// Walking and turning at the scene's own speeds with the vignette; position movement waits for the scene to allow it,
/// and both permissions are kept across deactivation.
/// </summary>
public sealed class ExplorePlayerMover : IPlayerMover
{
    private readonly PauseController _pauseController;
    private readonly PlayerMoveControllerManager _moveControllerManager;
    private readonly PlayerMoverParameterProvider _parameterProvider;
    /// <summary>
    /// Starts as false, so the player stands still until UpdateCanMovePositionStatus(true).
    /// Activation and deactivation leave it as it is.
    /// </summary>
    private bool _canMovePosition;
    private bool _canMoveViewPoint = true;

    public ExplorePlayerMover(PauseController pauseController, PlayerMoveControllerManager moveControllerManager, PlayerMoverParameterProvider parameterProvider)
    {
        ArgumentNullException.ThrowIfNull(pauseController);
        ArgumentNullException.ThrowIfNull(moveControllerManager);
        ArgumentNullException.ThrowIfNull(parameterProvider);
        _pauseController = pauseController;
        _moveControllerManager = moveControllerManager;
        _parameterProvider = parameterProvider;
    }

    public void Activate()
    {
        // A turn lock set during an earlier stay ends here, whereas the position permission keeps
        // its last value.
        _canMoveViewPoint = true;
        // Set before the scheme starts, so that it starts with the scene's exploring speeds. The
        // call also drops a temporary walking speed.
        _parameterProvider.ChangeTypeTo(PlayerMoverParameterType.Explore);
        _moveControllerManager.ActivateSelectingController();
        _moveControllerManager.VignetteUpdater.Activate();
    }

    public void DeActivate()
    {
        _moveControllerManager.DeActivateSelectingController();
        _moveControllerManager.VignetteUpdater.Deactivate();
    }

    public void UpdateCanMovePositionStatus(bool value) => _canMovePosition = value;

    public void UpdateCanMoveViewPointStatus(bool value) => _canMoveViewPoint = value;

    /// <summary>
    /// The pause is read at each question and not stored, so the permission survives it: with the
    /// flag true, the answer is false during a pause and true again after it.
    /// </summary>
    public bool CanMove() => _canMovePosition && !_pauseController.IsPaused.CurrentValue;

    public bool CanMoveViewPoint() => _canMoveViewPoint && !_pauseController.IsPaused.CurrentValue;

    public void OnDiePlayer()
    {
    }

    public void RequestRestart()
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// Walking at the player's own live speed, with the blink; a charging magic or a releasing ultimate that blocks
/// movement holds her in place, and death stops moving and turning. Each battle starts with position movement off.
/// </summary>
public sealed class BattlePlayerMover : IPlayerMover
{
    private readonly PlayerBlinkManager _blinkManager;
    private readonly IPlayerMagicManager _magicManager;
    private readonly IPlayerUltimateAbilityManager _ultimateAbilityManager;
    private readonly PauseController _pauseController;
    private readonly PlayerMoveControllerManager _moveControllerManager;
    private readonly PlayerMoverParameterProvider _parameterProvider;
    /// <summary>
    /// Cleared on every deactivation, so it has to be granted again in each battle.
    /// </summary>
    private bool _canMovePosition;
    private bool _canMoveViewPoint = true;
    /// <summary>
    /// Set by death, cleared by a restart or by leaving the state; it blocks walking and turning
    /// without touching the two permissions.
    /// </summary>
    private bool _isDead;

    public BattlePlayerMover(
        PlayerBlinkManager blinkManager,
        IPlayerMagicManager magicManager,
        IPlayerUltimateAbilityManager ultimateAbilityManager,
        PauseController pauseController,
        PlayerMoveControllerManager moveControllerManager,
        PlayerMoverParameterProvider parameterProvider)
    {
        ArgumentNullException.ThrowIfNull(blinkManager);
        ArgumentNullException.ThrowIfNull(magicManager);
        ArgumentNullException.ThrowIfNull(ultimateAbilityManager);
        ArgumentNullException.ThrowIfNull(pauseController);
        ArgumentNullException.ThrowIfNull(moveControllerManager);
        ArgumentNullException.ThrowIfNull(parameterProvider);
        _blinkManager = blinkManager;
        _magicManager = magicManager;
        _ultimateAbilityManager = ultimateAbilityManager;
        _pauseController = pauseController;
        _moveControllerManager = moveControllerManager;
        _parameterProvider = parameterProvider;
    }

    public void Activate()
    {
        _canMoveViewPoint = true;
        // Default reads the player's current parameters at each access, so a speed change during
        // the battle takes effect without a new activation.
        _parameterProvider.ChangeTypeTo(PlayerMoverParameterType.Default);
        _moveControllerManager.ActivateSelectingController();
        _moveControllerManager.VignetteUpdater.Activate();
        // This is the only mover that switches the blink on, so its DeActivate must switch it off
        // again.
        _blinkManager.Activate();
    }

    public void DeActivate()
    {
        _blinkManager.DeActivate();
        _moveControllerManager.DeActivateSelectingController();
        _moveControllerManager.VignetteUpdater.Deactivate();
        // Example: walking was allowed, the battle ends and another begins. CanMove stays false
        // there until UpdateCanMovePositionStatus(true) is called.
        _canMovePosition = false;
        // A player who died and left battle without a restart would otherwise enter the next one
        // unable to move or turn.
        _isDead = false;
    }

    public void UpdateCanMovePositionStatus(bool value) => _canMovePosition = value;

    public void UpdateCanMoveViewPointStatus(bool value) => _canMoveViewPoint = value;

    /// <summary>
    /// Every condition must hold, so one block is enough: with the permission given and the player
    /// alive, a charge that blocks movement still gives false, and true returns when the charge
    /// ends.
    /// </summary>
    public bool CanMove()
        => _canMovePosition && !_isDead && !_magicManager.IsBlockMove && !_ultimateAbilityManager.IsBlockMove && !_pauseController.IsPaused.CurrentValue;

    /// <summary>
    /// The magic and the ultimate are left out on purpose of the rule: they hold her position, but
    /// she can still turn to aim.
    /// </summary>
    public bool CanMoveViewPoint() => _canMoveViewPoint && !_isDead && !_pauseController.IsPaused.CurrentValue;

    public void OnDiePlayer() => _isDead = true;

    /// <summary>
    /// Lifts only the block set by death; a position or turn permission withdrawn meanwhile stays
    /// withdrawn.
    /// </summary>
    public void RequestRestart() => _isDead = false;

    public void Dispose()
    {
    }
}

/// <summary>Story sequences: the player may look around (turn) but never walk.</summary>
public sealed class SequencePlayerMover : IPlayerMover
{
    private readonly PauseController _pauseController;
    private readonly PlayerMoveControllerManager _moveControllerManager;
    private readonly PlayerMoverParameterProvider _parameterProvider;
    private bool _canMoveViewPoint = true;

    public SequencePlayerMover(PauseController pauseController, PlayerMoveControllerManager moveControllerManager, PlayerMoverParameterProvider parameterProvider)
    {
        ArgumentNullException.ThrowIfNull(pauseController);
        ArgumentNullException.ThrowIfNull(moveControllerManager);
        ArgumentNullException.ThrowIfNull(parameterProvider);
        _pauseController = pauseController;
        _moveControllerManager = moveControllerManager;
        _parameterProvider = parameterProvider;
    }

    public void Activate()
    {
        // Turning is allowed again at each start, even if an earlier sequence had locked it.
        _canMoveViewPoint = true;
        // Despite its name, this type selects the scene's NotPlayableScene parameters, whose
        // RotateSpeed serves the turn here.
        _parameterProvider.ChangeTypeTo(PlayerMoverParameterType.NotPlayable);
        // The scheme has to run for turning to work, although CanMove refuses walking. The
        // vignette is not activated, so DeActivate has none to stop.
        _moveControllerManager.ActivateSelectingController();
    }

    public void DeActivate() => _moveControllerManager.DeActivateSelectingController();

    /// <summary>
    /// Ignored, because CanMove is always false here.
    /// </summary>
    public void UpdateCanMovePositionStatus(bool value)
    {
    }

    public void UpdateCanMoveViewPointStatus(bool value) => _canMoveViewPoint = value;

    public bool CanMove() => false;

    public bool CanMoveViewPoint() => _canMoveViewPoint && !_pauseController.IsPaused.CurrentValue;

    public void OnDiePlayer()
    {
    }

    public void RequestRestart()
    {
    }

    /// <summary>
    /// Nothing to release: the manager, the parameters and the pause controller are passed in and
    /// shared with other movers.
    /// </summary>
    public void Dispose()
    {
    }
}

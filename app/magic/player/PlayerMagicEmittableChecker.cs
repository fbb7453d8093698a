using App.Players.Avatars;
using App.UltimateAbilities;
using App.Systems.Pause;

namespace App.Magics.Players;

/// <summary>Whether the player may press or release a magic trigger now.</summary>
public interface IPlayerMagicEmittableChecker
{
    bool CanEmit();

    bool CanEmitPrimaryMagic();

    bool CanEmitSecondaryMagic();
}

/// <summary>Not reloading, no ultimate gesture withholding magic, not paused, and the right hand free.</summary>
public sealed class PlayerMagicEmittableChecker : IPlayerMagicEmittableChecker
{
    private readonly PlayerMagicReloader _magicReloader;
    private readonly IPlayerUltimateAbilityEmitter _ultimateAbilityEmitter;
    private readonly PauseController _pauseController;
    private readonly IPlayerGrabberManager _playerGrabberManager;

    public PlayerMagicEmittableChecker(PlayerMagicReloader magicReloader, IPlayerUltimateAbilityEmitter ultimateAbilityEmitter, PauseController pauseController,
        IPlayerGrabberManager playerGrabberManager)
    {
        ArgumentNullException.ThrowIfNull(magicReloader);
        ArgumentNullException.ThrowIfNull(ultimateAbilityEmitter);
        ArgumentNullException.ThrowIfNull(pauseController);
        ArgumentNullException.ThrowIfNull(playerGrabberManager);
        _magicReloader = magicReloader;
        _ultimateAbilityEmitter = ultimateAbilityEmitter;
        _pauseController = pauseController;
        _playerGrabberManager = playerGrabberManager;
    }

    public bool CanEmit()
        => !_magicReloader.IsReloading.CurrentValue
            && !_ultimateAbilityEmitter.IsBlockEmitMagic.CurrentValue
            && !_pauseController.IsPaused.CurrentValue
            && !_playerGrabberManager.RightGrabber.IsGrabbing;

    public bool CanEmitPrimaryMagic() => true;

    /// <summary>The skill trigger is the grip: with something in reach it grabs instead.</summary>
    public bool CanEmitSecondaryMagic()
    {
        var grabber = _playerGrabberManager.RightGrabber;
        return !grabber.IsFocusingGrabbableObject && !grabber.IsGrabbing;
    }
}

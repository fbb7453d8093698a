/*
 * Builds the two move schemes and the vignette updater, and decides which scheme is running. The
 * selected type lives in one field, which the option subscription changes through
 * SwitchMoveControllerBy; the selected controller is looked up from that field at each use. The
 * movers turn locomotion on and off through the activate and deactivate methods, and _isActive
 * remembers the last of these calls. A scheme change while locomotion is off therefore only
 * changes the selection, and the next activation starts the new scheme.
 */
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.MoveSystems.Movers;
using App.Systems.Inputs;
using App.Systems.Options;
using Draskel;
using R3;

namespace App.Players.MoveSystems;

/// <summary>
/// Owns the stick walk, the holoport and the movement vignette, keeps the scheme in step with the option, and switches
/// the selected scheme on and off for the movers.
/// </summary>
public sealed class PlayerMoveControllerManager : IDisposable
{
    private readonly IDisposable _disposables;
    /// <summary>
    /// Held while _isActive changes and while a change of the option is applied.
    /// </summary>
    private readonly Lock _updateLock = new();
    /// <summary>
    /// Direct is the selection until the option delivers another type.
    /// </summary>
    private PlayerMoveControllerType _selectedMoveControllerType = PlayerMoveControllerType.Direct;
    private bool _isActive;

    public PlayerMoveControllerManager(
        CommonPlayerGameInputEventProvider inputEventProvider,
        PlayerMoverParameterProvider parameterProvider,
        IPlayerAvatarManager avatarManager,
        IMainCameraRig mainCameraRig,
        SettingsManager settingsManager,
        PlayerRotateParameterManager rotateParameterManager,
        PlayerMoveControllableChecker moveControllableChecker,
        IDraskelHoloportController? holoportController = null)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        VignetteUpdater = new PlayerMoveVignetteUpdater(settingsManager, mainCameraRig);
        // Takes the vignette updater built just above; the holoport controller is not given one.
        DirectMoveController = new PlayerDirectMoveController(inputEventProvider, parameterProvider, moveControllableChecker, avatarManager, mainCameraRig, settingsManager, rotateParameterManager, VignetteUpdater);
        HoloportMoveController = new PlayerHoloportMoveController(inputEventProvider, parameterProvider, moveControllableChecker, avatarManager, mainCameraRig, settingsManager, rotateParameterManager, holoportController);
        // Subscribed last, because the handler uses both controllers and they must exist when a
        // value arrives.
        _disposables = settingsManager.MoveControllerType.Subscribe(this, static (type, self) =>
        {
            lock (self._updateLock)
            {
                self.SwitchMoveControllerBy(type);
            }
        });
    }

    public PlayerDirectMoveController DirectMoveController { get; }

    public PlayerHoloportMoveController HoloportMoveController { get; }

    public PlayerMoveVignetteUpdater VignetteUpdater { get; }

    public PlayerMoveControllerType SelectedMoveControllerType => _selectedMoveControllerType;

    public IPlayerMoveController SelectedMoveController => _selectedMoveControllerType switch
    {
        PlayerMoveControllerType.Direct => DirectMoveController,
        PlayerMoveControllerType.Holoport => HoloportMoveController,
        var type => throw new ArgumentOutOfRangeException(nameof(SelectedMoveControllerType), type, "Not a move scheme."),
    };

    /// <summary>Selects the scheme; while locomotion is on, the old one stops and the new one starts.</summary>
    public void SwitchMoveControllerBy(PlayerMoveControllerType type)
    {
        // A repeated type must not stop the running scheme, so it ends here before anything is
        // touched.
        if (type == _selectedMoveControllerType)
        {
            return;
        }

        // SelectedMoveController reads the field set on the next line, so the old scheme has to be
        // stopped first. In the other order the new scheme would be stopped and the old one left
        // running.
        SelectedMoveController.DeActivate();
        _selectedMoveControllerType = type;
        if (_isActive)
        {
            SelectedMoveController.Activate();
        }
    }

    public void ActivateSelectingController()
    {
        lock (_updateLock)
        {
            // Recorded so that a later change of the option starts the newly chosen scheme at
            // once.
            _isActive = true;
        }

        SelectedMoveController.Activate();
    }

    /// <summary>Both schemes end inactive, whichever was selected.</summary>
    public void DeActivateSelectingController()
    {
        lock (_updateLock)
        {
            _isActive = false;
            DirectMoveController.DeActivate();
            HoloportMoveController.DeActivate();
        }
    }

    public void Dispose()
    {
        // The subscription ends before the controllers, so that later option changes do not reach
        // disposed ones.
        _disposables.Dispose();
        DirectMoveController.Dispose();
        HoloportMoveController.Dispose();
    }
}

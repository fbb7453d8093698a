using App.Players;
using App.Players.Avatars;
using App.Players.Avatars.Cartridges;
using App.Systems.Inputs;
using App.Systems.Telemetries;
using Platform.Tasks;
using R3;

namespace App.Magics.Players;

/// <summary>Whether the reload pose is held: the headset's reload area, or always on the desktop.</summary>
public interface IPlayerReloadableChecker
{
    ReadOnlyReactiveProperty<bool> CanReload { get; }
}

/// <summary>
/// Reloads the gauntlet's cartridges on the gesture: the reload buttons while the pose is held. A reload runs to its
/// end once started; while it runs no magic is emitted, a charge is dropped and the skill selection stays.
/// </summary>
public sealed class PlayerMagicReloader : IPlayerMagicReloader, IPlayerDeadEventReceivable, IPlayerRestartRequestable, IDisposable
{
    private readonly DungeonGameInputEventProvider _dungeonGameInputEventProvider;
    private readonly IHandCartridgesManagerProvider _cartridgesManagerProvider;
    private readonly IPlayerReloadableChecker _reloadableChecker;
    private readonly ReactiveProperty<bool> _isReloading = new(false);
    private readonly CompositeDisposable _restartableDisposables = new();

    public PlayerMagicReloader(DungeonGameInputEventProvider dungeonGameInputEventProvider, IPlayerAvatarManager avatarManager, IPlayerReloadableChecker reloadableChecker)
    {
        ArgumentNullException.ThrowIfNull(dungeonGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(reloadableChecker);
        _dungeonGameInputEventProvider = dungeonGameInputEventProvider;
        _cartridgesManagerProvider = CartridgesOf(avatarManager);
        _reloadableChecker = reloadableChecker;
    }

    public ReadOnlyReactiveProperty<bool> IsReloading => _isReloading;

    /// <summary>Watches the gesture: both values true while no reload runs starts one; holding both does not repeat it.</summary>
    public void Activate()
    {
        _restartableDisposables.Clear();
        _dungeonGameInputEventProvider.ReloadInput.CombineLatest(_reloadableChecker.CanReload, static (pressed, canReload) => pressed && canReload)
            .Where(static all => all)
            .Where(this, static (_, reloader) => !reloader._isReloading.Value)
            .Subscribe(this, static (_, reloader) => reloader.Reload())
            .AddTo(_restartableDisposables);
    }

    /// <summary>Stops watching; a reload under way goes on to its end.</summary>
    public void DeActivate() => _restartableDisposables.Clear();

    public void OnDiePlayer() => _restartableDisposables.Clear();

    public void RequestRestart()
    {
        _restartableDisposables.Clear();
        Activate();
    }

    /// <summary>Starts one reload without waiting for it.</summary>
    public void Reload() => InvokeReload().Forget();

    public void Dispose()
    {
        _restartableDisposables.Dispose();
        _isReloading.Dispose();
    }

    private static IHandCartridgesManagerProvider CartridgesOf(IPlayerAvatarManager avatarManager)
    {
        ArgumentNullException.ThrowIfNull(avatarManager);
        return avatarManager.Components.CartridgesManagerProvider
            ?? throw new InvalidOperationException("The avatar has no hand cartridges manager provider: the player cannot reload.");
    }

    private async ValueTask InvokeReload()
    {
        _isReloading.Value = true;
        try
        {
            var cartridges = _cartridgesManagerProvider.CurrentHandCartridgesManager;
            Analytics.Reload(cartridges.RemainCartridgeCount.CurrentValue, cartridges.MaxCartridgeCount);
            await cartridges.Reload().SuppressCancellationThrow();
        }
        finally
        {
            // A failed reload still ends, so the player is not left unable to fire.
            if (!_isReloading.IsDisposed)
            {
                _isReloading.Value = false;
            }
        }
    }
}

/// <summary>The headset's reload pose: the right hand inside the avatar's reload area.</summary>
public sealed class VRPlayerReloadableChecker : IPlayerReloadableChecker
{
    private readonly PlayerMagicReloadPauseDetector _magicReloadPauseDetector;

    /// <exception cref="InvalidOperationException">The avatar carries no reload area (the desktop avatar).</exception>
    public VRPlayerReloadableChecker(IPlayerAvatarManager avatarManager)
    {
        ArgumentNullException.ThrowIfNull(avatarManager);
        _magicReloadPauseDetector = (avatarManager as IPlayerPauseDetectable)?.ReloadPauseDetector
            ?? throw new InvalidOperationException("The headset's reload checker needs an avatar with a reload area.");
    }

    public ReadOnlyReactiveProperty<bool> CanReload => _magicReloadPauseDetector.IsPausing;
}

/// <summary>The desktop has no pose: the buttons alone reload.</summary>
public sealed class PCPlayerReloadableChecker : IPlayerReloadableChecker, IDisposable
{
    private readonly ReactiveProperty<bool> _canReload = new(true);

    public ReadOnlyReactiveProperty<bool> CanReload => _canReload;

    public void Dispose() => _canReload.Dispose();
}

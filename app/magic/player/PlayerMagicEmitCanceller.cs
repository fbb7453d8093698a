/*
 * Listens to the pause and reload states while active and answers each turn to true by cancelling
 * the charge on both the primary and the selected skill emitter.
 */
using App.Systems.Pause;
using R3;

namespace App.Magics.Players;

/// <summary>Drops a charge in progress when the game pauses or a reload starts.</summary>
public sealed class PlayerMagicEmitCanceller : IDisposable
{
    private readonly PlayerMagicEmittersManager _emittersManager;
    private readonly PlayerMagicReloader _magicReloader;
    private readonly PauseController _pauseController;
    private readonly CompositeDisposable _disposables = new();

    public PlayerMagicEmitCanceller(PlayerMagicEmittersManager emittersManager, PlayerMagicReloader magicReloader, PauseController pauseController)
    {
        ArgumentNullException.ThrowIfNull(emittersManager);
        ArgumentNullException.ThrowIfNull(magicReloader);
        ArgumentNullException.ThrowIfNull(pauseController);
        _emittersManager = emittersManager;
        _magicReloader = magicReloader;
        _pauseController = pauseController;
    }

    public void Activate()
    {
        // Clearing first lets a repeated Activate replace the two subscriptions instead of
        // doubling them; unlike Dispose, Clear leaves the composite usable.
        _disposables.Clear();
        // A reactive property also sends its current value on subscribing, so activating during a
        // pause cancels at once; the reload stream below behaves the same way.
        _pauseController.IsPaused.Where(static paused => paused)
            .Subscribe(this, static (_, canceller) => canceller._emittersManager.CancelEmitOnSelectingEmitter()).AddTo(_disposables);
        _magicReloader.IsReloading.Where(static reloading => reloading)
            .Subscribe(this, static (_, canceller) => canceller._emittersManager.CancelEmitOnSelectingEmitter()).AddTo(_disposables);
    }

    public void DeActivate() => _disposables.Clear();

    public void Dispose() => _disposables.Dispose();
}

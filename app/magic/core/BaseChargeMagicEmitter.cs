using App.Attackers;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics;

/// <summary>
/// The base of every family emitter: while active it waits for a press, places one magic per muzzle, lets each charge
/// while the trigger is held and, on the release, emits each and pays one bullet for it; a cancellation while charging
/// disposes the magics instead. Then it waits again.
/// </summary>
public abstract class BaseChargeMagicEmitter<TMagic> : BaseMagicEmitter<TMagic>
    where TMagic : BaseMagic, IChargeableMagic
{
    /// <summary>The haptic-vest pattern held while the player charges.</summary>
    public const string ChargingHapticEvent = "charging";

    protected BaseChargeMagicEmitter(int magicLevel, MagicTemplate<TMagic> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }

    protected CancellationTokenSource? EmitMagicCts { get; private set; }

    public override void Activate()
    {
        base.Activate();
        RestartLoop();
    }

    public override void DeActivate()
    {
        base.DeActivate();
        EmitMagicCts?.Cancel();
    }

    public override void CancelEmit()
    {
        if (!IsActive)
        {
            return;
        }

        RestartLoop();
    }

    public override void Dispose()
    {
        base.Dispose();
        EmitMagicCts?.Cancel();
        EmitMagicCts?.Dispose();
        EmitMagicCts = null;
    }

    protected override void OnInitialized()
    {
        EmitMagicCts = new CancellationTokenSource();
    }

    /// <summary>
    /// The charge-and-emit loop; it ends when its token is cancelled, and an error ends it and is reported. The charges
    /// run on the loop's own token and are stopped one by one at the release, and the loop places each cast's magics in
    /// one array of its own, so a cast makes neither a token source nor an array.
    /// </summary>
    protected async ValueTask SetEmitEventLoop(CancellationToken cancellationToken)
    {
        // Made with the loop (an enemy's is started when its magic is readied), so that a first cast makes none.
        TMagic[]? magics = MagicMuzzles.Length > 0 ? new TMagic[MagicMuzzles.Length] : null;
        while (true)
        {
            if (!await WaitTriggerDown(cancellationToken).ConfigureAwait(false))
            {
                return;
            }

            if (!TryGenerateMagics(ref magics) || magics.Length == 0)
            {
                continue;
            }

            IsBlockMoveValue = MagicData.IsBlockMoveOnCharge;
            foreach (var magic in magics)
            {
                magic.InvokeChargeLoop(ChargeSpeedProcessor, cancellationToken).Forget();
            }

            var isPlayer = OwnerAttacker is PlayerAttacker;
            var vest = EngineContext.Current.HapticVest;
            if (isPlayer)
            {
                vest.Play(ChargingHapticEvent);
            }

            var released = await WaitTriggerRelease(cancellationToken).ConfigureAwait(false);
            if (isPlayer)
            {
                vest.Stop(ChargingHapticEvent);
            }

            foreach (var magic in magics)
            {
                magic.StopCharge();
            }

            IsBlockMoveValue = false;
            if (!released)
            {
                // A magic destroyed with its scene meanwhile has ended already.
                foreach (var magic in magics)
                {
                    if (!magic.IsDestroyed)
                    {
                        magic.Dispose();
                    }
                }

                return;
            }

            foreach (var magic in magics)
            {
                magic.Emit();

                // A magic that found nothing to launch has ended inside its emit: it fired nothing, so it costs nothing.
                if (!magic.IsDisposed)
                {
                    OnEmit(magic);
                }
            }
        }
    }

    private void RestartLoop()
    {
        EmitMagicCts?.Cancel();
        EmitMagicCts?.Dispose();
        EmitMagicCts = new CancellationTokenSource();
        SetEmitEventLoop(EmitMagicCts.Token).Forget();
    }
}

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

    protected CancellationTokenSource? ChargeLoopCts { get; private set; }

    public override void Activate()
    {
        base.Activate();
        RestartLoop();
    }

    public override void DeActivate()
    {
        base.DeActivate();
        EmitMagicCts?.Cancel();
        ChargeLoopCts?.Cancel();
    }

    public override void CancelEmit()
    {
        if (!IsActive)
        {
            return;
        }

        ChargeLoopCts?.Cancel();
        RestartLoop();
    }

    public override void Dispose()
    {
        base.Dispose();
        EmitMagicCts?.Cancel();
        ChargeLoopCts?.Cancel();
        EmitMagicCts?.Dispose();
        ChargeLoopCts?.Dispose();
        EmitMagicCts = null;
        ChargeLoopCts = null;
    }

    protected override void OnInitialized()
    {
        EmitMagicCts = new CancellationTokenSource();
        ChargeLoopCts = new CancellationTokenSource();
    }

    /// <summary>The charge-and-emit loop; it ends when its token is cancelled, and an error ends it and is reported.</summary>
    protected async ValueTask SetEmitEventLoop(CancellationToken cancellationToken)
    {
        while (true)
        {
            if (!await WaitTriggerDown(cancellationToken).ConfigureAwait(false))
            {
                return;
            }

            var magics = TryGenerateMagics();
            if (magics is not { Length: > 0 })
            {
                continue;
            }

            var chargeLoop = new CancellationTokenSource();
            ChargeLoopCts = chargeLoop;
            IsBlockMoveValue = MagicData.IsBlockMoveOnCharge;
            foreach (var magic in magics)
            {
                magic.InvokeChargeLoop(ChargeSpeedProcessor, chargeLoop.Token).Forget();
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

            chargeLoop.Cancel();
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

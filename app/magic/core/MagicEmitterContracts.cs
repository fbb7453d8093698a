using App.Attackers;
using App.Players.Avatars;
using R3;

namespace App.Magics;

/// <summary>A caster's change to charge time: the seconds to wait for one charge step.</summary>
public interface IMagicChargeSpeedProcessor
{
    float Process(float baseChargeTime);
}

/// <summary>Charges at the authored pace (enemies, set pieces).</summary>
public sealed class EmptyMagicChargeSpeedProcessor : IMagicChargeSpeedProcessor
{
    public float Process(float baseChargeTime) => baseChargeTime;
}

/// <summary>A magic that climbs through charge levels while its trigger is held; every family controller is one.</summary>
public interface IChargeableMagic
{
    /// <summary>Runs the charge steps until the last level or the token; a cancellation ends it quietly at the level reached.</summary>
    ValueTask InvokeChargeLoop(IMagicChargeSpeedProcessor chargeSpeedProcessor, CancellationToken cancellationToken);

    /// <summary>The trigger was let go: the charge under way climbs no further, as if its token had been cancelled.</summary>
    void StopCharge();
}

/// <summary>
/// Turns trigger input into magics: on a press one magic per muzzle is placed and charged, on the release each is emitted
/// and paid for with one bullet of the magazine. Made by a master data for one level; the caller owns and disposes it.
/// </summary>
public interface IMagicEmitter : IDisposable
{
    /// <summary>One pair per emitted magic, in muzzle order.</summary>
    Observable<(MagicMasterData MasterData, BaseMagic Magic)> OnEmitMagic { get; }

    IMagicEmitterMagazine Magazine { get; }

    /// <summary>True while magics of a kind that blocks movement charge.</summary>
    bool IsBlockMove { get; }

    void Initialize(MagicMuzzle[] magicMuzzles, IMagicEmitterMagazine magazine, IMagicInputEventProxy inputEventProxy, IThrowVelocityCalculator throwVelocityCalculator,
        IAttacker ownerAttacker, IMagicChargeSpeedProcessor? chargeSpeedProcessor, IMagicDamageProcessor[]? damageProcessors);

    void Activate();

    void DeActivate();

    /// <summary>While active: drops the magics being charged and waits for a fresh press.</summary>
    void CancelEmit();

    void SwapInputEventProxyTo(IMagicInputEventProxy inputEventProxy);

    void SwapMuzzles(MagicMuzzle[] magicMuzzles);

    /// <summary>Before it is set up: one cast's copies on <paramref name="magicMuzzles"/>, switched off, so its first cast copies nothing (none for a family that is not pooled).</summary>
    void WarmFor(MagicMuzzle[] magicMuzzles) => WarmFor(magicMuzzles, 1);

    /// <summary>
    /// As <see cref="WarmFor(MagicMuzzle[])"/>, for <paramref name="casts"/> casts whose copies are out at once: a caster
    /// whose magic outlives its next casts finds each of them ready too.
    /// </summary>
    void WarmFor(MagicMuzzle[] magicMuzzles, int casts)
    {
    }

    /// <summary>
    /// Once set up: listens to its trigger's press and release from now, as its first cast would, so that a trigger of
    /// its own (an enemy's) makes nothing at that cast. Only for a trigger nothing else listens to: the order in which
    /// a shared one's listeners hear it would change.
    /// </summary>
    void ListenToTrigger()
    {
    }
}

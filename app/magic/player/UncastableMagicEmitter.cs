using App.Attackers;
using App.Players.Avatars;
using R3;

namespace App.Magics.Players;

/// <summary>
/// Stands in a skill slot whose magic the game cannot cast (its family is not built): it keeps the slot's place, so
/// the selected index still names the loadout's slot, and its magazine for the HUD, but it never places a magic.
/// </summary>
public sealed class UncastableMagicEmitter : IMagicEmitter
{
    public UncastableMagicEmitter(MagicMasterData magicData, IMagicEmitterMagazine magazine)
    {
        ArgumentNullException.ThrowIfNull(magicData);
        ArgumentNullException.ThrowIfNull(magazine);
        MagicData = magicData;
        Magazine = magazine;
    }

    public MagicMasterData MagicData { get; }

    public Observable<(MagicMasterData MasterData, BaseMagic Magic)> OnEmitMagic => Observable.Empty<(MagicMasterData MasterData, BaseMagic Magic)>();

    public IMagicEmitterMagazine Magazine { get; }

    public bool IsBlockMove => false;

    public void Initialize(MagicMuzzle[] magicMuzzles, IMagicEmitterMagazine magazine, IMagicInputEventProxy inputEventProxy, IThrowVelocityCalculator throwVelocityCalculator,
        IAttacker ownerAttacker, IMagicChargeSpeedProcessor? chargeSpeedProcessor, IMagicDamageProcessor[]? damageProcessors)
    {
    }

    public void Activate()
    {
    }

    public void DeActivate()
    {
    }

    public void CancelEmit()
    {
    }

    public void SwapInputEventProxyTo(IMagicInputEventProxy inputEventProxy)
    {
    }

    public void SwapMuzzles(MagicMuzzle[] magicMuzzles)
    {
    }

    public void Dispose() => Magazine.Dispose();
}

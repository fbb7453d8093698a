using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.MolotovCocktailMagics;
using App.Magics.Entities.ParticleMagics;
using App.Magics.Entities.PointExplosionMagics;
using App.Magics.Entities.ShockWaveMagics;
using App.Magics.Entities.TrackingMagics;

namespace App.Enemies.Magics;

/// <summary>
/// Which magics an enemy can drive: the charge families, pressed to ready and released to emit. Other families (and
/// subclasses of these) leave it without a trigger.
/// </summary>
public static class EnemyMagicInputEventProxyLocator
{
    // The charge families' emitters, exactly; each family adds its emitter here as it is built.
    private static readonly HashSet<Type> ChargeEmitterTypes =
    [
        typeof(FireChargeMagicEmitter),
        typeof(MolotovCocktailMagicEmitter),
        typeof(PointExplosionMagicEmitter),
        typeof(ShockWaveMagicEmitter),
        typeof(ParticleMagicEmitter),
        typeof(TrackingMagicEmitter),
    ];

    public static BaseNPCMagicInputEventProxy? ResolveBy(IMagicEmitter? magicEmitter)
        => magicEmitter is not null && ChargeEmitterTypes.Contains(magicEmitter.GetType()) ? new EnemyChargeMagicInputEventProxy() : null;
}

using App.Magics;
using App.Magics.Entities.FireChargeMagics;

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
    ];

    public static BaseNPCMagicInputEventProxy? ResolveBy(IMagicEmitter? magicEmitter)
        => magicEmitter is not null && ChargeEmitterTypes.Contains(magicEmitter.GetType()) ? new EnemyChargeMagicInputEventProxy() : null;
}

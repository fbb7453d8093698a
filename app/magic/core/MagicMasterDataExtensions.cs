using App.Attackers;
using App.Players.Avatars;

namespace App.Magics;

public static class MagicMasterDataExtensions
{
    /// <summary>
    /// A new emitter of the magic for the player at <paramref name="equipmentLevel"/>: on the muzzles of its group, each
    /// switched to its reticle kind, initialised but not activated. None when there is no input.
    /// </summary>
    public static IMagicEmitter? GenerateEmitterWith(this MagicMasterData magicMasterData, IMagicInputEventProxy? inputEventProxy, IThrowVelocityCalculator throwVelocityCalculator,
        MagicMuzzleManager magicMuzzleManager, IMagicEmitterMagazine magazine, IAttacker attacker, IMagicChargeSpeedProcessor? magicChargeSpeedProcessor, int equipmentLevel,
        IMagicDamageProcessor[]? damageProcessors)
    {
        ArgumentNullException.ThrowIfNull(magicMasterData);
        ArgumentNullException.ThrowIfNull(magicMuzzleManager);
        if (inputEventProxy is null)
        {
            return null;
        }

        var emitter = magicMasterData.GetEmitterBy(equipmentLevel);
        var muzzles = magicMuzzleManager.GetMuzzlesBy(magicMasterData.EmitOnMuzzleType);
        foreach (var muzzle in muzzles)
        {
            muzzle.ReticleManager?.ChangeReticleTo(magicMasterData.ReticleType);
        }

        emitter.Initialize(muzzles, magazine, inputEventProxy, throwVelocityCalculator, attacker, magicChargeSpeedProcessor, damageProcessors);
        return emitter;
    }

    /// <summary>A new skill magazine of the magic's own bullets.</summary>
    public static SkillMagicEmitterMagazine GenerateOwnSkillEmitterMagazine(this MagicMasterData magicMasterData)
    {
        ArgumentNullException.ThrowIfNull(magicMasterData);
        return new SkillMagicEmitterMagazine(magicMasterData.SkillMagicProperty);
    }
}

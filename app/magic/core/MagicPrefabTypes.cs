/*
 * Registers the magic components with the prefab type table, so that prefab content can refer to
 * them by name. Register is the single entry point: the caller hands in the table and one chain of
 * Add calls fills it, with muzzles, effects, cartridges, reticles and the controllers and magics
 * of the spell families. The class keeps no state of its own; all results land in the table passed
 * in.
 */
using App.Damages;
using App.Magics.Entities.BaseTrapMagics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.IceTurretMagics;
using App.Magics.Entities.MolotovCocktailMagics;
using App.Magics.Entities.ParryMagics;
using App.Magics.Entities.ParticleMagics;
using App.Magics.Entities.PointExplosionMagics;
using App.Magics.Entities.ShockWaveMagics;
using App.Magics.Entities.SlowTrapMagics;
using App.Magics.Entities.ThunderDomeMagics;
using App.Magics.Entities.WallMagics;
using App.Magics.Entities.StandardMagics;
using App.Magics.Entities.TrackingMagics;
using App.Magics.Reticles;
using Platform.Assets;

namespace App.Magics;

/// <summary>The component types the magic content's prefab files name: one registration each.</summary>
public sealed class MagicPrefabTypes : IPrefabTypeSource
{
    /// <summary>
    /// Nothing is found by scanning: a component missing from this chain is not registered here, so
    /// a new one needs its own Add call.
    /// </summary>
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // Five entries pass their name as a string, here equal to the class name, and the rest
        // pass none. Renaming a class through the compiler changes the type argument but not that
        // string, so such an entry keeps its old name until the literal is edited too. Check the
        // names used in prefab content before changing either.
        types.Add<MagicConflictable>("MagicConflictable")
            .Add<MagicMuzzle>()
            .Add<MagicMuzzleManager>()
            .Add<MagicMuzzleSoundManager>()
            .Add<MagicBulletEffectController>()
            .Add<MagicChargeEffectController>()
            .Add<MagicCartridge>()
            .Add<EjectMagicCartridge>()
            .Add<DummyMagicEmitter>()
            .Add<MagicReticleManager>()
            .Add<RangeMagicReticle>()
            .Add<NPCLineMagicReticle>("NPCLineMagicReticle")
            .Add<NPCLockOnMagicReticle>("NPCLockOnMagicReticle")
            .Add<NPCChangableByMagicReticle>("NPCChangableByMagicReticle")
            .Add<FireChargeMagicController>()
            .Add<FireChargeMagic>()
            .Add<ParticleMagicController>()
            .Add<ParticleMagic>()
            .Add<ParryMagicController>()
            .Add<ShockWaveMagicController>()
            .Add<ShockWaveMagic>()
            .Add<PointExplosionMagicController>()
            .Add<PointExplosionMagic>()
            .Add<WallMagicController>()
            .Add<WallMagic>()
            .Add<WallMagicDurabilityManager>()
            .Add<WallMagicEffectController>()
            .Add<ForOtherAttackersDamageablePoint>("ForOtherAttackersDamageablePoint")
            .Add<BaseTrapMagicController>()
            .Add<BaseTrapMagic>()
            .Add<SlowTrap>()
            .Add<IceTurretMagicController>()
            .Add<IceTurretMagic>()
            .Add<IceTurret>()
            .Add<IceTurretBullet>()
            .Add<MolotovCocktailMagicController>()
            .Add<MolotovCocktailMagic>()
            .Add<MolotovCocktailDamageArea>()
            .Add<MolotovCocktailDamageAreaEffectController>()
            .Add<ThunderDomeMagicController>()
            .Add<ThunderDomeMagic>()
            .Add<StandardMagicController>()
            .Add<TrackingMagicCharger>()
            .Add<TrackingMagicController>()
            .Add<TrackingMagic>()
            .Add<PlayerLineMagicReticle>()
            .Add<PlayerLockOnMagicReticle>()
            .Add<PlayerChangableByMagicReticle>();
    }
}

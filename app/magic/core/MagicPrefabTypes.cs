using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.StandardMagics;
using App.Magics.Entities.TrackingMagics;
using App.Magics.Reticles;
using Platform.Assets;

namespace App.Magics;

/// <summary>The component types the magic content's prefab files name: one registration each.</summary>
public sealed class MagicPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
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
            .Add<StandardMagicController>()
            .Add<TrackingMagicCharger>()
            .Add<TrackingMagicController>()
            .Add<TrackingMagic>()
            .Add<PlayerLineMagicReticle>()
            .Add<PlayerLockOnMagicReticle>()
            .Add<PlayerChangableByMagicReticle>();
    }
}

/*
 * Feeds the prefab type registry with the component types behind the ultimate abilities: the arm
 * anchors and pose area parts, then the laser beam, magic sword and point explosion. It holds no
 * state; the caller passes in the registry and Register fills it in one pass.
 */
using App.UltimateAbilities.Anchors;
using App.UltimateAbilities.Entities.LaserBeam;
using App.UltimateAbilities.Entities.MagicSword;
using App.UltimateAbilities.Entities.PointExplosion;
using Platform.Assets;

namespace App.UltimateAbilities;

/// <summary>The component types the ultimate abilities' prefab files name.</summary>
public sealed class UltimatePrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // One chain, each Add working on what the previous one returned. A type used by an
        // ultimate prefab but absent here is not registered by this source.
        types.Add<UltimateAbilityEmitAnchor>()
            .Add<UltimateAbilityEmitAnchorProvider>()
            .Add<PlayerUltimatePauseDetector>()
            .Add<UltimatePoseAreaFollower>()
            .Add<LaserBeamUltimateAbilityController>()
            .Add<LaserBeam>()
            .Add<MergedLaserBeam>()
            .Add<MagicSwordUltimateAbilityController>()
            .Add<UltimateMagicSword>()
            .Add<MagicSwordSlashController>()
            .Add<PointExplosionUltimateAbilityController>()
            .Add<UltimatePointExplosionSystem>()
            .Add<UltimatePointExplosionReticle>()
            .Add<PointExplosionUltimateMagicController>()
            .Add<PointExplosionUltimateEffect>();
    }
}

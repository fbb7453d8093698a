/*
 * Gathers the definitions of the magic families into one registry. Each family's master data class
 * supplies its own FamilyDefinition, and CreateRegistry chains them through Add, which returns a
 * registry to continue with. A new family needs its using line and its Add line here to be part of
 * the result.
 */
using App.Magics.Entities.BaseTrapMagics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.IceTurretMagics;
using App.Magics.Entities.MolotovCocktailMagics;
using App.Magics.Entities.ParticleMagics;
using App.Magics.Entities.PointExplosionMagics;
using App.Magics.Entities.ShockWaveMagics;
using App.Magics.Entities.ThunderDomeMagics;
using App.Magics.Entities.WallMagics;
using App.Magics.Entities.StandardMagics;
using App.Magics.Entities.TrackingMagics;

namespace App.Magics;

/// <summary>The magic families the game has: one line per family.</summary>
public static class MagicFamilies
{
    /// <summary>
    /// Each call builds a new registry, so a caller that wants a shared one must keep the result.
    /// </summary>
    public static MagicFamilyRegistry CreateRegistry() => new MagicFamilyRegistry()
        .Add(FireChargeMagicMasterData.FamilyDefinition)
        .Add(ParticleMagicMasterData.FamilyDefinition)
        .Add(ShockWaveMagicMasterData.FamilyDefinition)
        .Add(PointExplosionMagicMasterData.FamilyDefinition)
        .Add(WallMagicMasterData.FamilyDefinition)
        .Add(BaseTrapMagicMasterData.FamilyDefinition)
        .Add(IceTurretMagicMasterData.FamilyDefinition)
        .Add(MolotovCocktailMagicMasterData.FamilyDefinition)
        .Add(ThunderDomeMagicMasterData.FamilyDefinition)
        .Add(StandardMagicMasterData.FamilyDefinition)
        .Add(TrackingMagicMasterData.FamilyDefinition);
}

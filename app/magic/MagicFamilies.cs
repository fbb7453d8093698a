using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.StandardMagics;
using App.Magics.Entities.TrackingMagics;

namespace App.Magics;

/// <summary>The magic families the game has: one line per family.</summary>
public static class MagicFamilies
{
    public static MagicFamilyRegistry CreateRegistry() => new MagicFamilyRegistry()
        .Add(FireChargeMagicMasterData.FamilyDefinition)
        .Add(StandardMagicMasterData.FamilyDefinition)
        .Add(TrackingMagicMasterData.FamilyDefinition);
}

using App.Magics.Entities.FireChargeMagics;

namespace App.Magics;

/// <summary>The magic families the game has: one line per family.</summary>
public static class MagicFamilies
{
    public static MagicFamilyRegistry CreateRegistry() => new MagicFamilyRegistry()
        .Add(FireChargeMagicMasterData.FamilyDefinition);
}

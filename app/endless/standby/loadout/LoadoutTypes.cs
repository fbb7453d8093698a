using App.Players.Equipments.Shields;

namespace App.EndlessDungeon.Standbys.Loadouts;

/// <summary>The piece of the loadout the player keeps when the rest is drawn anew.</summary>
public enum EndlessDungeonEquipmentType
{
    None = 0,
    ChargeMagic = 1,
    SkillMagic1 = 2,
    SkillMagic2 = 3,
    UltimateAbility = 4,

    /// <summary>The shield.</summary>
    Equipment = 5,
}

/// <summary>What an enhancement raises.</summary>
public enum EndlessDungeonEnhanceTargetType
{
    Gauntlet = 0,
    Cloak = 1,
    RoundShield = 2,
    LargeShield = 3,
    EnergyShield = 4,
}

public static class EndlessDungeonEnhanceTargetTypeExtensions
{
    /// <summary>The kind of shield a shield target stands for; none for the gauntlet and the cloak.</summary>
    public static ShieldType? ShieldTypeOf(this EndlessDungeonEnhanceTargetType targetType) => targetType switch
    {
        EndlessDungeonEnhanceTargetType.RoundShield => ShieldType.Standard,
        EndlessDungeonEnhanceTargetType.LargeShield => ShieldType.Large,
        EndlessDungeonEnhanceTargetType.EnergyShield => ShieldType.Energy,
        _ => null,
    };
}

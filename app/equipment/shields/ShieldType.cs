namespace App.Players.Equipments.Shields;

/// <summary>The three kinds of shield; each has its own level and its own level-up costs.</summary>
public enum ShieldType
{
    Standard = 0,
    Energy = 1,
    Large = 2,
}

public static class ShieldTypeExtension
{
    /// <summary>The shield's own equipment id, then the id of the same kind in its other skin.</summary>
    public static (int Id, int AlternativeSkinId) GetEquipmentIdSet(this ShieldType shieldType) => shieldType switch
    {
        ShieldType.Standard => (10, 15),
        ShieldType.Energy => (11, 13),
        ShieldType.Large => (12, 14),
        _ => throw new ArgumentOutOfRangeException(nameof(shieldType), shieldType, "Not a shield type."),
    };

    /// <summary>One of the three kinds, each as likely.</summary>
    public static ShieldType GetRandomShieldType(Random? random = null) => (ShieldType)(random ?? Random.Shared).Next(0, 3);
}

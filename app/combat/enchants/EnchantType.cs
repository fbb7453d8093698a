namespace App.Enchants;

/// <summary>The kinds of status effect; a character carries at most one granted enchant of each kind.</summary>
public enum EnchantType
{
    Flinch = 0,
    CounterAttack = 1,
    Slow = 2,
    Poison = 3,
    InjectorAttack = 4,
    InjectorGuard = 5,
    InjectorSpeed = 6,
    InjectorAutoHeal = 7,
    InjectorMagicSpeed = 8,
    InjectorAllParameter = 9,
}

public static class EnchantTypeExtensions
{
    public static bool IsPositiveEnchant(this EnchantType type) => type == EnchantType.CounterAttack;
}

/// <summary>What a new grant does when an enchant of its kind is already granted: it is dropped, or it ends the granted one first.</summary>
public enum ConflictEnchantResolveMethod
{
    Disable = 0,
    Overwrite = 1,
}

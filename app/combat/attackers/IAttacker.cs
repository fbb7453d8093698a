using App.Damages;
using R3;

namespace App.Attackers;

/// <summary>How an attack was made.</summary>
public enum AttackType
{
    Magic = 0,
    Enchant = 1,
    UltimateAbility = 2,
}

/// <summary>
/// The side that dealt a hit: its own collision layer and its equipment's, which its magics leave out of their hit
/// masks, and the hit volume that attacks reflected back at it home in on.
/// </summary>
public interface IAttacker
{
    int LayerNumber { get; }

    /// <summary>−1 when the attacker has no equipment.</summary>
    int EquipmentLayerNumber { get; }

    DamageablePoint? ReflectDamageHomingTo { get; }

    /// <summary>One item per attack made; none for attackers whose reports nobody listens to.</summary>
    Observable<AttackType>? OnAttack { get; }

    void NotifyOnAttack(AttackType attackType);
}

/// <summary>An attack the player can dodge at the last moment; the dodge reads its attacker.</summary>
public interface IAvoidableAttack
{
    IAttacker Attacker { get; }
}

public static class AttackerExtensions
{
    /// <summary>Whether <paramref name="compareLayer"/> is the attacker's own layer or its equipment's.</summary>
    public static bool IsRelationalLayer(this IAttacker attacker, int compareLayer)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        return compareLayer == attacker.LayerNumber || compareLayer == attacker.EquipmentLayerNumber;
    }
}

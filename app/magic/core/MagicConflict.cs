using App.Attackers;
using App.Characters.Parameters;
using App.Damages;

namespace App.Magics;

/// <summary>
/// One side of a meeting of two magics: whether it was reflected, the layer of its attacker and its health damage sum
/// (the more harmful the damage, the lower the sum).
/// </summary>
public readonly struct MagicConflictProperty
{
    public MagicConflictProperty(bool isReflected, int layerNumber, int damageSum)
    {
        IsReflected = isReflected;
        LayerNumber = layerNumber;
        DamageSum = damageSum;
    }

    public MagicConflictProperty(bool isReflected, IAttacker attacker, Damage damage)
        : this(isReflected, attacker?.LayerNumber ?? throw new ArgumentNullException(nameof(attacker)), damage.ParameterEffects.GetHealthDamageSum())
    {
    }

    public MagicConflictProperty(bool isReflected, Damage damage)
        : this(isReflected, damage.Attacker, damage)
    {
    }

    public bool IsReflected { get; }

    public int LayerNumber { get; }

    public int DamageSum { get; }

    public override string ToString() => $"reflected {IsReflected}, layer {LayerNumber}, damage sum {DamageSum}";
}

/// <summary>The flying part of a magic as another magic meets it.</summary>
public interface IMagicConflictable : IMagicHittable
{
    MagicConflictProperty ConflictProperty { get; }
}

public static class MagicConflictableExtensions
{
    /// <summary>
    /// Whether <paramref name="ownConflictable"/> flies on when it meets <paramref name="target"/>: always between magics of
    /// one side; else a reflected magic beats an unreflected one; else the more harmful one wins, and equal ones both lose.
    /// </summary>
    public static bool IsStrongerThan(this IMagicConflictable ownConflictable, IMagicConflictable target)
    {
        ArgumentNullException.ThrowIfNull(ownConflictable);
        ArgumentNullException.ThrowIfNull(target);
        var own = ownConflictable.ConflictProperty;
        var other = target.ConflictProperty;
        if (own.LayerNumber == other.LayerNumber)
        {
            return true;
        }

        if (own.IsReflected || other.IsReflected)
        {
            return own.IsReflected && !other.IsReflected;
        }

        return own.DamageSum < other.DamageSum;
    }
}

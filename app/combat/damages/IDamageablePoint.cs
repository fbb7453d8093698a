using System.Numerics;
using App.Magics;

namespace App.Damages;

/// <summary>A hit volume: a magic or another attack hands it its own copy of a damage.</summary>
public interface IDamageablePoint : IMagicHittable
{
    /// <summary>
    /// Takes a hit; the damage is scaled in place, so it must be a copy no one uses again. A magic's hit lends it for the
    /// call (<see cref="LentHitDamage"/>): an intake that completes at once is done with it, one that keeps it keeps a copy.
    /// </summary>
    ValueTask WaitApplyDamage(Damage damage, Vector3 damagedPosition, DamageEffectType effectType, CancellationToken externalCancellationToken = default);
}

/// <summary>A character's damage intake: scales a damage by the character's defence and runs its effects.</summary>
public interface IDamageApplicable
{
    /// <summary>Completes when the damage's effects have run out; yields whether they were cancelled.</summary>
    ValueTask<bool> WaitApplyDamage(Damage damage, DamagedInfo damagedInfo, CancellationToken externalCancellationToken = default);
}

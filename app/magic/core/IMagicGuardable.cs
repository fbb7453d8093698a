using App.Attackers;
using App.Damages;

namespace App.Magics;

/// <summary>A guard such as a shield: a magic that may be guarded asks it first, and it answers with a guard result.</summary>
public interface IMagicGuardable : IMagicHittable
{
    /// <summary>The attacker that holds the guard.</summary>
    IAttacker OwnerAttacker { get; }

    /// <summary>What the guard does with a magic's damage (the magic's own: a guard may scale it in place, but keeps no hold of it); the magic carries the outcome out (see <see cref="BaseMagic.OnHit(IMagicHittable, System.Numerics.Vector3, Platform.Engine.GameObject?, bool, int)"/>).</summary>
    MagicGuardResult TryAttack(Damage damage, BaseMagic magic);
}

public enum MagicGuardResultStatus
{
    /// <summary>The guard could not answer: the magic flies on untouched.</summary>
    Error = 0,

    /// <summary>Not guarded: the damage goes to <see cref="MagicGuardResult.FailBackDamageApplyTo"/>.</summary>
    Failed = 1,

    Success = 2,

    /// <summary>Parried: a magic that can be reflected turns back at its caster.</summary>
    SuccessByParry = 3,
}

/// <summary>A guard's answer to one magic. Made through the factories; the override, when present, replaces the magic's damage first.</summary>
public readonly struct MagicGuardResult
{
    public MagicGuardResult(MagicGuardResultStatus status, IDamageablePoint? failBackDamageApplyTo, Damage? overrideDamage)
    {
        Status = status;
        FailBackDamageApplyTo = failBackDamageApplyTo;
        OverrideDamage = overrideDamage;
    }

    public MagicGuardResultStatus Status { get; }

    /// <summary>On <see cref="MagicGuardResultStatus.Failed"/>, the point that takes the damage instead (the guard's holder).</summary>
    public IDamageablePoint? FailBackDamageApplyTo { get; }

    public Damage? OverrideDamage { get; }

    public static MagicGuardResult Error() => new(MagicGuardResultStatus.Error, null, null);

    public static MagicGuardResult Failed(IDamageablePoint? failBackDamageApplyTo, Damage? overrideDamage) => new(MagicGuardResultStatus.Failed, failBackDamageApplyTo, overrideDamage);

    public static MagicGuardResult Success(Damage? overrideDamage) => new(MagicGuardResultStatus.Success, null, overrideDamage);

    public static MagicGuardResult SuccessByParry(Damage? overrideDamage) => new(MagicGuardResultStatus.SuccessByParry, null, overrideDamage);

    public override string ToString() => $"Status: {Status}, DamageTo: {FailBackDamageApplyTo}";
}

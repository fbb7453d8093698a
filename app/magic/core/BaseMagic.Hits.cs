using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Systems;
using Platform.Engine;

namespace App.Magics;

// The hit decision: a guard first, then a target that may refuse the caster's side, then damage with an optional cap
// on hits per target.
public abstract partial class BaseMagic
{
    /// <summary>The layer of the side this magic counts for now (the caster's, or the side that reflected it).</summary>
    public int AttackerLayerNumber => DamageAttacker?.LayerNumber ?? -1;

    private IAttacker? DamageAttacker => CurrentDamage.Attacker ?? OriginalAttacker;

    /// <summary>
    /// What a hit on <paramref name="hittable"/> does, under this magic's hit lock. A guard (when <see cref="CanGuard"/>)
    /// is asked through <see cref="TryAttack"/>. Any other target that refuses the caster's layer is not hit at all. A
    /// target that is not a damageable point makes the magic burst; a damageable point takes the damage unless
    /// <paramref name="isSetMultipleHitsCount"/> is set and it already took <paramref name="maxHitCount"/> hits of this
    /// magic. Every target hit is told <see cref="IMagicHittable.OnHit"/> afterwards.
    /// </summary>
    public void OnHit(IMagicHittable hittable, Vector3 hitPosition, GameObject? hitObject, bool isSetMultipleHitsCount, int maxHitCount)
    {
        ArgumentNullException.ThrowIfNull(hittable);
        lock (_hitLock)
        {
            if (CanGuard && hittable is IMagicGuardable guardable)
            {
                TryAttack(guardable, hitPosition, hitObject);
                return;
            }

            if (!hittable.CanHit(AttackerLayerNumber))
            {
                return;
            }

            if (hittable is not IDamageablePoint)
            {
                Burst(hittable, hitPosition, hitObject);
                hittable.OnHit(this);
                return;
            }

            if (isSetMultipleHitsCount && !_damagedCountManager.CanHitBy(hittable.HittableId, maxHitCount))
            {
                return;
            }

            Burst(hittable, hitPosition, hitObject);
            _damagedCountManager.IncrementCountBy(hittable.HittableId);
            hittable.OnHit(this);
        }
    }

    /// <summary>
    /// The guard branch: the guard's answer may replace the damage; a parry reflects a magic that can be reflected toward
    /// the attacker that cast it, and the guard that parried it is passed through from then on; otherwise the magic bursts
    /// (on the guard's holder when the guard failed) and the guard is told.
    /// </summary>
    public void TryAttack(IMagicGuardable guardable, Vector3 hitPosition, GameObject? hitObject)
    {
        ArgumentNullException.ThrowIfNull(guardable);
        lock (_hitLock)
        {
            if (ReflectByInstanceId is { } reflectedBy && hitObject is not null && hitObject.InstanceId == reflectedBy)
            {
                return;
            }

            var reflectTo = DamageAttacker;
            var result = guardable.TryAttack(CurrentDamage, this);
            if (result.Status == MagicGuardResultStatus.Error)
            {
                return;
            }

            if (result.OverrideDamage is { } overrideDamage)
            {
                CurrentDamage = overrideDamage;
            }

            if (result.Status == MagicGuardResultStatus.SuccessByParry && CanReflect)
            {
                ReflectByInstanceId = hitObject?.InstanceId;
                _damagedCountManager.Clear();
                Reflect(reflectTo, hitPosition);
                return;
            }

            Burst(result.FailBackDamageApplyTo, hitPosition, hitObject);
            TellHitTo(guardable);
        }
    }

    /// <summary>Tells the target of a hit when it accepts the caster's side; for area magics that hit without bursting.</summary>
    public bool TellHitTo(IMagicHittable hittable)
    {
        ArgumentNullException.ThrowIfNull(hittable);
        if (!hittable.CanHit(AttackerLayerNumber))
        {
            return false;
        }

        hittable.OnHit(this);
        return true;
    }

    public void IncrementHitCountOf(Guid hittableId) => _damagedCountManager.IncrementCountBy(hittableId);

    /// <summary>
    /// Hands a copy of the current damage to the target, without waiting, and reports the attack. The copy is lent: a
    /// target done with it when its intake returns gives its array back for the next hit; one still at work keeps it.
    /// </summary>
    public void ApplyCurrentDamageTo(IDamageablePoint target, Vector3 damagedPosition)
    {
        ArgumentNullException.ThrowIfNull(target);
        LentHitDamage.HandTo(target, CurrentDamage, damagedPosition, DamageEffectType.Default);
        CurrentDamage.Attacker?.NotifyOnAttack(AttackType.Magic);
    }

    /// <summary>
    /// False only for a layer the magic layer mask holds once the current side's own body and equipment layers are taken
    /// out: a magic ignores its side and everything outside the mask.
    /// </summary>
    public virtual bool IsIgnoreLayer(int layerNumber)
    {
        var attacker = DamageAttacker;
        var mask = attacker is null
            ? LayerNumber.BuildLayerMaskIgnoreForMagic()
            : attacker.EquipmentLayerNumber < 0
                ? LayerNumber.BuildLayerMaskIgnoreForMagicWith(attacker.LayerNumber)
                : LayerNumber.BuildLayerMaskIgnoreForMagicWith(attacker.LayerNumber, attacker.EquipmentLayerNumber);
        return !LayerNumber.CompareLayer(mask, layerNumber);
    }

    /// <summary>The target carries the tag magics pass through.</summary>
    public virtual bool HasIgnoreTagOn(GameObject? target) => target is not null && target.CompareTag(TagName.IgnoreByMagic);

    /// <summary>Turns the magic back after a parry; nothing in the base. The guard result has replaced the damage already.</summary>
    protected virtual void Reflect(IAttacker? reflectTo, Vector3 hitPosition)
    {
    }

    /// <summary>The magic's burst: in the base, the current damage for a damageable point. Families add their look.</summary>
    protected virtual void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        if (hittable is IDamageablePoint point)
        {
            ApplyCurrentDamageTo(point, damagedPosition);
        }
    }
}

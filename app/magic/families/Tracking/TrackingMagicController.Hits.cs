/*
 * Sorts each object the bullet touches and decides whether the bullet flies on, bursts or turns
 * back. Control runs from OnBulletTouched through OnHitObject to OnHit, which works under
 * _bulletHitLock and passes guards on to TryAttack. Bursts stop the hit stream first and dispose
 * the controller last, while a parry keeps it running toward the former attacker. CurrentDamage,
 * DamagedCountManager and ReflectByInstanceId carry over from one touch to the next.
 */
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Systems.PointQuakes;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics.Entities.TrackingMagics;

// What the bullet touches: another magic is met by strength, a guard may reflect it, a hit volume takes the damage once,
// and plain scenery makes it burst without damage.
public sealed partial class TrackingMagicController
{
    private void OnBulletTouched(GameObject hitObject)
    {
        if (hitObject.IsAlive() && !IsIgnoreLayer(hitObject.Layer))
        {
            OnHitObject(hitObject);
        }
    }

    // A pooled controller keeps its bullet subscribed for its next launch; hits heard in between are dropped.
    private void EndBulletHits()
    {
        if (IsPooled)
        {
            _bulletHits?.Stop();
        }
        else
        {
            _bulletHits?.Dispose();
        }
    }

    private void OnHitObject(GameObject hitObject)
    {
        if (_trackingMagic is not { } bullet)
        {
            return;
        }

        var hittable = hitObject.GetComponent<IMagicHittable>();
        if (hittable is IMagicConflictable other)
        {
            // A stronger bullet flies on; one that is not stronger, or has no conflictable of its
            // own, bursts. Either way a conflicting magic never reaches OnHit.
            if (bullet.OwnMagicConflictable is { } own && own.IsStrongerThan(other))
            {
                return;
            }

            BurstWithoutDamage();
            return;
        }

        if (hittable is not null)
        {
            OnHit(hittable, hitObject, maxHitCount: 1);
            return;
        }

        BurstWithoutDamage();
    }

    private void OnHit(IMagicHittable hittable, GameObject hitObject, int maxHitCount)
    {
        lock (_bulletHitLock)
        {
            // Guards are tried first, so they skip the layer and hit-count checks below.
            if (CanGuard && hittable is IMagicGuardable guardable)
            {
                TryAttack(guardable, hitObject);
                return;
            }

            if (hittable is not IDamageablePoint point)
            {
                Burst(null, hitObject);
                hittable.OnHit(this);
                return;
            }

            // A refused touch leaves the bullet flying. With maxHitCount 1, the count added after
            // the first hit makes a second touch of the same HittableId fail here.
            if (!hittable.CanHit(CurrentDamage.Attacker.LayerNumber) || !DamagedCountManager.CanHitBy(hittable.HittableId, maxHitCount))
            {
                return;
            }

            Burst(point, hitObject);
            DamagedCountManager.IncrementCountBy(hittable.HittableId);
            hittable.OnHit(this);
        }
    }

    private void TryAttack(IMagicGuardable guardable, GameObject hitObject)
    {
        // Once reflected, the bullet ignores further touches of the object that parried it.
        if (ReflectByInstanceId is { } reflectedBy && _trackingMagic.IsAlive() && hitObject.InstanceId == reflectedBy)
        {
            return;
        }

        // Read before the guard's damage replaces CurrentDamage, whose attacker may then be
        // another: the reflected bullet homes on the attacker it came from.
        var reflectTo = CurrentDamage.Attacker;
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
            ReflectByInstanceId = hitObject.InstanceId;
            // Cleared so that targets already counted can be hit after the reflection.
            DamagedCountManager.Clear();
            Reflect(reflectTo);
            return;
        }

        Burst(result.FailBackDamageApplyTo, hitObject);
    }

    private void Reflect(IAttacker? reflectTo)
    {
        if (_trackingMagic is not { } bullet || !bullet.IsAlive())
        {
            return;
        }

        bullet.DeActiveTrackingToTarget();
        // Asks for the full lifetime again: a 5 s bullet parried after 4 s is given 5 s from the
        // parry.
        RegisterTimeOutEventBy(_emittedLifeTimeSecond);
        bullet.UpdateAttacker(CurrentDamage.Attacker);
        bullet.ActivateHomingMode(reflectTo?.ReflectDamageHomingTo);
        bullet.OwnMagicConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(true, CurrentDamage));
    }

    private void Burst(IMagicHittable? damageablePoint, GameObject hitObject)
    {
        EndBulletHits();
        var bullet = _trackingMagic;
        var position = bullet.IsAlive() ? bullet.Transform.Position : Transform.Position;
        if (bullet.IsAlive())
        {
            bullet.DeActivateHomingMode();
            bullet.DeActiveTrackingToTarget();
        }

        Burst(damageablePoint, position, hitObject);
        PointQuakeMessageBus.Notify(position, EmitQuakeImpact / 5f, EmitQuakeRecoverySpeed);
        // Runs up to its first await before returning, so the bullet is detached before Dispose
        // takes the controller and whatever is still attached.
        PlayBurstEffectAndDispose(bullet).Forget();
        Dispose();
    }

    private void BurstWithoutDamage()
    {
        EndBulletHits();
        PlayBurstEffectAndDispose(_trackingMagic).Forget();
        Dispose();
    }
}

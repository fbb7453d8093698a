using App.Magics;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics.Entities.FireChargeMagics;

// What the flying fire charge touches: another magic is met by strength, a hittable goes through the common hit
// decision, and plain scenery makes it burst without damage.
public sealed partial class FireChargeMagicController
{
    private void OnHitObject(GameObject hitObject)
    {
        if (!hitObject.IsAlive() || IsIgnoreLayer(hitObject.Layer) || HasIgnoreTagOn(hitObject) || _emittedMagic is not { } shot)
        {
            return;
        }

        var hittable = hitObject.GetComponent<IMagicHittable>();
        if (hittable is IMagicConflictable other)
        {
            if (shot.OwnMagicConflictable is { } own && own.IsStrongerThan(other))
            {
                return;
            }

            BurstWithoutDamage();
            return;
        }

        if (hittable is not null)
        {
            OnHit(hittable, shot.Transform.Position, hitObject, isSetMultipleHitsCount: false, maxHitCount: 1);
            return;
        }

        BurstWithoutDamage();
    }

    private void BurstWithoutDamage()
    {
        _onHitSubjectDisposables.Clear();
        PlayBurstEffectAndDispose(_emittedMagic).Forget();
        Dispose();
    }
}

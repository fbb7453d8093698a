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

        if (!MeetOnFlight(hitObject, shot.OwnMagicConflictable, shot.Transform.Position))
        {
            BurstWithoutDamage();
        }
    }

    private void BurstWithoutDamage()
    {
        _shotHits?.Stop();
        PlayBurstEffectAndDispose(_emittedMagic).Forget();
        Dispose();
    }
}

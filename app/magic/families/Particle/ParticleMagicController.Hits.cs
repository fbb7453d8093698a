using System.Numerics;
using App.Attackers;
using App.Magics;
using App.Magics.Entities.ParryMagics;
using App.Utilities.Extensions;
using Platform.Engine;

namespace App.Magics.Entities.ParticleMagics;

// What the stream meets: every collision with a hittable goes through the common hit decision and the stream flows on;
// a parry sends a counter-shot back from the parry point.
public partial class ParticleMagicController
{
    /// <summary>
    /// One collision of the stream. A guard's answer (its damage for this collision, a parry's counter-damage) serves that
    /// collision alone: the stream keeps its own damage for the next.
    /// </summary>
    protected void OnStreamHit(GameObject hitObject, Vector3 intersection)
    {
        if (IsDisposed || !hitObject.IsAlive() || IsIgnoreLayer(hitObject.Layer) || HasIgnoreTagOn(hitObject)
            || hitObject.GetComponent<IMagicHittable>() is not { } hittable)
        {
            return;
        }

        OnHit(hittable, intersection, hitObject, IsSetMultipleHitsCount, MaxHitCount);
        CurrentDamage = _streamDamage;
    }

    /// <summary>Spawns the counter-shot at the parry point, carrying the parry's damage back at the side that cast the stream.</summary>
    protected override void Reflect(IAttacker? reflectTo, Vector3 hitPosition)
    {
        if (_parryMagicControllerPrefab is not { } template)
        {
            return;
        }

        var copy = Instantiate(template);
        copy.Transform.SetPositionAndRotation(hitPosition, Quaternion.Identity);
        var counterShot = copy.GetComponent<ParryMagicController>();
        if (counterShot is null)
        {
            DestroyImmediate(copy);
            throw new InvalidOperationException($"The parry template '{template.Name}' of '{Name}' has no ParryMagicController on its root.");
        }

        counterShot.Initialize(MagicLevel, MagicData, null, null, null, OriginalAttacker, DamageProcessors);

        // The counter-shot flies on past this cast: the stream's next cast copies into an array of its own.
        counterShot.InitializeForParryMagic(HandOverCurrentDamage(), reflectTo, EmittedPosition, ReflectByInstanceId);
        if (ShouldRemoveOnReflect)
        {
            Dispose();
        }

        counterShot.Emit();
    }
}

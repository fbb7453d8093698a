using App.Attackers;
using App.Damages;
using App.Items.ConsumableItems.Effects;
using App.Magics;
using App.Systems;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Items.ConsumableItems;

/// <summary>
/// The shattering of the items that break on impact (a drained potion, a pulled-out injector, a spent sword): the
/// first thing touched that is not the owner, the owner's equipment, an item or a system layer breaks it, and a
/// damageable point it breaks on takes 1 health from the owner.
/// </summary>
internal static class ItemBreakage
{
    public const int CrashDamage = 1;

    /// <summary>True for a layer that breaks the item: everything but the system layers, the owner's and its equipment's layers and items.</summary>
    public static bool IsIgnoreLayerForHit(IAttacker? owner, int layer)
    {
        var mask = owner is not null
            ? LayerNumber.BuildLayerMaskIgnoreSystemWith(owner.LayerNumber, owner.EquipmentLayerNumber, LayerNumber.Item)
            : LayerNumber.BuildLayerMaskIgnoreSystemWith(LayerNumber.Item);
        return LayerNumber.CompareLayer(mask, layer);
    }

    /// <summary>Calls <paramref name="crash"/> once with the object of the first trigger contact on a breaking layer.</summary>
    public static IDisposable Arm(Collider ownCollider, Func<int, bool> isIgnoreLayerForHit, Action<GameObject> crash)
    {
        ArgumentNullException.ThrowIfNull(ownCollider);
        return ownCollider.OnTriggerEnterAsObservable()
            .Where(isIgnoreLayerForHit, static (other, breaks) => other.IsAlive() && breaks(other.GameObject.Layer))
            .Take(1)
            .Subscribe(crash, static (other, c) => c(other.GameObject));
    }

    /// <summary>
    /// The breaking, up to the item's own end: the hand lets go, what was hit is hurt and told, the effect plays (set
    /// loose and gone 10 s later, or only its particles for an item that keeps its effect object) and the glass breaks.
    /// </summary>
    public static void Shatter(BaseConsumableItem item, GameObject hitObject, IAttacker? owner, ItemEffectController? effect, bool effectStaysWithItem, AudioSource? source, AudioBank? itemsBank)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.GrabbableObject.UpdateCanGrabStatus(false);
        HitBy(hitObject, owner, item.Transform.Position);
        if (effect.IsAlive())
        {
            if (!effectStaysWithItem)
            {
                effect.UnSetParent();
            }

            effect.PlayEffectWithUnSetParent();
            if (!effectStaysWithItem)
            {
                effect.SetDestroyEvent(10f);
            }
        }

        source?.PlayBy(itemsBank, kexo.Items.Items.glass_break);
    }

    /// <summary>What the breaking does to what it hit: 1 health off a damageable point, and the hit told either way.</summary>
    public static void HitBy(GameObject hitObject, IAttacker? owner, System.Numerics.Vector3 itemPosition)
    {
        ArgumentNullException.ThrowIfNull(hitObject);
        if (hitObject.GetComponent<IMagicHittable>() is not { } hittable)
        {
            return;
        }

        if (hittable is IDamageablePoint point && owner is not null)
        {
            point.WaitApplyDamage(Damage.GenerateOneShotHealthDamage(CrashDamage, owner, Damage.GetDefaultOnHitCueInfo()), itemPosition, DamageEffectType.Default).Forget();
        }

        hittable.OnHit(null);
    }
}

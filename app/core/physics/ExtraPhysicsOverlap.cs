using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace App.Utilities;

/// <summary>
/// Runs one physics query into a buffer the caller owns and reuses, and picks the single closest result:
/// "closest" is from the query's centre (or origin) to the world position of the hit object's transform, not to the
/// contact point. Only the entries the query reported are read; the buffer is never cleared and nothing is allocated.
/// Results whose transform is below the centre are passed over (equal height counts as not below).
/// </summary>
public static class ExtraPhysicsOverlap
{
    public static Collider? SearchClosestColliderNonAllocBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int mask = 0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var count = Physics.OverlapBoxNonAlloc(center, halfExtents, results, orientation, mask, queryTriggerInteraction);
        return SearchClosestCollider(count, results, center);
    }

    public static Collider? SearchClosestColliderNonAllocSphere(Vector3 center, float radius, Collider[] results,
        int mask = 0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var count = Physics.OverlapSphereNonAlloc(center, radius, results, mask, queryTriggerInteraction);
        return SearchClosestCollider(count, results, center);
    }

    /// <summary>Triggers count as the physics world's global setting says.</summary>
    public static RaycastHit? SearchClosestRaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int mask = 0)
    {
        var count = Physics.RaycastNonAlloc(origin, direction, results, maxDistance, mask, QueryTriggerInteraction.UseGlobal);
        return SearchClosestRaycastHit(count, results, origin);
    }

    public static T? SearchClosestComponentNonAllocBox<T>(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int mask = 0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        where T : class
    {
        var count = Physics.OverlapBoxNonAlloc(center, halfExtents, results, orientation, mask, queryTriggerInteraction);
        return SearchClosestComponent<T>(count, results, center);
    }

    public static T? SearchClosestComponentNonAllocSphere<T>(Vector3 center, float radius, Collider[] results,
        int mask = 0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        where T : class
    {
        var count = Physics.OverlapSphereNonAlloc(center, radius, results, mask, queryTriggerInteraction);
        return SearchClosestComponent<T>(count, results, center);
    }

    /// <summary>Only hits with a rigid body count, and the component is looked for on the rigid body's object; no height test.</summary>
    public static T? SearchClosestComponentNonAllocRaycast<T>(Vector3 origin, Vector3 direction, RaycastHit[] results,
        float maxDistance, int mask, QueryTriggerInteraction queryTriggerInteraction)
        where T : class
    {
        var count = Physics.RaycastNonAlloc(origin, direction, results, maxDistance, mask, queryTriggerInteraction);
        return SearchClosestComponent<T>(count, results, origin);
    }

    private static PhysicsWorld Physics => EngineContext.Current.GetPhysics();

    // With no entry at or above the centre there is no answer: the nearest of the entries below is not one.
    private static Collider? SearchClosestCollider(int resultsCount, Collider[] results, Vector3 center)
    {
        var nearest = new Nearest<Collider>(center);
        for (var i = 0; i < resultsCount; i++)
        {
            var collider = results[i];
            if (collider.IsAlive())
            {
                nearest.OfferAtOrAbove(collider, collider.Transform.Position);
            }
        }

        return nearest.Closest;
    }

    private static RaycastHit? SearchClosestRaycastHit(int resultsCount, RaycastHit[] results, Vector3 origin)
    {
        var nearest = new Nearest<RaycastHit>(origin);
        for (var i = 0; i < resultsCount; i++)
        {
            var hit = results[i];
            var transform = hit.Transform;
            if (transform.IsAlive())
            {
                nearest.OfferAtOrAbove(hit, transform.Position);
            }
        }

        return nearest.Found ? nearest.Closest : null;
    }

    private static T? SearchClosestComponent<T>(int resultsCount, Collider[] results, Vector3 center)
        where T : class
    {
        var nearest = new Nearest<T>(center);
        for (var i = 0; i < resultsCount; i++)
        {
            var collider = results[i];
            if (collider.IsAlive() && collider.Transform.IsAlive() && collider.GetComponent<T>() is { } component)
            {
                nearest.OfferAtOrAbove(component, collider.Transform.Position);
            }
        }

        return nearest.Closest;
    }

    private static T? SearchClosestComponent<T>(int resultsCount, RaycastHit[] results, Vector3 origin)
        where T : class
    {
        var nearest = new Nearest<T>(origin);
        for (var i = 0; i < resultsCount; i++)
        {
            var hit = results[i];
            var rigidbody = hit.Rigidbody;
            var transform = hit.Transform;
            if (rigidbody.IsAlive() && transform.IsAlive() && rigidbody.GetComponent<T>() is { } component)
            {
                nearest.Offer(component, transform.Position);
            }
        }

        return nearest.Closest;
    }

    /// <summary>Keeps the nearest of the results offered to it, by the distance from the query's centre to the result's object; on a tie the first stays.</summary>
    private struct Nearest<T>
    {
        private readonly Vector3 _from;
        private float _closestDistance;

        public Nearest(Vector3 from) => _from = from;

        public bool Found { get; private set; }

        public T? Closest { get; private set; }

        public void Offer(T result, Vector3 position)
        {
            var distance = Vector3.Distance(_from, position);
            if (!Found || distance < _closestDistance)
            {
                Found = true;
                Closest = result;
                _closestDistance = distance;
            }
        }

        /// <summary>Offers <paramref name="result"/> unless its object is below the centre.</summary>
        public void OfferAtOrAbove(T result, Vector3 position)
        {
            if (!(position.Y < _from.Y))
            {
                Offer(result, position);
            }
        }
    }
}

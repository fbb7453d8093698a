using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform.Engine;

namespace Platform.Physics;

// Swept shapes: a sphere or capsule moved along a direction, reporting what it meets. Like the other queries they
// write into what the caller gives and allocate nothing. A fast projectile sweeps its sphere from where it was last
// frame to where it is now.
public sealed partial class PhysicsWorld
{
    /// <summary>The farthest a sweep with more than one result reaches; an endless one stops here.</summary>
    public const float MaxSweepDistance = 10_000f;

    /// <summary>
    /// The first collider that the capsule whose end spheres of <paramref name="radius"/> are centred on the two points
    /// meets when swept along the direction. Colliders it overlaps at the start are not reported. The hit point is on
    /// the collider's surface.
    /// </summary>
    public bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var capsule = QueryCapsule.Between(point0, point1, radius);
        if (!BeginRay(capsule.Center, direction, maxDistance, out var unit))
        {
            return false;
        }

        SetFilter(layerMask, queryTriggerInteraction);
        var orientation = capsule.Rotation.ToJitter();
        var position = capsule.Center.ToJitter();
        var d = unit.ToJitter();
        var tree = _world.DynamicTree;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastCapsule(capsule.Radius, capsule.HalfLength, orientation, position, d, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            : tree.SweepCastCapsule(capsule.Radius, capsule.HalfLength, orientation, position, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit(pointB.ToNumerics(), SurfaceNormal(normal.ToNumerics(), unit), lambda, shape.Collider);
        return true;
    }

    /// <summary>
    /// Every collider that a sphere swept along the direction meets within <paramref name="maxDistance"/> (at most
    /// <see cref="MaxSweepDistance"/>), nearest first; when there are more than <paramref name="results"/> holds, the
    /// nearest are kept. A collider the sphere overlaps at the start is reported at distance 0, with its normal against
    /// the direction and its point at the sphere's centre. Returns how many were written.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction, sweeper: null);

    /// <summary>
    /// <see cref="SphereCastNonAlloc(Vector3, float, Vector3, RaycastHit[], float, int, QueryTriggerInteraction)"/> for
    /// a body sweeping its own path, whose caller passes over the hits on its own colliders: when no collider but the
    /// body's own could be met (the others in reach are left out by the mask and trigger choice), none is tested and 0
    /// is returned. With any other in reach it is the full sweep, the body's own colliders among the hits as before.
    /// Without a body it is the plain sweep.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance,
        int layerMask, QueryTriggerInteraction queryTriggerInteraction, Rigidbody? sweeper)
    {
        ArgumentNullException.ThrowIfNull(results);
        RequireExtent(radius, nameof(radius));
        if (!BeginRay(origin, direction, maxDistance, out var unit) || results.Length == 0)
        {
            return 0;
        }

        var r = MathF.Max(radius, MinimumQueryExtent);
        var sphere = new SupportPrimitives.Sphere(r);
        SetFilter(layerMask, queryTriggerInteraction);
        return SweepAll(ref sphere, JQuaternion.Identity, origin, new Vector3(r), unit, MathF.Min(maxDistance, MaxSweepDistance), results, sweeper);
    }

    /// <summary>
    /// Every collider that the capsule between the two points meets when swept along the direction, as
    /// <see cref="SphereCastNonAlloc"/> reports them (start overlaps at distance 0 with the point at the capsule's middle).
    /// </summary>
    public int CapsuleCastNonAlloc(Vector3 point0, Vector3 point1, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var capsule = QueryCapsule.Between(point0, point1, radius);
        if (!BeginRay(capsule.Center, direction, maxDistance, out var unit) || results.Length == 0)
        {
            return 0;
        }

        var primitive = new SupportPrimitives.Capsule(capsule.Radius, capsule.HalfLength);
        SetFilter(layerMask, queryTriggerInteraction);
        return SweepAll(ref primitive, capsule.Rotation.ToJitter(), capsule.Center, capsule.Reach, unit,
            MathF.Min(maxDistance, MaxSweepDistance), results);
    }

    /// <summary>
    /// The nearest surface that an upright capsule moving along <paramref name="unitDirection"/> runs into, for a
    /// character's collide-and-slide. Surfaces it only grazes or moves away from are passed over; one it already
    /// overlaps blocks at distance 0 when the move goes deeper into it.
    /// </summary>
    internal bool SweepCharacter(Vector3 center, float radius, float halfLength, Vector3 unitDirection, float distance,
        int layerMask, Transform exclude, out RaycastHit contact)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        contact = default;
        SetFilter(layerMask, QueryTriggerInteraction.Ignore, exclude);
        var primitive = new SupportPrimitives.Capsule(radius, halfLength);
        var reach = new Vector3(radius, halfLength + radius, radius);
        CollectSweepCandidates(center, reach, unitDirection, distance);
        var position = center.ToJitter();
        var sweep = unitDirection.ToJitter();
        var orientation = JQuaternion.Identity;
        var found = false;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (!SweepOne(primitive, orientation, position, sweep, distance, _candidates[i], out var shape, out var pointB, out var normal, out var lambda))
            {
                continue;
            }

            // Overlapping already: the way out of the overlap says which way the surface faces.
            ref var data = ref shape.RigidBody.Data;
            if (lambda == 0f && !NarrowPhase.MprEpa(primitive, shape, orientation, data.Orientation, position, data.Position,
                    out _, out pointB, out normal, out _, EpaThreshold))
            {
                continue;
            }

            var surface = -Vector3.Normalize(normal.ToNumerics());
            if (Vector3.Dot(surface, unitDirection) > -GrazingDot || (found && lambda >= contact.Distance))
            {
                continue;
            }

            contact = new RaycastHit(pointB.ToNumerics(), surface, lambda, shape.Collider);
            found = true;
        }

        _candidates.Clear();
        return found;
    }

    /// <summary>The way out of the deepest overlap of an upright capsule, as a displacement; false when it overlaps nothing.</summary>
    internal bool FindPenetration(Vector3 center, float radius, float halfLength, int layerMask, Transform exclude, out Vector3 push)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        push = Vector3.Zero;
        SetFilter(layerMask, QueryTriggerInteraction.Ignore, exclude);
        var primitive = new SupportPrimitives.Capsule(radius, halfLength);
        var reach = new Vector3(radius, halfLength + radius, radius);
        CollectSweepCandidates(center, reach, Vector3.Zero, 0f);
        var position = center.ToJitter();
        var orientation = JQuaternion.Identity;
        var deepest = 0f;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !Accepts(shape.Collider))
            {
                continue;
            }

            ref var data = ref shape.RigidBody.Data;
            if (NarrowPhase.MprEpa(primitive, shape, orientation, data.Orientation, position, data.Position,
                    out _, out _, out var normal, out var penetration, EpaThreshold) && penetration > deepest)
            {
                deepest = penetration;
                push = -Vector3.Normalize(normal.ToNumerics()) * penetration;
            }
        }

        _candidates.Clear();
        return deepest > 0f;
    }

    /// <summary>A ray for a character's probes: solid colliders only, its own parts passed over.</summary>
    internal bool RaycastCharacter(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Transform exclude, out RaycastHit hit)
        => Raycast(origin, direction, out hit, maxDistance, layerMask, QueryTriggerInteraction.Ignore, exclude);

    // Below this share of the move going into a surface, the move only grazes it.
    private const float GrazingDot = 1e-4f;

    // Overlaps deeper than this are refined by EPA; character overlaps are shallow.
    private const float EpaThreshold = 0.01f;

    private int SweepAll<T>(ref T primitive, in JQuaternion orientation, Vector3 center, Vector3 reach, Vector3 unit, float distance,
        RaycastHit[] results, Rigidbody? sweeper = null)
        where T : struct, ISupportMappable
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var box = SweptBox(center, reach, unit, distance);

        // A body of one shape with nothing else in reach would find only itself, which the caller passes over.
        if (sweeper is { Colliders: [{ Shape: { } own }] } && sweeper.World == this && AloneInTree(own, box))
        {
            return 0;
        }

        CollectCandidates(box);
        if (sweeper is not null && !AcceptsOtherThan(sweeper))
        {
            _candidates.Clear();
            return 0;
        }

        var position = center.ToJitter();
        var sweep = unit.ToJitter();
        var count = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (SweepOne(primitive, orientation, position, sweep, distance, _candidates[i], out var shape, out var pointB, out var normal, out var lambda))
            {
                var hit = lambda > 0f
                    ? new RaycastHit(pointB.ToNumerics(), SurfaceNormal(normal.ToNumerics(), unit), lambda, shape.Collider)
                    : new RaycastHit(center, -unit, 0f, shape.Collider);
                InsertNearestFirst(results, ref count, hit);
            }
        }

        _candidates.Clear();
        return count;
    }

    // Whether some candidate the filter lets through is not on the sweeping body.
    private bool AcceptsOtherThan(Rigidbody sweeper)
    {
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is ColliderShape shape && Accepts(shape.Collider) && shape.Collider.AttachedRigidbody != sweeper)
            {
                return true;
            }
        }

        return false;
    }

    // One candidate of a sweep: false when the filter leaves it out, the shape misses it, or meets it beyond the distance.
    private bool SweepOne<T>(in T primitive, in JQuaternion orientation, in JVector position, in JVector sweep, float distance,
        IDynamicTreeProxy candidate, out ColliderShape shape, out JVector pointB, out JVector normal, out float lambda)
        where T : struct, ISupportMappable
    {
        pointB = default;
        normal = default;
        lambda = 0f;
        if (candidate is not ColliderShape found || !Accepts(found.Collider))
        {
            shape = null!;
            return false;
        }

        shape = found;
        ref var data = ref found.RigidBody.Data;
        return NarrowPhase.Sweep(primitive, found, orientation, data.Orientation, position, data.Position, sweep, JVector.Zero,
                   out _, out pointB, out normal, out lambda)
               && lambda <= distance;
    }

    // The tree's proxies whose boxes meet the box swept from the shape's start to its end.
    private void CollectSweepCandidates(Vector3 center, Vector3 reach, Vector3 unit, float distance)
        => CollectCandidates(SweptBox(center, reach, unit, distance));

    private static JBoundingBox SweptBox(Vector3 center, Vector3 reach, Vector3 unit, float distance)
    {
        var end = center + (unit * distance);
        return new JBoundingBox((Vector3.Min(center, end) - reach).ToJitter(), (Vector3.Max(center, end) + reach).ToJitter());
    }

    private void CollectCandidates(in JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
    }

    /// <summary>A capsule query given by its two end-sphere centres, as Jitter's Y-aligned capsule.</summary>
    private readonly struct QueryCapsule
    {
        private QueryCapsule(Vector3 center, float radius, float halfLength, Quaternion rotation, Vector3 reach)
        {
            Center = center;
            Radius = radius;
            HalfLength = halfLength;
            Rotation = rotation;
            Reach = reach;
        }

        public Vector3 Center { get; }

        public float Radius { get; }

        public float HalfLength { get; }

        public Quaternion Rotation { get; }

        /// <summary>Half the size of the capsule's world box.</summary>
        public Vector3 Reach { get; }

        public static QueryCapsule Between(Vector3 point0, Vector3 point1, float radius)
        {
            RequirePoint(point0, nameof(point0));
            RequirePoint(point1, nameof(point1));
            RequireExtent(radius, nameof(radius));
            var r = MathF.Max(radius, MinimumQueryExtent);
            var axis = point1 - point0;
            var length = axis.Length();
            var rotation = length > MinimumQueryExtent ? FromUp(axis / length) : Quaternion.Identity;
            var reach = (Vector3.Abs(axis) * 0.5f) + new Vector3(r);
            return new QueryCapsule((point0 + point1) * 0.5f, r, length * 0.5f, rotation, reach);
        }
    }
}

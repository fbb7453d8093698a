using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform.Engine;

namespace Platform.Physics;

// Queries. Each writes into what the caller gives and allocates nothing: the filters are delegates made once,
// reading the mask and trigger choice of the query running now (queries run on the main thread, one at a time).
public sealed partial class PhysicsWorld
{
    // A zero-sized query shape becomes this small, so that it still finds what contains it.
    private const float MinimumQueryExtent = 1e-5f;

    private readonly ProxyBuffer _candidates = new();
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private int _queryMask;
    private bool _queryTriggers;
    private Transform? _queryExclude;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. A ray that starts inside a
    /// collider does not report that collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction, null);

    private bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction queryTriggerInteraction, Transform? exclude)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, out var unit))
        {
            return false;
        }

        SetFilter(layerMask, queryTriggerInteraction, exclude);
        var o = origin.ToJitter();
        var d = unit.ToJitter();
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!NearestRayHit(o, d, limit, out var shape, out var normal, out var lambda) || lambda > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit(origin + (unit * lambda), Vector3.Normalize(normal.ToNumerics()), lambda, shape.Collider);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Where the ray meets <paramref name="collider"/> alone, within <paramref name="maxDistance"/>, whatever its layer
    /// or trigger flag: false when it misses, or when the collider is not in this world. A ray that starts inside the
    /// collider does not report it.
    /// </summary>
    public bool Raycast(Collider collider, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(collider);
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, out var unit) || !ReferenceEquals(collider.World, this) || collider.Shape is not { } shape)
        {
            return false;
        }

        var o = origin.ToJitter();
        var d = unit.ToJitter();
        if (!shape.RayCast(o, d, out var normal, out var lambda) || lambda > maxDistance || normal.LengthSquared() == 0f)
        {
            return false;
        }

        hit = new RaycastHit(origin + (unit * lambda), Vector3.Normalize(normal.ToNumerics()), lambda, collider);
        return true;
    }

    /// <summary>
    /// Every collider along the ray within <paramref name="maxDistance"/>, nearest first. When there are more than
    /// <paramref name="results"/> holds, the nearest ones are kept. Returns how many were written.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!BeginRay(origin, direction, maxDistance, out var unit) || results.Length == 0)
        {
            return 0;
        }

        SetFilter(layerMask, queryTriggerInteraction);
        var o = origin.ToJitter();
        var d = unit.ToJitter();
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, o, d);
        var count = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !Accepts(shape.Collider))
            {
                continue;
            }

            var box = shape.WorldBoundingBox;
            if (!box.RayIntersect(o, d, out var enter) || enter > maxDistance
                || !shape.RayCast(o, d, out var normal, out var lambda)
                || lambda > maxDistance || normal.LengthSquared() == 0f)
            {
                continue;
            }

            InsertNearestFirst(results, ref count, new RaycastHit(origin + (unit * lambda), Vector3.Normalize(normal.ToNumerics()), lambda, shape.Collider));
        }

        _candidates.Clear();
        return count;
    }

    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The first collider that a sphere of <paramref name="radius"/> meets when swept along the ray. Colliders it
    /// overlaps at the start are not reported. The hit point is on the collider's surface.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        RequireExtent(radius, nameof(radius));
        if (!BeginRay(origin, direction, maxDistance, out var unit))
        {
            return false;
        }

        SetFilter(layerMask, queryTriggerInteraction);
        var o = origin.ToJitter();
        var d = unit.ToJitter();
        var r = MathF.Max(radius, MinimumQueryExtent);
        var tree = _world.DynamicTree;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(r, o, d, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            : tree.SweepCastSphere(r, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit(pointB.ToNumerics(), SurfaceNormal(normal.ToNumerics(), unit), lambda, shape.Collider);
        return true;
    }

    /// <summary>The colliders that touch the sphere; at most <paramref name="results"/>' length, in no particular order.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        RequirePoint(center, nameof(center));
        RequireExtent(radius, nameof(radius));
        var r = MathF.Max(radius, MinimumQueryExtent);
        var sphere = new SupportPrimitives.Sphere(r);
        var c = center.ToJitter();
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        return Overlap(ref sphere, JQuaternion.Identity, c, box, results, layerMask, queryTriggerInteraction);
    }

    /// <summary>The colliders that touch the box; at most <paramref name="results"/>' length, in no particular order.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        RequirePoint(center, nameof(center));
        RequireExtent(halfExtents.X, nameof(halfExtents));
        RequireExtent(halfExtents.Y, nameof(halfExtents));
        RequireExtent(halfExtents.Z, nameof(halfExtents));
        var rotation = RequireRotation(orientation, nameof(orientation));
        var half = Vector3.Max(halfExtents, new Vector3(MinimumQueryExtent));
        var primitive = new SupportPrimitives.Box(half.ToJitter());
        var reach = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0f, 0f), rotation))
            + Vector3.Abs(Vector3.Transform(new Vector3(0f, half.Y, 0f), rotation))
            + Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, half.Z), rotation));
        var box = new JBoundingBox((center - reach).ToJitter(), (center + reach).ToJitter());
        return Overlap(ref primitive, rotation.ToJitter(), center.ToJitter(), box, results, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// The colliders that touch the capsule whose end spheres of <paramref name="radius"/> are centred on the two
    /// points; at most <paramref name="results"/>' length, in no particular order.
    /// </summary>
    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        RequirePoint(point0, nameof(point0));
        RequirePoint(point1, nameof(point1));
        RequireExtent(radius, nameof(radius));
        var r = MathF.Max(radius, MinimumQueryExtent);
        var axis = point1 - point0;
        var length = axis.Length();
        var rotation = length > MinimumQueryExtent ? FromUp(axis / length) : Quaternion.Identity;
        var primitive = new SupportPrimitives.Capsule(r, length * 0.5f);
        var box = new JBoundingBox((Vector3.Min(point0, point1) - new Vector3(r)).ToJitter(), (Vector3.Max(point0, point1) + new Vector3(r)).ToJitter());
        return Overlap(ref primitive, rotation.ToJitter(), ((point0 + point1) * 0.5f).ToJitter(), box, results, layerMask, queryTriggerInteraction);
    }

    private int Overlap<T>(ref T primitive, in JQuaternion orientation, in JVector position, in JBoundingBox box, Collider[] results,
        int layerMask, QueryTriggerInteraction queryTriggerInteraction)
        where T : struct, ISupportMappable
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (results.Length == 0)
        {
            return 0;
        }

        SetFilter(layerMask, queryTriggerInteraction);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
        var count = 0;
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !Accepts(shape.Collider))
            {
                continue;
            }

            var bounds = shape.WorldBoundingBox;
            if (JBoundingBox.Disjoint(bounds, box))
            {
                continue;
            }

            ref var data = ref shape.RigidBody.Data;
            if (NarrowPhase.Overlap(primitive, shape, orientation, data.Orientation, position, data.Position))
            {
                results[count++] = shape.Collider;
            }
        }

        _candidates.Clear();
        return count;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        RequirePoint(origin, nameof(origin));
        if (!JitterMath.IsFinite(direction))
        {
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "A query direction must be finite.");
        }

        if (!(maxDistance >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A query distance must be zero or more.");
        }

        // A ray with no direction, or no length, meets nothing.
        var length = direction.Length();
        unit = length > 0f ? direction / length : Vector3.Zero;
        return length > 0f && maxDistance > 0f;
    }

    // Insertion keeps the buffer sorted; a full buffer drops its farthest hit.
    private static void InsertNearestFirst(RaycastHit[] results, ref int count, in RaycastHit hit)
    {
        if (count == results.Length && hit.Distance >= results[count - 1].Distance)
        {
            return;
        }

        var slot = count < results.Length ? count++ : count - 1;
        while (slot > 0 && results[slot - 1].Distance > hit.Distance)
        {
            results[slot] = results[slot - 1];
            slot--;
        }

        results[slot] = hit;
    }

    /// <param name="exclude">Colliders on this transform or below it are passed over (a character's own parts).</param>
    private void SetFilter(int layerMask, QueryTriggerInteraction queryTriggerInteraction, Transform? exclude = null)
    {
        _queryExclude = exclude;
        _queryMask = layerMask;
        _queryTriggers = queryTriggerInteraction switch
        {
            QueryTriggerInteraction.UseGlobal => QueriesHitTriggers,
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => throw new ArgumentOutOfRangeException(nameof(queryTriggerInteraction), queryTriggerInteraction, "Unknown trigger interaction."),
        };
    }

    private bool Accepts(Collider collider)
        => (_queryMask & (1 << collider.GameObject.Layer)) != 0 && (_queryTriggers || !collider.IsTrigger)
           && (_queryExclude is null || !collider.Transform.IsChildOf(_queryExclude));

    private bool AcceptsProxy(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape.Collider);

    // A sweep that starts overlapping reports zero; such hits are left out.
    private bool AcceptsSweepHit(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private static Vector3 SurfaceNormal(Vector3 normal, Vector3 sweepDirection)
    {
        if (normal.LengthSquared() == 0f)
        {
            return -sweepDirection;
        }

        // Out of the surface, towards the caster.
        normal = Vector3.Normalize(normal);
        return Vector3.Dot(normal, sweepDirection) > 0f ? -normal : normal;
    }

    private static Quaternion FromUp(Vector3 direction)
    {
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private static void RequirePoint(Vector3 point, string name)
    {
        if (!JitterMath.IsFinite(point))
        {
            throw new ArgumentOutOfRangeException(name, point, "A query position must be finite.");
        }
    }

    private static void RequireExtent(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "A query size must be zero or a positive finite number.");
        }
    }

    private static Quaternion RequireRotation(Quaternion rotation, string name)
    {
        var length = rotation.Length();
        if (!JitterMath.IsFinite(rotation) || length < 1e-6f)
        {
            throw new ArgumentOutOfRangeException(name, rotation, "An orientation must be a finite, non-zero quaternion.");
        }

        return Quaternion.Normalize(rotation);
    }
}

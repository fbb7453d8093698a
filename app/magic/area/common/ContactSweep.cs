using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace App.Magics.Entities;

/// <summary>Hears of what a swept sphere passed through.</summary>
public interface IContactSweepReceiver
{
    void OnSwept(Collider collider);
}

/// <summary>
/// Sweeps a small trigger body's sphere over the path of its last physics step, so a fast throw or bullet cannot jump
/// over a thin floor or wall between two steps; a collider found by both the sweep and the trigger is reported once.
/// The buffers are made once: a sweep allocates nothing.
/// </summary>
public sealed class ContactSweep
{
    private const int SweepCapacity = 8;
    private const int RecentCapacity = 6;

    private readonly RaycastHit[] _hits = new RaycastHit[SweepCapacity];
    private readonly Collider[] _touching = new Collider[SweepCapacity];
    private readonly int[] _recent = new int[RecentCapacity];
    private int _recentNext;
    private Vector3 _lastPosition;
    private bool _hasLast;

    /// <summary>As new: no start and nothing reported, for an object used again.</summary>
    public void Clear()
    {
        Array.Clear(_hits);
        Array.Clear(_touching);
        Array.Clear(_recent);
        _recentNext = 0;
        _lastPosition = Vector3.Zero;
        _hasLast = false;
    }

    /// <summary>The next sweep starts here.</summary>
    public void Restart(Vector3 position)
    {
        _lastPosition = position;
        _hasLast = true;
    }

    /// <summary>Sweeps from the last position to <paramref name="position"/>, reporting what it meets in the mask (not its own body).</summary>
    public void SweepTo(PhysicsWorld physics, Vector3 position, float radius, int layerMask, Rigidbody? ownBody, IContactSweepReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(receiver);
        if (!_hasLast)
        {
            Restart(position);
            return;
        }

        var path = position - _lastPosition;
        var distance = path.Length();
        if (distance > 1e-4f && !physics.IsDisposed)
        {
            var count = physics.SphereCastNonAlloc(_lastPosition, radius, path / distance, _hits, distance, layerMask, QueryTriggerInteraction.Collide);
            for (var i = 0; i < count; i++)
            {
                var collider = _hits[i].Collider;
                if (_hits[i].Distance > 0f && collider.IsAlive() && (ownBody is null || collider.AttachedRigidbody != ownBody))
                {
                    Report(collider, receiver);
                }
            }

            Array.Clear(_hits, 0, count);
        }

        _lastPosition = position;
    }

    /// <summary>Reports what a sphere at <paramref name="position"/> touches (solid colliders in the mask, not its own body).</summary>
    public void TouchAt(PhysicsWorld physics, Vector3 position, float radius, int layerMask, Rigidbody? ownBody, IContactSweepReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(receiver);
        if (physics.IsDisposed)
        {
            return;
        }

        var count = physics.OverlapSphereNonAlloc(position, radius, _touching, layerMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var collider = _touching[i];
            if (collider.IsAlive() && (ownBody is null || collider.AttachedRigidbody != ownBody))
            {
                Report(collider, receiver);
            }
        }

        Array.Clear(_touching, 0, count);
    }

    /// <summary>Reports a collider unless it was one of the last few reported.</summary>
    public void Report(Collider collider, IContactSweepReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(receiver);
        var id = collider.InstanceId;
        for (var i = 0; i < _recent.Length; i++)
        {
            if (_recent[i] == id)
            {
                return;
            }
        }

        _recent[_recentNext] = id;
        _recentNext = (_recentNext + 1) % _recent.Length;
        receiver.OnSwept(collider);
    }

    /// <summary>The world radius of a sphere collider, or <paramref name="fallback"/> scaled, for other shapes.</summary>
    public static float RadiusOf(Collider? collider, Transform transform, float fallback = 0.1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var scale = transform.LossyScale;
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return collider is SphereCollider sphere ? sphere.Radius * largest : fallback * largest;
    }
}

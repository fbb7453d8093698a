using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>One contact point of a collision, seen from the collider that receives the callback.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal)
    {
        Point = point;
        Normal = normal;
    }

    /// <summary>The contact in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
}

/// <summary>
/// A collision as one of its two colliders sees it. The physics world reuses one instance for every callback,
/// so it is only valid during the call.
/// </summary>
public sealed class Collision
{
    public const int MaxContacts = 4;

    private ContactPoints _contacts;

    internal Collision()
    {
    }

    /// <summary>The collider that was hit (the other one).</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider whose object receives the callback.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other rigid body's transform when there is one, otherwise the other collider's.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    public GameObject GameObject => Collider.GameObject;

    /// <summary>Up to <see cref="MaxContacts"/>; none on exit.</summary>
    public int ContactCount { get; private set; }

    /// <summary>This body's velocity minus the other's, as they were before the step.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>The total impulse the contacts applied to this collider's body in the step.</summary>
    public Vector3 Impulse { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contacts.");
        }

        return _contacts[index];
    }

    internal void Set(Collider self, Collider other, Rigidbody? otherBody, in ContactSummary summary, bool flip)
    {
        ThisCollider = self;
        Collider = other;
        Rigidbody = otherBody;
        ContactCount = summary.Count;
        var sign = flip ? -1f : 1f;
        for (var i = 0; i < summary.Count; i++)
        {
            _contacts[i] = new ContactPoint(summary.Points[i], summary.Normal * sign);
        }

        Impulse = summary.Normal * (summary.NormalImpulse * sign);
        RelativeVelocity = summary.RelativeVelocity * sign;
    }

    [InlineArray(MaxContacts)]
    private struct ContactPoints
    {
        private ContactPoint _element;
    }
}

/// <summary>
/// The contact of a pair as the physics step left it. <see cref="Normal"/> and <see cref="RelativeVelocity"/>
/// are from the second collider's side: the normal points from the first towards the second.
/// </summary>
internal struct ContactSummary
{
    public int Count;
    public PointBuffer Points;
    public Vector3 Normal;
    public float NormalImpulse;
    public Vector3 RelativeVelocity;

    [InlineArray(Collision.MaxContacts)]
    public struct PointBuffer
    {
        private Vector3 _element;
    }
}

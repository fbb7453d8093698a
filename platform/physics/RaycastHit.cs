using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>What a ray or a swept shape struck. A default value (no hit) has no collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>Where the surface was struck, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>From the query's origin along its direction to the hit.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The rigid body's transform when there is one, otherwise the collider's.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider?.Transform!;

    public override string ToString() => Collider is null ? "no hit" : $"{Collider.Name} at {Point} ({Distance:F3})";
}

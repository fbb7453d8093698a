using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Particles;

/// <summary>One particle meeting one collider during a simulation step, in world space.</summary>
public readonly struct ParticleCollisionEvent
{
    public ParticleCollisionEvent(Vector3 intersection, Vector3 normal, Vector3 velocity, Collider collider)
    {
        Intersection = intersection;
        Normal = normal;
        Velocity = velocity;
        Collider = collider;
    }

    /// <summary>Where the particle met the surface.</summary>
    public Vector3 Intersection { get; }

    /// <summary>The surface's normal there, out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>The particle's velocity as it arrived.</summary>
    public Vector3 Velocity { get; }

    public Collider Collider { get; }

    /// <summary>Whether the meeting was with one of <paramref name="other"/>'s own colliders.</summary>
    public bool IsWith(GameObject other) => Collider is { } c && ReferenceEquals(c.GameObject, other);

    /// <summary>The object of the collider met: the object that collision messages name.</summary>
    public GameObject GameObject => Collider.GameObject;
}

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// A collider's shape on its Jitter body: the primitive, placed in the body's frame by a rotation and an offset,
/// and a way back to the collider for filters and queries.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, in JVector translation, in JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
        Primitive = primitive;
    }

    public Collider Collider { get; }

    public RigidBodyShape Primitive { get; }

    // The placement is a pure rotation, so the ray goes into the primitive's frame by the transpose and the
    // primitive's own exact ray test is used instead of the general support-map one.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var rotation = Transformation;
        var offset = origin - Translation;
        JVector.TransposedTransform(offset, rotation, out var localOrigin);
        JVector.TransposedTransform(direction, rotation, out var localDirection);
        var hit = Primitive.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda);
        JVector.Transform(localNormal, rotation, out normal);
        return hit;
    }
}

/// <summary>
/// A shape a collider keeps while it is out of the world, with the scale and geometry it was made for; one made ahead of
/// the collider's first use is <see cref="Prepared"/>. A trigger's older size may have <see cref="Lent"/> its shape to
/// the last one: taken again, it is that shape remade at this size.
/// </summary>
internal readonly record struct KeptShape(ColliderShape? Shape, System.Numerics.Vector3 Scale, int Version, bool Prepared = false, bool Lent = false);

using System.Numerics;

namespace Platform.Physics;

/// <summary>Where a collider's shape lies in the world, measured from its transform and sizes as they stand now.</summary>
public static class ColliderGeometry
{
    /// <summary>
    /// The point of the collider nearest to <paramref name="point"/>: the point itself when it lies inside. A box is
    /// measured in its object's space, so a scaled or turned box is exact.
    /// </summary>
    public static Vector3 ClosestPoint(this Collider collider, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var t = collider.Transform;
        switch (collider)
        {
            case BoxCollider box:
            {
                var local = t.InverseTransformPoint(point);
                var half = Vector3.Abs(box.Size) * 0.5f;
                var clamped = Vector3.Clamp(local, box.Center - half, box.Center + half);
                return clamped == local ? point : t.TransformPoint(clamped);
            }

            case SphereCollider sphere:
            {
                var s = Vector3.Abs(t.LossyScale);
                return TowardBall(point, t.TransformPoint(sphere.Center), sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
            }

            case CapsuleCollider capsule:
            {
                var (a, b, radius) = Segment(capsule);
                return TowardBall(point, ClosestOnSegment(point, a, b), radius);
            }

            default:
                return t.TransformPoint(collider.Center);
        }
    }

    /// <summary>The middle of the collider's bounding box in the world.</summary>
    public static Vector3 BoundsCenter(this Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return collider.Transform.TransformPoint(collider.Center);
    }

    private static Vector3 TowardBall(Vector3 point, Vector3 centre, float radius)
    {
        var away = point - centre;
        var distance = away.Length();
        return distance <= radius ? point : centre + (away * (radius / distance));
    }

    private static (Vector3 A, Vector3 B, float Radius) Segment(CapsuleCollider capsule)
    {
        var t = capsule.Transform;
        var s = Vector3.Abs(t.LossyScale);
        var (axis, axisScale, radiusScale) = capsule.Direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, s.Z, MathF.Max(s.X, s.Y)),
            _ => (Vector3.UnitY, s.Y, MathF.Max(s.X, s.Z)),
        };
        var radius = capsule.Radius * radiusScale;
        var half = MathF.Max(0f, (capsule.Height * axisScale * 0.5f) - radius);
        var centre = t.TransformPoint(capsule.Center);
        var along = Vector3.Normalize(Vector3.Transform(axis, t.Rotation)) * half;
        return (centre - along, centre + along, radius);
    }

    private static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return a;
        }

        var u = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * u);
    }
}

using System.Numerics;

namespace Platform.Animation;

internal static class Rotations
{
    /// <summary>The shortest turn that takes the direction of <paramref name="from"/> to that of <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = from.LengthSquared();
        var b = to.LengthSquared();
        if (a < 1e-12f || b < 1e-12f)
        {
            return Quaternion.Identity;
        }

        from /= MathF.Sqrt(a);
        to /= MathF.Sqrt(b);
        var dot = Vector3.Dot(from, to);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            // Half a turn about any axis across the direction.
            return Quaternion.CreateFromAxisAngle(Across(from), MathF.PI);
        }

        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    /// <summary>A unit direction at right angles to <paramref name="direction"/>.</summary>
    public static Vector3 Across(Vector3 direction)
    {
        var other = MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(direction, other));
    }
}

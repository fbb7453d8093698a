using System.Numerics;
using Platform.Engine;

namespace App.Players.MoveSystems;

/// <summary>
/// Headings on the ground plane in the player's terms: degrees clockwise seen from above, 0 looking along the world's
/// forward (−Z); a stick or move vector has x to the right and z ahead.
/// </summary>
public static class PlayerYaw
{
    /// <summary>The heading the transform looks along, flattened to the ground.</summary>
    public static float Of(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var forward = transform.Forward;
        if ((forward.X * forward.X) + (forward.Z * forward.Z) < 1e-8f)
        {
            // Looking straight up or down: the top of the head points where the face would.
            forward = forward.Y > 0f ? -transform.Up : transform.Up;
        }

        return MathF.Atan2(forward.X, -forward.Z) * (180f / MathF.PI);
    }

    /// <summary>A vector of the player's terms (x right, z ahead, y up) in world space when facing <paramref name="yawDegrees"/>.</summary>
    public static Vector3 Rotate(Vector3 local, float yawDegrees)
    {
        var (sin, cos) = MathF.SinCos(yawDegrees * (MathF.PI / 180f));
        return new Vector3((local.X * cos) + (local.Z * sin), local.Y, (local.X * sin) - (local.Z * cos));
    }

    /// <summary>Turns <paramref name="transform"/> about the world's vertical through <paramref name="pivot"/>; positive turns right.</summary>
    public static void TurnAround(Transform transform, Vector3 pivot, float degrees)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (degrees != 0f)
        {
            transform.RotateAround(pivot, Vector3.UnitY, -degrees);
        }
    }
}

using System.Numerics;
using App.Magics;

namespace App.Players.Avatars;

/// <summary>The launch of a thrown magic from a muzzle: its velocity and its spin.</summary>
public interface IThrowVelocityCalculator
{
    Vector3 CalculateVelocity(MagicMuzzle magicMuzzle);

    Vector3 CalculateAngularVelocity(MagicMuzzle magicMuzzle);
}

/// <summary>
/// A caster without a hand to swing (enemies, set pieces): it lobs along the muzzle's emit direction, tilted up so the
/// throw carries, at a fixed speed.
/// </summary>
public sealed class NPCThrowVelocityCalculator : IThrowVelocityCalculator
{
    public const float LaunchSpeed = 7f;

    /// <summary>How far the lob is tilted up, in radians.</summary>
    public const float LaunchElevation = 0.35f;

    public Vector3 CalculateVelocity(MagicMuzzle magicMuzzle)
    {
        ArgumentNullException.ThrowIfNull(magicMuzzle);
        var from = magicMuzzle.EmitByTransform;
        var forward = from.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return forward * LaunchSpeed;
        }

        flat = Vector3.Normalize(flat);
        return ((flat * MathF.Cos(LaunchElevation)) + (Vector3.UnitY * MathF.Sin(LaunchElevation))) * LaunchSpeed;
    }

    public Vector3 CalculateAngularVelocity(MagicMuzzle magicMuzzle) => Vector3.Zero;
}

using System.Numerics;
using App.Magics;
using Platform.Engine;
using Platform.Physics;

namespace App.Players.Avatars;

/// <summary>
/// The launch of whatever is thrown: velocity (m/s) and angular velocity (rad/s), world space. A magic leaves from a
/// muzzle; a released object takes the avatar's own velocity as its adjustment.
/// </summary>
public interface IThrowVelocityCalculator
{
    Vector3 CalculateVelocity(MagicMuzzle magicMuzzle);

    Vector3 CalculateAngularVelocity(MagicMuzzle magicMuzzle);

    Vector3 CalculateVelocity(Vector3 adjustVelocity);

    Vector3 CalculateAngularVelocity(Vector3 adjustVelocity);
}

/// <summary>
/// Enemies and scripted emitters: lobs at the target, or with none (or one destroyed) at a fixed spot 10 m along x and
/// 10 m along z from the muzzle, at a random angle of 45° to 50°.
/// </summary>
/// <remarks>
/// The fixed spot alone would send every enemy's bottle to the same world diagonal whoever it fights, so a set target
/// is where the lob lands.
/// </remarks>
public sealed class NPCThrowVelocityCalculator : IThrowVelocityCalculator
{
    public const float MIN_THROW_ANGLE = 45f;
    public const float MAX_THROW_ANGLE = 50f;

    private static readonly Vector3 FixedSpot = new(10f, 0f, 10f);

    private readonly Random _random;

    // The game's seeded source: the angle decides where a lob lands, so it must repeat with the run.
    public NPCThrowVelocityCalculator()
        : this(EngineContext.Random)
    {
    }

    public NPCThrowVelocityCalculator(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        _random = random;
    }

    /// <summary>Where the lob lands, read at each throw.</summary>
    public Transform? TargetTransform { get; private set; }

    public void SetTargetTransform(Transform target) => TargetTransform = target;

    /// <summary>The speed along the lob that lands at <paramref name="end"/> under gravity <paramref name="gravityY"/>; zero when no speed reaches it.</summary>
    public static Vector3 CalculateThrowVelocity(Vector3 start, Vector3 end, float angle, float gravityY)
    {
        var d = MathF.Sqrt(((end.X - start.X) * (end.X - start.X)) + ((end.Z - start.Z) * (end.Z - start.Z)));
        var theta = angle * 3.1415927f / 180f;
        var cos = MathF.Cos(theta);
        var tan = MathF.Tan(theta);
        var squared = d * d * gravityY / (cos * cos * -2f * (start.Y - end.Y + (d * tan)));
        var s = MathF.Sqrt(squared);
        if (float.IsNaN(s) || float.IsInfinity(s))
        {
            return Vector3.Zero;
        }

        var direction = new Vector3(end.X - start.X, d * tan, end.Z - start.Z);
        return direction.LengthSquared() > 0f ? s * Vector3.Normalize(direction) : Vector3.Zero;
    }

    public static Vector3 CalculateThrowVelocity(Vector3 start, Vector3 end, float angle)
        => CalculateThrowVelocity(start, end, angle, EngineContext.Current.GetPhysics().Gravity.Y);

    public Vector3 CalculateVelocity(MagicMuzzle magicMuzzle)
    {
        ArgumentNullException.ThrowIfNull(magicMuzzle);
        var start = magicMuzzle.Transform.Position;
        var end = TargetTransform.IsAlive() ? TargetTransform.Position : start + FixedSpot;
        var angle = MIN_THROW_ANGLE + ((float)_random.NextDouble() * (MAX_THROW_ANGLE - MIN_THROW_ANGLE));
        return CalculateThrowVelocity(start, end, angle, magicMuzzle.Engine.GetPhysics().Gravity.Y);
    }

    public Vector3 CalculateAngularVelocity(MagicMuzzle magicMuzzle)
    {
        ArgumentNullException.ThrowIfNull(magicMuzzle);
        return magicMuzzle.Transform.Up;
    }

    public Vector3 CalculateVelocity(Vector3 adjustVelocity) => adjustVelocity;

    public Vector3 CalculateAngularVelocity(Vector3 adjustVelocity) => adjustVelocity;
}

using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// A character's body: an upright capsule moved by collide-and-slide against the solid colliders of the layers its
/// object's layer collides with. It climbs steps up to <see cref="StepOffset"/>, stands on ground no steeper than
/// <see cref="SlopeLimit"/> and slides down steeper ground, and keeps <see cref="SkinWidth"/> between itself and what
/// it touches. It is not a collider: rays and other bodies do not meet it, and colliders on its own object or below it
/// are passed over. While it is disabled it does not move, so switching it off, setting the transform and switching it
/// on again places the body anywhere.
/// </summary>
public sealed partial class CharacterController : Behaviour
{
    private float _height = 2f;
    private float _radius = 0.5f;
    private Vector3 _center;
    private float _stepOffset = 0.3f;
    private float _slopeLimit = 45f;
    private float _skinWidth = 0.08f;
    private float _minGroundUp = MathF.Cos(45f * MathUtil.Deg2Rad);
    private Vector3 _fallVelocity;

    /// <summary>The capsule's length end to end, caps included; never less than its width.</summary>
    public float Height
    {
        get => _height;
        set => _height = RequireSize(value, nameof(Height));
    }

    public float Radius
    {
        get => _radius;
        set => _radius = RequireSize(value, nameof(Radius));
    }

    /// <summary>The capsule's centre from the object's position, along the world axes (the capsule never tilts or scales).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Center), value, "CharacterController.Center must be finite.");
            }

            _center = value;
        }
    }

    /// <summary>The highest step climbed while walking on the ground, in metres.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = RequireSize(value, nameof(StepOffset));
    }

    /// <summary>The steepest ground, in degrees from level, that the character stands on.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            if (!(value >= 0f && value <= 90f))
            {
                throw new ArgumentOutOfRangeException(nameof(SlopeLimit), value, "CharacterController.SlopeLimit is an angle from 0 to 90 degrees.");
            }

            _slopeLimit = value;
            _minGroundUp = MathF.Cos(value * MathUtil.Deg2Rad);
        }
    }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = RequireSize(value, nameof(SkinWidth));
    }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Whether the last move ended on ground the character can stand on.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>
    /// Walks at <paramref name="speed"/> metres per second over this frame's time, falling under the physics world's
    /// gravity while in the air; the vertical part of the speed is ignored. Returns whether it ended on the ground.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!JitterMath.IsFinite(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A character's speed must be finite.");
        }

        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var dt = Time.DeltaTime;
        _fallVelocity = (IsGrounded ? Vector3.Zero : _fallVelocity) + (Engine.GetPhysics().Gravity * dt);
        Move((new Vector3(speed.X, 0f, speed.Z) + _fallVelocity) * dt);
        return IsGrounded;
    }

    private static float RequireSize(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"CharacterController.{name} must be zero or a positive finite number.");
        }

        return value;
    }
}

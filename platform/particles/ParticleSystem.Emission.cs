using System.Numerics;

namespace Platform.Particles;

// Making one particle: where the shape puts it, which way it leaves, and what it starts with.
public sealed partial class ParticleSystem
{
    // A particle born late in a long step still lives at least this long, so it is drawn once.
    private const float MinimumLifeLeft = 1e-4f;

    private static readonly Vector3 ShapeForward = -Vector3.UnitZ;

    /// <summary>
    /// Adds one particle from the shape placed at <paramref name="origin"/> (world space), as if born
    /// <paramref name="age"/> seconds ago; false when the pool is full.
    /// </summary>
    private bool Spawn(Vector3 origin, Vector3 emitterPosition, Quaternion rotation, float age)
    {
        EnsureSeeded();
        var index = TryAdd();
        if (index < 0)
        {
            return false;
        }

        ref readonly var plan = ref Plan;
        SampleShape(plan, out var offset, out var direction);
        var lifetime = plan.StartLifetime.At(_random.Next());
        var speed = plan.StartSpeed.At(_random.Next());
        var local = plan.Local;
        Vector3 position;
        Vector3 velocity;
        if (local)
        {
            position = Vector3.Transform(origin - emitterPosition, Quaternion.Inverse(rotation)) + plan.ShapePosition + offset;
            velocity = direction * speed;
        }
        else
        {
            position = origin + Vector3.Transform(plan.ShapePosition + offset, rotation);
            velocity = Vector3.Transform(direction, rotation) * speed;
        }

        ref var p = ref _particles[index];
        p.Position = position + (velocity * age);
        p.Velocity = velocity;
        p.StartLifetime = lifetime > MinimumLifeLeft ? lifetime : MinimumLifeLeft;
        p.RemainingLifetime = MathF.Max(p.StartLifetime - age, MinimumLifeLeft);
        p.StartSize = plan.StartSize.At(_random.Next());
        p.Rotation = plan.StartRotation.At(_random.Next());
        p.StartColor = plan.StartColor.At(_random.Next());
        if (_positionSumKept)
        {
            _positionSum += p.Position;
        }

        if (_birthSubEmitterCount > 0)
        {
            EmitBirth(ToWorld(p.Position, local, emitterPosition, rotation));
        }

        return true;
    }

    /// <summary>A start point in the object's space (rotation only) and the unit direction to leave it by.</summary>
    private void SampleShape(in StepPlan plan, out Vector3 offset, out Vector3 direction)
    {
        switch (plan.Shape)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
                direction = RandomDirection();
                if (plan.Shape == ParticleShapeType.Hemisphere && direction.Z > 0f)
                {
                    direction.Z = -direction.Z;
                }

                offset = direction * (plan.ShapeRadius * RadialFraction(plan.ShapeThickness, 3));
                break;
            case ParticleShapeType.Cone:
                SampleCone(plan, out offset, out direction);
                break;
            case ParticleShapeType.Box:
                var size = plan.BoxSize;
                offset = new Vector3(size.X * (_random.Next() - 0.5f), size.Y * (_random.Next() - 0.5f), size.Z * (_random.Next() - 0.5f));
                direction = ShapeForward;
                break;
            case ParticleShapeType.Edge:
                offset = new Vector3(plan.ShapeRadius * _random.NextSigned(), 0f, 0f);
                direction = ShapeForward;
                break;
            default:
                offset = Vector3.Zero;
                direction = ShapeForward;
                break;
        }
    }

    // From a disc across the forward axis; a particle further out leans further out, up to the cone's angle.
    private void SampleCone(in StepPlan plan, out Vector3 offset, out Vector3 direction)
    {
        var azimuth = _random.Next() * MathF.Tau;
        var (sin, cos) = MathF.SinCos(azimuth);
        var spread = plan.ShapeAngle * (MathF.PI / 180f);
        float tilt;
        if (plan.ShapeRadius > 0f)
        {
            var fraction = RadialFraction(plan.ShapeThickness, 2);
            offset = new Vector3(cos, sin, 0f) * (plan.ShapeRadius * fraction);
            tilt = spread * fraction;
        }
        else
        {
            offset = Vector3.Zero;
            tilt = spread * MathF.Sqrt(_random.Next());
        }

        var (sinTilt, cosTilt) = MathF.SinCos(tilt);
        direction = new Vector3(sinTilt * cos, sinTilt * sin, -cosTilt);
    }

    /// <summary>How far out, as a share of the radius, a uniform point of a shell of that thickness lies, in 2 or 3 dimensions.</summary>
    private float RadialFraction(float thickness, int dimensions)
    {
        var inner = 1f - Math.Clamp(thickness, 0f, 1f);
        var u = _random.Next();
        if (dimensions == 2)
        {
            return MathF.Sqrt((inner * inner) + ((1f - (inner * inner)) * u));
        }

        var cube = inner * inner * inner;
        return MathF.Cbrt(cube + ((1f - cube) * u));
    }

    private Vector3 RandomDirection()
    {
        var z = _random.NextSigned();
        var (sin, cos) = MathF.SinCos(_random.Next() * MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * cos, r * sin, z);
    }
}

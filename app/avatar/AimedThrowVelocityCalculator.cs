using System.Numerics;
using App.Magics;
using App.Systems;
using Platform.Engine;
using Platform.Physics;

namespace App.Players.Avatars;

/// <summary>
/// The desktop headset's throw of a thrown magic: the hand throws at the point the view aims at (the crosshair at the
/// screen centre), or at the floor under the end of the aim when that lies beyond the maximum range, on an arc that
/// lands there: longer throws fly longer and higher. It tumbles end over end about the view's right axis.
/// </summary>
public sealed class AimedThrowVelocityCalculator : IThrowVelocityCalculator
{
    /// <summary>The farthest point a throw is aimed at, metres.</summary>
    public const float DefaultMaxRange = 14f;

    /// <summary>A throw lands at least this far out (level distance from the hand), so it never drops at the thrower's feet.</summary>
    public const float MinRange = 1.5f;

    /// <summary>Flight time of a throw: this much, plus <see cref="FlightSecondsPerMetre"/> for every metre of level distance.</summary>
    public const float BaseFlightSeconds = 0.55f;

    public const float FlightSecondsPerMetre = 0.055f;

    /// <summary>Spin of the tumble, radians a second.</summary>
    public const float SpinSpeed = 9f;

    /// <summary>How far below an aim in the air the floor is looked for, metres.</summary>
    private const float FloorProbeDepth = 30f;

    private readonly Transform _cameraTransform;
    private readonly PhysicsWorld _physics;
    private readonly float _maxRange;
    private readonly int _aimLayerMask;

    /// <param name="cameraTransform">The view the throw aims along.</param>
    /// <param name="physics">The world the aim is cast into.</param>
    /// <param name="maxRange">The farthest aim, metres.</param>
    /// <param name="aimLayerMask">What the aim stops on; by default the world and the enemies, not the thrower's own body or magics.</param>
    public AimedThrowVelocityCalculator(Transform cameraTransform, PhysicsWorld physics, float maxRange = DefaultMaxRange, int? aimLayerMask = null)
    {
        ArgumentNullException.ThrowIfNull(cameraTransform);
        ArgumentNullException.ThrowIfNull(physics);
        if (!float.IsFinite(maxRange) || maxRange < MinRange)
        {
            throw new ArgumentOutOfRangeException(nameof(maxRange), maxRange, $"A throw reaches at least {MinRange} m.");
        }

        _cameraTransform = cameraTransform;
        _physics = physics;
        _maxRange = maxRange;
        _aimLayerMask = aimLayerMask ?? LayerNumber.BuildLayerMaskIgnoreSystemWith(LayerNumber.Player, LayerNumber.PlayerEquipment, LayerNumber.Magic, LayerNumber.AllMagicHittable,
            LayerNumber.WallForMagic, LayerNumber.IgnoreRaycast);
    }

    public float MaxRange => _maxRange;

    public Vector3 CalculateVelocity(MagicMuzzle magicMuzzle)
    {
        ArgumentNullException.ThrowIfNull(magicMuzzle);
        var start = magicMuzzle.EmitByTransform.Position;
        return LaunchVelocity(start, LandingPoint(start), _physics.Gravity);
    }

    public Vector3 CalculateAngularVelocity(MagicMuzzle magicMuzzle)
    {
        ArgumentNullException.ThrowIfNull(magicMuzzle);
        return _cameraTransform.Right * SpinSpeed;
    }

    /// <summary>A throw with no muzzle (a held object let go) starts at the view, carrying <paramref name="adjustVelocity"/> besides.</summary>
    public Vector3 CalculateVelocity(Vector3 adjustVelocity)
    {
        var start = _cameraTransform.Position;
        return adjustVelocity + LaunchVelocity(start, LandingPoint(start), _physics.Gravity);
    }

    public Vector3 CalculateAngularVelocity(Vector3 adjustVelocity) => _cameraTransform.Right * SpinSpeed;

    /// <summary>Where a throw from <paramref name="start"/> comes down: the aimed point within range, kept at least <see cref="MinRange"/> out.</summary>
    public Vector3 LandingPoint(Vector3 start)
    {
        var origin = _cameraTransform.Position;
        var forward = _cameraTransform.Forward;
        var point = _physics.Raycast(origin, forward, out var hit, _maxRange, _aimLayerMask, QueryTriggerInteraction.Ignore)
            ? hit.Point
            : OntoFloor(origin + (forward * _maxRange));
        var level = new Vector3(point.X - start.X, 0f, point.Z - start.Z);
        if (level.LengthSquared() >= MinRange * MinRange)
        {
            return point;
        }

        // Aimed at its own feet: out along the view's heading instead.
        var heading = new Vector3(forward.X, 0f, forward.Z);
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ * -1f;
        return OntoFloor(new Vector3(start.X, point.Y + 0.5f, start.Z) + (heading * MinRange));
    }

    /// <summary>The launch from <paramref name="start"/> that lands on <paramref name="target"/> under <paramref name="gravity"/>.</summary>
    public static Vector3 LaunchVelocity(Vector3 start, Vector3 target, Vector3 gravity)
    {
        var delta = target - start;
        var level = MathF.Sqrt((delta.X * delta.X) + (delta.Z * delta.Z));
        var seconds = Math.Clamp(BaseFlightSeconds + (level * FlightSecondsPerMetre), 0.25f, 2f);
        return (delta / seconds) - (0.5f * seconds * gravity);
    }

    // A point in the air is dropped onto whatever lies below it; with nothing below it stays.
    private Vector3 OntoFloor(Vector3 point)
        => _physics.Raycast(point, -Vector3.UnitY, out var hit, FloorProbeDepth, _aimLayerMask, QueryTriggerInteraction.Ignore) ? hit.Point : point;
}

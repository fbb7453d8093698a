using System.Numerics;

namespace Platform.Physics;

// Collide-and-slide in three passes, as character controllers usually do it: up (the move's rise, plus the step
// offset while walking on the ground), sideways (sliding along walls, climbing walkable faces), then down (the move's
// fall, minus what the step lift added, stopping on walkable ground and sliding down steeper ground).
public sealed partial class CharacterController
{
    private const int MaxSlides = 4;

    // The capsule stops this short of a surface, so that the next sweep starts clear of it.
    private const float ContactOffset = 0.001f;

    private const float MinMove = 1e-5f;

    // How far behind the capsule each sweep starts (see Body.Sweep).
    private const float SweepBackOff = 4f * ContactOffset;

    // Every move ends with at least this much of a down sweep, so that standing still or walking level stays grounded.
    private const float GroundProbe = 2f * ContactOffset;

    // A face probe starts this far from the contact and looks this far past it.
    private const float ProbeInset = 0.01f;
    private const float ProbeReach = 0.03f;

    // Contact and face normals closer than this are one face, not an edge.
    private const float SameFaceDot = 0.98f;

    private enum Pass
    {
        Sideways,
        Down,
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> metres with collide-and-slide and returns what it touched. A disabled
    /// controller does not move and reports nothing.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!JitterMath.IsFinite(motion))
        {
            throw new ArgumentOutOfRangeException(nameof(motion), motion, "A character's move must be finite.");
        }

        if (!IsActiveAndEnabled)
        {
            return CollisionFlags.None;
        }

        var body = new Body(this);
        var wasGrounded = IsGrounded;
        var start = body.Depenetrate(Transform.Position + _center);
        var across = new Vector3(motion.X, 0f, motion.Z);
        var walking = wasGrounded && across.LengthSquared() > MinMove * MinMove && _stepOffset > 0f;
        var end = Passes(body, start, motion, walking ? _stepOffset : 0f, out var flags, out var ground);

        // The lift let the rounded foot over an edge higher than a step: walk again without it, into the edge.
        if (walking && (flags & CollisionFlags.Below) != 0 && ground.Y - body.Foot(start) > _stepOffset + GroundProbe)
        {
            end = Passes(body, start, motion, 0f, out flags, out _);
        }

        Transform.Position = end - _center;
        CollisionFlags = flags;
        return flags;
    }

    private static Vector3 Passes(in Body body, Vector3 position, Vector3 motion, float stepLift, out CollisionFlags flags, out Vector3 ground)
    {
        flags = CollisionFlags.None;
        var rise = MathF.Max(motion.Y, 0f);
        var lifted = 0f;
        if (rise + stepLift > MinMove)
        {
            var travelled = body.SweepStraight(ref position, Vector3.UnitY, rise + stepLift, out var blocked);
            if (blocked && rise > 0f)
            {
                flags |= CollisionFlags.Above;
            }

            lifted = MathF.Max(0f, travelled - rise);
        }

        var across = new Vector3(motion.X, 0f, motion.Z);
        if (across.LengthSquared() > MinMove * MinMove)
        {
            flags |= body.Slide(ref position, across, Pass.Sideways, out _);
        }

        var fall = MathF.Max(MathF.Max(-motion.Y, 0f) + lifted, GroundProbe);
        flags |= body.Slide(ref position, -Vector3.UnitY * fall, Pass.Down, out ground);
        return position;
    }

    private bool IsWalkable(Vector3 surfaceNormal) => surfaceNormal.Y >= _minGroundUp - 1e-5f;

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>One move's view of the capsule and the world: the sweep shape, the layers it meets, what it skips.</summary>
    private readonly struct Body
    {
        private readonly CharacterController _owner;
        private readonly PhysicsWorld _world;
        private readonly int _mask;
        private readonly float _radius;
        private readonly float _halfLength;

        public Body(CharacterController owner)
        {
            _owner = owner;
            _world = owner.Engine.GetPhysics();
            _mask = _world.LayerCollisions.GetCollisionMask(owner.GameObject.Layer);

            // Sweeping with the skin added keeps that gap to every surface.
            _radius = MathF.Max(owner._radius + owner._skinWidth, Collider.MinimumExtent);
            _halfLength = MathF.Max(0f, (owner._height * 0.5f) - owner._radius);
        }

        /// <summary>Pushes the capsule out of what it overlaps (something moved into it, or it was placed inside).</summary>
        public Vector3 Depenetrate(Vector3 position)
        {
            for (var i = 0; i < MaxSlides; i++)
            {
                if (!_world.FindPenetration(position, _radius, _halfLength, _mask, _owner.Transform, out var push))
                {
                    break;
                }

                position += push + (Vector3.Normalize(push) * ContactOffset);
            }

            return position;
        }

        /// <summary>Moves straight along a unit direction until something is in the way; returns how far it went.</summary>
        public float SweepStraight(ref Vector3 position, Vector3 direction, float distance, out bool blocked)
        {
            blocked = Sweep(position, direction, distance, out var contact);
            var travelled = blocked ? MathF.Max(0f, contact.Distance - ContactOffset) : distance;
            position += direction * travelled;
            return travelled;
        }

        /// <summary>The lowest point of the swept capsule (its skin included) when its centre is at <paramref name="position"/>.</summary>
        public float Foot(Vector3 position) => position.Y - _halfLength - _radius;

        /// <param name="ground">Where it came to stand, when the result says <see cref="CollisionFlags.Below"/>.</param>
        public CollisionFlags Slide(ref Vector3 position, Vector3 move, Pass pass, out Vector3 ground)
        {
            ground = default;
            var flags = CollisionFlags.None;
            var remaining = move;
            var previousNormal = Vector3.Zero;
            for (var i = 0; i < MaxSlides; i++)
            {
                var length = remaining.Length();
                if (length < MinMove)
                {
                    break;
                }

                var direction = remaining / length;
                if (!Sweep(position, direction, length, out var contact))
                {
                    position += remaining;
                    break;
                }

                var travelled = MathF.Max(0f, contact.Distance - ContactOffset);
                position += direction * travelled;

                Vector3 normal;
                if (pass == Pass.Down)
                {
                    if (IsGround(position, contact))
                    {
                        ground = contact.Point;
                        flags |= CollisionFlags.Below;
                        break;
                    }

                    flags |= CollisionFlags.Sides;
                    normal = contact.Normal;
                }
                else if (IsClimbable(contact, direction))
                {
                    normal = contact.Normal;
                }
                else
                {
                    // A wall: slide along it level, so that sliding never lifts the body up a steep face.
                    flags |= CollisionFlags.Sides;
                    var level = Horizontal(contact.Normal);
                    normal = level.LengthSquared() > 1e-8f ? Vector3.Normalize(level) : contact.Normal;
                }

                var left = direction * (length - travelled);
                left -= normal * Vector3.Dot(left, normal);
                if (previousNormal != Vector3.Zero && Vector3.Dot(left, previousNormal) < 0f)
                {
                    // Between two surfaces: go along the crease they make, or stop in a corner.
                    var crease = Vector3.Cross(previousNormal, normal);
                    if (crease.LengthSquared() < 1e-8f)
                    {
                        break;
                    }

                    crease = Vector3.Normalize(crease);
                    left = crease * Vector3.Dot(left, crease);
                }

                previousNormal = normal;
                remaining = left;
            }

            return flags;
        }

        // Each sweep starts a little behind the capsule: one touching a surface with no gap meets it at no distance,
        // where the overlap test may find nothing to say which way the surface faces and the sweep would pass through it.
        private bool Sweep(Vector3 position, Vector3 direction, float distance, out RaycastHit contact)
        {
            if (!_world.SweepCharacter(position - (direction * SweepBackOff), _radius, _halfLength, direction, distance + SweepBackOff, _mask,
                    _owner.Transform, out var hit))
            {
                contact = default;
                return false;
            }

            contact = new RaycastHit(hit.Point, hit.Normal, MathF.Max(0f, hit.Distance - SweepBackOff), hit.Collider);
            return true;
        }

        // Ground to stand on: a walkable surface, or the edge of a walkable face (a step's or a ledge's top), whose
        // rounded contact leans more than the face does.
        private bool IsGround(Vector3 position, in RaycastHit contact)
        {
            if (_owner.IsWalkable(contact.Normal))
            {
                return true;
            }

            var outward = Horizontal(contact.Point - position);
            if (outward.LengthSquared() < 1e-8f)
            {
                return false;
            }

            var origin = contact.Point + (Vector3.Normalize(outward) * ProbeInset) + (Vector3.UnitY * ProbeReach);
            return _world.RaycastCharacter(origin, -Vector3.UnitY, 2f * ProbeReach, _mask, _owner.Transform, out var face)
                   && _owner.IsWalkable(face.Normal);
        }

        // A walkable face met sideways is walked up; an edge met sideways (a step too high for the lift) is a wall,
        // however its rounded contact leans.
        private bool IsClimbable(in RaycastHit contact, Vector3 direction)
        {
            if (!_owner.IsWalkable(contact.Normal))
            {
                return false;
            }

            var ahead = Horizontal(direction);
            if (ahead.LengthSquared() < 1e-8f)
            {
                return true;
            }

            ahead = Vector3.Normalize(ahead);
            var origin = contact.Point - (ahead * ProbeReach) - (Vector3.UnitY * ProbeInset);
            return !_world.RaycastCharacter(origin, ahead, 2f * ProbeReach, _mask, _owner.Transform, out var face)
                   || Vector3.Dot(face.Normal, contact.Normal) > SameFaceDot;
        }
    }
}

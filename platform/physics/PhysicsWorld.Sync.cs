using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;
using Platform.Engine;

namespace Platform.Physics;

// Transforms to bodies before the step, bodies to transforms after it.
public sealed partial class PhysicsWorld
{
    // Poses read back from matrices wobble in the last bits as bodies move; changes below these are not changes.
    private const float ScaleTolerance = 1e-4f;
    private const float OffsetToleranceSquared = 1e-10f;
    private const float RotationTolerance = 1e-8f;

    // A kinematic body whose transform jumps farther than this in one step (a teleport, not a swing) is put there
    // directly, so that it does not sweep through everything on the way at a huge speed.
    private const float KinematicJumpDistance = 1f;
    private const float KinematicJumpCosHalfAngle = 0.7071f;

    /// <summary>With <paramref name="dt"/> above zero (a real step) kinematic bodies also get their follow velocity and pushes are applied.</summary>
    private void SyncPoses(float dt)
    {
        _resync.Clear();
        SyncStatics();
        for (var i = 0; i < _bodies.Count; i++)
        {
            SyncBody(_bodies[i], dt);
        }

        // Colliders that changed owner or size are rebuilt after the walk, which must not see the lists change. A solid
        // one may come to a body that had none, whose velocity before the step the walk did not keep: it is kept now,
        // as nothing since has changed it.
        for (var i = 0; i < _resync.Count; i++)
        {
            var collider = _resync[i];
            Rebuild(collider);
            if (dt > 0f && collider.CountedSolid && collider.Attached is { } owner)
            {
                owner.PreStepVelocity = owner.Body!.Velocity.ToNumerics();
            }
        }

        _resync.Clear();
    }

    private void SyncStatics()
    {
        for (var i = 0; i < _statics.Count; i++)
        {
            var collider = _statics[i];
            var transform = collider.Transform;

            // An ancestor may have been moved under a rigid body without the collider's own parent changing.
            if (transform.Parent != collider.SyncedParent || HasOwner(collider, transform))
            {
                _resync.Add(collider);
                continue;
            }

            var matrix = transform.LocalToWorldMatrix;
            if (matrix == collider.SyncedMatrix)
            {
                continue;
            }

            collider.SyncedMatrix = matrix;
            if (ScaleChanged(transform.LossyScale, collider.SyncedScale))
            {
                _resync.Add(collider);
                continue;
            }

            // The position goes in without a move of its own, so the orientation's setter updates the body's tree leaf,
            // contacts and inertia once for both: setting each took the leaf out and put it back twice. The tree ends
            // the same, the first insertion being taken out again before the second; only the tree's list of candidate
            // pairs, laid out by a hash seeded anew in each process, may keep a stale entry a little longer.
            var body = collider.Body!;
            body.Data.Position = matrix.Translation.ToJitter();
            body.Orientation = transform.Rotation.ToJitter();
        }
    }

    // A body above a static collider appears only with a change of the trees (a parent, a component) or of the
    // world's bodies: until then the last walk up that found none still stands.
    private bool HasOwner(Collider collider, Transform transform)
    {
        var structure = transform.Engine.Objects.StructureVersion;
        if (collider.OwnerlessStructure == structure && collider.OwnerlessBodies == _bodiesVersion)
        {
            return false;
        }

        if (FindOwner(transform) is not null)
        {
            return true;
        }

        collider.OwnerlessStructure = structure;
        collider.OwnerlessBodies = _bodiesVersion;
        return false;
    }

    private void SyncBody(Rigidbody rigidbody, float dt)
    {
        var body = rigidbody.Body!;
        var transform = rigidbody.Transform;
        if (dt > 0f && rigidbody.DampingStep != dt)
        {
            ApplyDamping(rigidbody);
        }

        if (rigidbody.IsKinematic)
        {
            if (dt > 0f)
            {
                // Reaching the transform by velocity lets the solver push dynamic bodies aside.
                var target = transform.Position;
                var targetRotation = transform.Rotation;
                var current = body.Position.ToNumerics();
                var currentRotation = body.Orientation.ToNumerics();
                if (Vector3.DistanceSquared(target, current) > KinematicJumpDistance * KinematicJumpDistance
                    || MathF.Abs(Quaternion.Dot(targetRotation, currentRotation)) < KinematicJumpCosHalfAngle)
                {
                    body.Position = target.ToJitter();
                    body.Orientation = targetRotation.ToJitter();
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                else
                {
                    body.Velocity = ((target - current) / dt).ToJitter();
                    body.AngularVelocity = JitterMath.AngularVelocityBetween(currentRotation, targetRotation, dt).ToJitter();
                }

                rigidbody.PendingAcceleration = Vector3.Zero;
                rigidbody.PendingVelocityChange = Vector3.Zero;
            }
        }
        else
        {
            var matrix = transform.LocalToWorldMatrix;
            if (matrix != rigidbody.WrittenMatrix)
            {
                // Game code moved the transform: the body jumps there.
                body.Position = matrix.Translation.ToJitter();
                body.Orientation = transform.Rotation.ToJitter();
                rigidbody.WrittenMatrix = matrix;
            }

            if (dt > 0f && (rigidbody.PendingAcceleration != Vector3.Zero || rigidbody.PendingVelocityChange != Vector3.Zero))
            {
                var change = rigidbody.PendingVelocityChange + (rigidbody.PendingAcceleration * dt);
                body.Velocity += change.ToJitter();
                body.SetActivationState(true);
                rigidbody.PendingAcceleration = Vector3.Zero;
                rigidbody.PendingVelocityChange = Vector3.Zero;
            }
        }

        if (dt > 0f && rigidbody.SolidColliders > 0)
        {
            rigidbody.PreStepVelocity = body.Velocity.ToNumerics();
        }

        SyncAttached(rigidbody);
    }

    private void SyncAttached(Rigidbody rigidbody)
    {
        var bodyTransform = rigidbody.Transform;

        // The one test the loop below would make of a collider on the body's own object, from what the body keeps of it.
        if (rigidbody.OnlyOwnCollider && bodyTransform.Parent == rigidbody.OwnColliderParent
            && !ScaleChanged(bodyTransform.LossyScale, rigidbody.OwnColliderScale))
        {
            return;
        }

        var massChanged = false;
        for (var i = 0; i < rigidbody.Colliders.Count; i++)
        {
            var collider = rigidbody.Colliders[i];
            var transform = collider.Transform;
            if (transform.Parent != collider.SyncedParent || ScaleChanged(transform.LossyScale, collider.SyncedScale))
            {
                _resync.Add(collider);
                continue;
            }

            if (transform == bodyTransform)
            {
                continue;
            }

            if (FindOwner(transform) != rigidbody)
            {
                _resync.Add(collider);
                continue;
            }

            PoseInBody(collider, rigidbody, out var offset, out var rotation);
            if (Vector3.DistanceSquared(offset, collider.SyncedOffset) <= OffsetToleranceSquared
                && 1f - MathF.Abs(Quaternion.Dot(rotation, collider.SyncedRotation)) <= RotationTolerance)
            {
                continue;
            }

            // A child moved within the body: place its shape again.
            collider.SyncedOffset = offset;
            collider.SyncedRotation = rotation;
            var shape = collider.Shape!;
            shape.Translation = (offset + Vector3.Transform(collider.Center * collider.SyncedScale, rotation)).ToJitter();
            shape.Transformation = (rotation * collider.AxisRotation).ToJitterMatrix();
            massChanged = true;
        }

        if (massChanged)
        {
            ApplyMass(rigidbody);
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            var body = rigidbody.Body!;
            if (rigidbody.IsKinematic || !body.IsActive)
            {
                continue;
            }

            // Unmoved since the last write, onto a transform nothing else has moved: writing would give the same pose.
            var transform = rigidbody.Transform;
            var position = body.Position;
            var orientation = body.Orientation;
            if (rigidbody.HasWrittenPose && position == rigidbody.WrittenPosition && orientation == rigidbody.WrittenOrientation
                && transform.LocalToWorldMatrix == rigidbody.WrittenMatrix)
            {
                continue;
            }

            WritePose(rigidbody, transform, position.ToNumerics(), orientation.ToNumerics());
            rigidbody.WrittenMatrix = transform.LocalToWorldMatrix;
            rigidbody.WrittenPosition = position;
            rigidbody.WrittenOrientation = orientation;
            rigidbody.HasWrittenPose = true;
        }
    }

    // What setting the transform's world position and rotation works out, to the bit, with the parent's inverse kept
    // while the parent's matrix stays the same: a fire ball flies under its controller, which stays where it was cast.
    // The body keeps its own copy rather than asking the parent's kept inverse: read beside the body's other written
    // state it measured 2–4 % faster over the densest battle.
    private static void WritePose(Rigidbody rigidbody, Transform transform, Vector3 position, Quaternion rotation)
    {
        if (transform.Parent is not { } parent)
        {
            transform.SetLocalPositionAndRotation(position, rotation);
            return;
        }

        var parentMatrix = parent.LocalToWorldMatrix;
        if (!SameBits(parentMatrix, rigidbody.ParentMatrix))
        {
            rigidbody.ParentMatrix = parentMatrix;
            rigidbody.ParentInverse = Matrix4x4.Invert(parentMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        }

        transform.SetLocalPositionAndRotation(Vector3.Transform(position, rigidbody.ParentInverse), Quaternion.Inverse(parent.Rotation) * rotation);
    }

    private static bool SameBits(in Matrix4x4 a, in Matrix4x4 b)
    {
        ref var x = ref Unsafe.As<Matrix4x4, Vector256<uint>>(ref Unsafe.AsRef(in a));
        ref var y = ref Unsafe.As<Matrix4x4, Vector256<uint>>(ref Unsafe.AsRef(in b));
        return x == y && Unsafe.Add(ref x, 1) == Unsafe.Add(ref y, 1);
    }

    private static bool ScaleChanged(Vector3 scale, Vector3 synced)
    {
        var d = Vector3.Abs(scale - synced);
        var limit = ScaleTolerance * MathF.Max(1f, MathF.Max(MathF.Abs(synced.X), MathF.Max(MathF.Abs(synced.Y), MathF.Abs(synced.Z))));
        return d.X > limit || d.Y > limit || d.Z > limit;
    }
}

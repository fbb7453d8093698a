using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Engine;

namespace Platform.Physics;

// Colliders and rigid bodies entering and leaving the world. A collider is a shape of the nearest rigid body on its
// object or a parent (a compound body), or else the only shape of a static body of its own.
public sealed partial class PhysicsWorld
{
    internal void Add(Collider collider)
    {
        if (_disposed || collider.World is not null)
        {
            return;
        }

        collider.World = this;
        Place(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        Unplace(collider);
        collider.World = null;
        _reporter.Forget(collider);
    }

    /// <summary>Makes the collider's shape again after its size, centre, trigger flag, scale or parent changed.</summary>
    internal void Rebuild(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        Unplace(collider);
        Place(collider);
    }

    internal void Add(Rigidbody rigidbody)
    {
        if (_disposed || rigidbody.World is not null)
        {
            return;
        }

        var transform = rigidbody.Transform;
        var reused = TakeSpare(ref rigidbody.SpareBody, ref rigidbody.SpareWorld);
        var body = reused ?? _world.CreateRigidBody();
        body.Tag = rigidbody;
        body.Position = transform.Position.ToJitter();
        body.Orientation = transform.Rotation.ToJitter();
        body.AffectedByGravity = rigidbody.UseGravity;
        body.DeactivationThreshold = (SleepSpeed, SleepSpeed);
        rigidbody.World = this;
        _bodiesVersion++;
        rigidbody.Body = body;
        rigidbody.Slot = _bodies.Count;
        _bodies.Add(rigidbody);

        // Each body touches about one thing at a time (the floor, a wall, a fire area), so the pairs a step may hold
        // follow the bodies' count: the room is made as bodies come, not at a fight's first new peak of touching pairs.
        _reporter.MakeRoom(_bodies.Count);

        // Colliders already in the world below this body (static ones, or shapes of a farther body) move onto it.
        Adopt(transform, rigidbody);
        ApplyMotionType(rigidbody);
        if (!rigidbody.IsKinematic)
        {
            body.Velocity = rigidbody.StoredVelocity.ToJitter();
            body.AngularVelocity = rigidbody.StoredAngularVelocity.ToJitter();
        }
        else if (reused is not null)
        {
            // As a new body starts: still and awake.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);
        }
    }

    internal void Remove(Rigidbody rigidbody)
    {
        if (rigidbody.World != this)
        {
            return;
        }

        // Out of the world first, so that its colliders find their next owner (a parent body, or none).
        rigidbody.World = null;
        _bodiesVersion++;
        _resync.Clear();
        _resync.AddRange(rigidbody.Colliders);
        foreach (var collider in _resync)
        {
            Detach(collider);
            Attach(collider, FindOwner(collider.Transform));
        }

        _resync.Clear();
        var body = rigidbody.Body!;
        body.MotionType = MotionType.Static;
        rigidbody.SpareBody = body;
        rigidbody.SpareWorld = this;
        rigidbody.Body = null;
        SlotList.RemoveBySwap(_bodies, rigidbody.Slot, static (moved, slot) => moved.Slot = slot);
        rigidbody.Slot = -1;
    }

    // Static and shapeless in the world until its first use, exactly as the body a removed one keeps. Jitter steps only its
    // active bodies, and a body woken or made joins the end of them either way, so their order is as if it were new then.
    // Its Jitter body has room for the shapes of every collider in its tree (a bottle gathers its landed fire areas').
    internal void PrepareBody(Rigidbody rigidbody, int colliders)
    {
        if (MakeSpare() is { } body)
        {
            ShapesOf(body).EnsureCapacity(colliders);
            rigidbody.SpareBody = body;
            rigidbody.SpareWorld = this;
        }
    }

    // Jitter keeps a body's shapes in a list made with room for one, and offers no way to give it more.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref readonly List<RigidBodyShape> ShapesOf(RigidBody body);

    // The static body a collider enters as while it has no body, made ahead as a removed one keeps it.
    internal void PrepareStaticBody(Collider collider)
    {
        if (MakeSpare() is { } body)
        {
            collider.SpareBody = body;
            collider.SpareWorld = this;
        }
    }

    private RigidBody? MakeSpare()
    {
        if (_disposed)
        {
            return null;
        }

        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        return body;
    }

    internal void ApplyMass(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body is null)
        {
            return;
        }

        try
        {
            body.SetMassInertia(rigidbody.Mass);
        }
        catch (ArgumentException)
        {
            // Shapes too thin for an invertible inertia: spin it like a unit sphere of that mass.
            var inertia = JSymmetricMatrix.Identity;
            body.SetMassInertia(inertia, rigidbody.Mass);
        }
    }

    internal void ApplyDamping(Rigidbody rigidbody)
    {
        var dt = _engine.Time.FixedDeltaTime;
        rigidbody.DampingStep = dt;
        var body = rigidbody.Body;
        if (body is null)
        {
            return;
        }

        // Jitter damps by a fraction per step; drag is per second, as designers give it.
        body.Damping = rigidbody.IsKinematic
            ? (0f, 0f)
            : (Math.Clamp(rigidbody.Drag * dt, 0f, 1f), Math.Clamp(rigidbody.AngularDrag * dt, 0f, 1f));
    }

    internal void ApplyMotionType(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body is null)
        {
            return;
        }

        if (rigidbody.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
        }
        else
        {
            // A kinematic body follows its transform only at a step; made dynamic between steps it starts from its transform.
            var transform = rigidbody.Transform;
            body.MotionType = MotionType.Dynamic;
            body.Position = transform.Position.ToJitter();
            body.Orientation = transform.Rotation.ToJitter();
            rigidbody.WrittenMatrix = transform.LocalToWorldMatrix;
            rigidbody.HasWrittenPose = false;
            body.SetActivationState(true);
        }

        ApplyMass(rigidbody);
        ApplyDamping(rigidbody);
    }

    // Onto the nearest rigid body in the world at or above it (or a static body of its own), and into the triggers if it is one.
    private void Place(Collider collider)
    {
        Attach(collider, FindOwner(collider.Transform));
        if (collider.IsTrigger)
        {
            collider.TriggerSlot = _triggers.Count;
            _triggers.Add(new PlacedTrigger(collider, collider.Shape!));
        }
    }

    private void Unplace(Collider collider)
    {
        Detach(collider);
        RemoveTrigger(collider);
    }

    private Rigidbody? FindOwner(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rigidbody && rigidbody.World == this)
                {
                    return rigidbody;
                }
            }
        }

        return null;
    }

    private void Adopt(Transform transform, Rigidbody rigidbody)
    {
        var components = transform.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider && collider.World == this && collider.Attached != rigidbody
                && FindOwner(collider.Transform) == rigidbody)
            {
                Detach(collider);
                Attach(collider, rigidbody);
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Adopt(children[i], rigidbody);
        }
    }

    private void Attach(Collider collider, Rigidbody? owner)
    {
        var transform = collider.Transform;
        var scale = transform.LossyScale;
        ColliderShape shape;
        if (owner is null)
        {
            var body = TakeSpare(ref collider.SpareBody, ref collider.SpareWorld) ?? _world.CreateRigidBody();
            body.Tag = collider;
            body.MotionType = MotionType.Static;
            body.Position = transform.Position.ToJitter();
            body.Orientation = transform.Rotation.ToJitter();
            shape = CreateShape(collider, ref scale, Vector3.Zero, Quaternion.Identity);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Body = body;
            collider.SyncedMatrix = transform.LocalToWorldMatrix;
            collider.StaticSlot = _statics.Count;
            _statics.Add(collider);
        }
        else
        {
            PoseInBody(collider, owner, out var offset, out var rotation);
            shape = CreateShape(collider, ref scale, offset, rotation);
            owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Body = owner.Body;
            collider.SyncedOffset = offset;
            collider.SyncedRotation = rotation;
            owner.Colliders.Add(collider);
            ApplyMass(owner);
        }

        collider.Shape = shape;
        collider.Attached = owner;
        collider.SyncedScale = scale;
        collider.SyncedParent = transform.Parent;
        _byShape[shape.ShapeId] = collider;
        if (collider.TriggerSlot >= 0)
        {
            // Moved to another body while it stays a trigger of the world.
            _triggers[collider.TriggerSlot] = new PlacedTrigger(collider, shape);
        }

        if (owner is not null)
        {
            collider.CountedSolid = !collider.IsTrigger;
            owner.SolidColliders += collider.CountedSolid ? 1 : 0;
            NoteColliders(owner);
        }
    }

    // What the step's check of a body's colliders may take from the body alone.
    private static void NoteColliders(Rigidbody owner)
    {
        var colliders = owner.Colliders;
        owner.OnlyOwnCollider = colliders.Count == 1 && colliders[0].Transform == owner.Transform;
        owner.OwnColliderParent = owner.OnlyOwnCollider ? colliders[0].SyncedParent : null;
        owner.OwnColliderScale = owner.OnlyOwnCollider ? colliders[0].SyncedScale : default;
    }

    private void Detach(Collider collider)
    {
        var shape = collider.Shape;
        if (shape is null)
        {
            return;
        }

        _byShape.Remove(shape.ShapeId);
        var owner = collider.Attached;
        if (owner is null)
        {
            var body = collider.Body!;
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            collider.SpareBody = body;
            collider.SpareWorld = this;
            SlotList.RemoveBySwap(_statics, collider.StaticSlot, static (moved, slot) => moved.StaticSlot = slot);
            collider.StaticSlot = -1;
        }
        else
        {
            collider.Body!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Remove(collider);
            owner.SolidColliders -= collider.CountedSolid ? 1 : 0;
            collider.CountedSolid = false;
            NoteColliders(owner);
            ApplyMass(owner);
        }

        collider.Shape = null;
        collider.Body = null;
        collider.Attached = null;
    }

    private void RemoveTrigger(Collider collider)
    {
        if (collider.TriggerSlot < 0)
        {
            return;
        }

        SlotList.RemoveBySwap(_triggers, collider.TriggerSlot, static (moved, slot) => moved.Collider.TriggerSlot = slot);
        collider.TriggerSlot = -1;
    }

    // The collider's last shape when its geometry is unchanged since it was made and its scale is within a step's drift
    // of this one (placed anew, and <paramref name="scale"/> becomes the one it was made for), else the one before it or
    // one made ahead at exactly this scale (the shape a new one would be), else a new one. A trigger keeps at most two:
    // the shape a new one would push out, or else the one made ahead for a scale it does not meet exactly, is remade
    // at this scale in place (a landing's drift from the scale it was readied at, a landed area growing).
    private static ColliderShape CreateShape(Collider collider, ref Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var last = collider.ReusableShape;
        if (Fits(last, collider, scale, exactly: last.Prepared))
        {
            collider.ReusableShape = last with { Prepared = false };
            return PlaceKept(last.Shape!, collider, ref scale, last.Scale, offset, rotation);
        }

        var before = collider.OtherReusableShape;
        if (Fits(before, collider, scale, exactly: true))
        {
            // One that lent its shape to the last takes it back, remade at its own scale.
            var taken = before.Shape ?? Remade(last.Shape!, collider, before.Scale);
            collider.OtherReusableShape = before.Lent ? last with { Shape = null, Lent = true } : last;
            collider.ReusableShape = before with { Shape = taken, Lent = false };
            return PlaceKept(taken, collider, ref scale, before.Scale, offset, rotation);
        }

        if (collider.IsTrigger && IsFree(before.Shape))
        {
            collider.OtherReusableShape = last;
            return KeepRemade(before.Shape!, collider, ref scale, offset, rotation);
        }

        if (collider.IsTrigger && (before.Lent || (before.Shape is null && last.Prepared)) && IsFree(last.Shape))
        {
            collider.OtherReusableShape = last with { Shape = null, Lent = true };
            return KeepRemade(last.Shape!, collider, ref scale, offset, rotation);
        }

        var translation = (offset + Vector3.Transform(collider.Center * scale, rotation)).ToJitter();
        var turn = (rotation * collider.AxisRotation).ToJitterMatrix();

        var shape = new ColliderShape(collider, collider.CreatePrimitive(scale), translation, turn);
        collider.OtherReusableShape = last;
        collider.ReusableShape = new KeptShape(shape, scale, collider.GeometryVersion);
        return shape;
    }

    // Made at the object's scale, placed in its body when it is first used; taken only at that very scale.
    internal static void PrepareShape(Collider collider)
    {
        var scale = collider.Transform.LossyScale;
        var shape = new ColliderShape(collider, collider.CreatePrimitive(scale), JVector.Zero, JMatrix.Identity);
        collider.ReusableShape = new KeptShape(shape, scale, collider.GeometryVersion, Prepared: true);
    }

    // A lent one fits as it would with its own shape: the last one's is free to be remade.
    private static bool Fits(in KeptShape kept, Collider collider, Vector3 scale, bool exactly)
        => (kept.Lent ? IsFree(collider.ReusableShape.Shape) : IsFree(kept.Shape)) && kept.Version == collider.GeometryVersion
            && (exactly ? scale == kept.Scale : !ScaleChanged(scale, kept.Scale));

    private static bool IsFree(ColliderShape? shape) => shape is { RigidBody: null };

    // Only a trigger's shape is remade: Jitter never meets a trigger in its pairs and contacts, the one place where a
    // shape's id (fixed when it is made) orders anything, so an old shape of the new size is all a new one would be.
    private static ColliderShape Remade(ColliderShape shape, Collider collider, Vector3 scale)
    {
        collider.ResizePrimitive(shape.Primitive, scale);
        return shape;
    }

    private static ColliderShape KeepRemade(ColliderShape shape, Collider collider, ref Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        collider.ReusableShape = new KeptShape(Remade(shape, collider, scale), scale, collider.GeometryVersion);
        return PlaceKept(shape, collider, ref scale, scale, offset, rotation);
    }

    private static ColliderShape PlaceKept(ColliderShape shape, Collider collider, ref Vector3 scale, Vector3 madeFor, Vector3 offset, Quaternion rotation)
    {
        scale = madeFor;
        shape.Translation = (offset + Vector3.Transform(collider.Center * scale, rotation)).ToJitter();
        shape.Transformation = (rotation * collider.AxisRotation).ToJitterMatrix();
        return shape;
    }

    // A body kept by a component that left this world; one kept in another world is let go there.
    private RigidBody? TakeSpare(ref RigidBody? spare, ref PhysicsWorld? spareWorld)
    {
        var body = spare;
        var world = spareWorld;
        spare = null;
        spareWorld = null;
        if (body is null)
        {
            return null;
        }

        if (world != this)
        {
            world?.Discard(body);
            return null;
        }

        return body;
    }

    /// <summary>Lets go of the body a collider kept while out of the world (it has been destroyed).</summary>
    internal void DiscardSpare(Collider collider)
    {
        var body = collider.SpareBody;
        collider.SpareBody = null;
        collider.SpareWorld = null;
        if (body is not null)
        {
            Discard(body);
        }
    }

    /// <summary>Lets go of the body a rigid body kept while out of the world (it has been destroyed).</summary>
    internal void DiscardSpare(Rigidbody rigidbody)
    {
        var body = rigidbody.SpareBody;
        rigidbody.SpareBody = null;
        rigidbody.SpareWorld = null;
        if (body is not null)
        {
            Discard(body);
        }
    }

    private void Discard(RigidBody body)
    {
        if (!_disposed)
        {
            _world.Remove(body);
        }
    }

    /// <summary>Where a collider's transform sits in its rigid body's frame, in world units.</summary>
    private static void PoseInBody(Collider collider, Rigidbody owner, out Vector3 offset, out Quaternion rotation)
    {
        var transform = collider.Transform;
        var bodyTransform = owner.Transform;
        if (transform == bodyTransform)
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }

        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        offset = Vector3.Transform(transform.Position - bodyTransform.Position, inverse);
        rotation = Quaternion.Normalize(inverse * transform.Rotation);
    }
}

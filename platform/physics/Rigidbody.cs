using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// Puts its object under the physics simulation. The colliders on the object and on its children (up to a nearer
/// rigid body) are its shapes. A dynamic body writes its pose to the transform after each fixed step; a kinematic
/// one follows its transform and pushes dynamic bodies out of the way.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Kept by the physics world while the body is in it.
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal List<Collider> Colliders = new(2);
    internal int Slot = -1;
    internal Matrix4x4 WrittenMatrix;

    // The body's pose as last written to the transform; a body that has not moved since is not written again.
    internal JVector WrittenPosition;
    internal JQuaternion WrittenOrientation;
    internal bool HasWrittenPose;

    // The parent's matrix when the pose was last written, and its inverse, which turns the body's pose into the local one.
    internal Matrix4x4 ParentMatrix;
    internal Matrix4x4 ParentInverse = Matrix4x4.Identity;

    // Kept while the body is out of the world, inert and shapeless there, so that switching it on again makes nothing.
    internal RigidBody? SpareBody;
    internal PhysicsWorld? SpareWorld;
    internal Vector3 PreStepVelocity;
    internal float DampingStep;

    // Of its colliders, how many are solid: only a body with one can be in a contact, the one reader of its velocity
    // before the step.
    internal int SolidColliders;

    // Its one collider when that sits on its own object (a fire ball's), with the parent and scale it was placed for,
    // so that the step checks it without reading the collider.
    internal bool OnlyOwnCollider;
    internal Transform? OwnColliderParent;
    internal Vector3 OwnColliderScale;

    // Pushes waiting for the next step: accelerations are integrated over it, velocity changes are applied at once.
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "Rigidbody.Mass must be a positive finite number.");
            }

            _mass = value;
            World?.ApplyMass(this);
        }
    }

    /// <summary>Linear damping per second; 0 lets the body coast.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = RequireDrag(value, nameof(Drag));
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = RequireDrag(value, nameof(AngularDrag));
            World?.ApplyDamping(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body ignores forces and follows its transform.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>World-space velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToNumerics();
        set
        {
            RequireFinite(value, nameof(Velocity));
            _velocity = value;
            if (Body is not null && !_isKinematic)
            {
                Body.Velocity = value.ToJitter();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToNumerics();
        set
        {
            RequireFinite(value, nameof(AngularVelocity));
            _angularVelocity = value;
            if (Body is not null && !_isKinematic)
            {
                Body.AngularVelocity = value.ToJitter();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The simulated position (the transform's while the body is out of the world).</summary>
    public Vector3 Position => Body is null ? Transform.Position : Body.Position.ToNumerics();

    public Quaternion Rotation => Body is null ? Transform.Rotation : Body.Orientation.ToNumerics();

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    public bool IsInWorld => World is not null;

    /// <summary>The colliders that are this body's shapes now.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Pushes the body at the next fixed step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / _mass;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>
    /// Makes, while it is out of the world, the inert body it will enter the world with, as one it left the world by
    /// keeps: a copy made ahead of a fight, switched off until its first use deep in it, then makes none when first
    /// switched on. It also makes room for every collider of its tree, which may all come to it when the bodies below
    /// it switch off. Nothing while it is in a world or keeps a body already.
    /// </summary>
    public void PrepareBody()
    {
        if (World is null && SpareBody is null)
        {
            var colliders = GameObject.GetComponentsInChildren<Collider>(includeInactive: true).Length;
            Engine.GetPhysics().PrepareBody(this, colliders);
            Colliders.EnsureCapacity(colliders);
        }
    }

    protected internal override void OnEnable() => Engine.GetPhysics().Add(this);

    protected internal override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToNumerics();
            _angularVelocity = Body.AngularVelocity.ToNumerics();
        }

        World?.Remove(this);
    }

    protected internal override void OnDestroy() => SpareWorld?.DiscardSpare(this);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        World = null;
        Body = null;
        SpareBody = null;
        SpareWorld = null;
        Colliders = new List<Collider>(2);
        Slot = -1;
        SolidColliders = 0;
        OnlyOwnCollider = false;
        OwnColliderParent = null;
        PendingAcceleration = Vector3.Zero;
        PendingVelocityChange = Vector3.Zero;
    }

    private static float RequireDrag(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"Rigidbody.{name} must be zero or a positive finite number.");
        }

        return value;
    }

    private static void RequireFinite(Vector3 value, string name)
    {
        if (!JitterMath.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"Rigidbody {name} must be finite.");
        }
    }
}

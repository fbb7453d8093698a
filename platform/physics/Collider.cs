using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// A shape on a game object, using the object's layer and tag. It belongs to the nearest rigid body on its object
/// or a parent; without one it is static world geometry that follows its transform. It takes part in the world while
/// it is enabled and its object is active.
/// </summary>
public abstract class Collider : Behaviour
{
    // Jitter rejects zero-sized primitives; a flat collider keeps this much thickness.
    internal const float MinimumExtent = 1e-4f;

    private Vector3 _center;
    private bool _isTrigger;

    // Kept by the physics world while the collider is in it.
    internal PhysicsWorld? World;
    internal ColliderShape? Shape;
    internal RigidBody? Body;
    internal Rigidbody? Attached;
    internal Transform? SyncedParent;
    internal Matrix4x4 SyncedMatrix;
    internal Vector3 SyncedScale;
    internal Vector3 SyncedOffset;
    internal Quaternion SyncedRotation = Quaternion.Identity;
    internal int StaticSlot = -1;
    internal int TriggerSlot = -1;

    // Whether it was counted among its body's solid colliders when it was attached (its trigger flag may change before
    // it is detached).
    internal bool CountedSolid;

    // When a static collider was last found to have no body above it: the object trees' and the world's bodies' versions.
    internal int OwnerlessStructure = -1;
    internal int OwnerlessBodies = -1;

    // Kept while the collider is out of the world, so that switching it off and on (a pooled copy's) makes nothing:
    // its shapes of the last two scales while its geometry is the same (a piece that lands at home scale and then grows
    // keeps both), and its static body, inert and shapeless in that world.
    internal KeptShape ReusableShape;
    internal KeptShape OtherReusableShape;
    internal int GeometryVersion;
    internal RigidBody? SpareBody;
    internal PhysicsWorld? SpareWorld;

    private protected Collider()
    {
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Center), value, $"{GetType().Name}.Center must be finite.");
            }

            if (_center == value)
            {
                return;
            }

            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>A trigger reports overlaps through the trigger callbacks and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or none for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsInWorld => World is not null;

    public int Layer => GameObject.Layer;

    /// <summary>The turn that lays the Jitter primitive (built along Y) along the collider's axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>The Jitter primitive for the object's world scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Gives a primitive this collider made the sizes <see cref="CreatePrimitive"/> would give it at that scale.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    /// <summary>
    /// Makes, while it is out of the world, the shape it will enter the world with at its object's present scale: a copy
    /// made ahead of a fight, switched off until its first use deep in it, then makes none when first switched on. One
    /// that comes before its own object's body also gets the static body it enters as for the moment until that body
    /// comes. Nothing when it keeps them already or is in a world.
    /// </summary>
    public void PrepareShape()
    {
        if (World is not null)
        {
            return;
        }

        if (ReusableShape.Shape is null)
        {
            PhysicsWorld.PrepareShape(this);
        }

        if (SpareBody is null && EntersBeforeItsOwnBody())
        {
            Engine.GetPhysics().PrepareStaticBody(this);
        }
    }

    // Objects switch on parent first and their components in order: with no body above, a body after this on its own
    // object comes into the world just after it. A collider without any body keeps making its static body at its first
    // use: a copy holds many of those and most are never switched on.
    private bool EntersBeforeItsOwnBody()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is not null)
            {
                return false;
            }
        }

        var components = GameObject.Components;
        var after = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] == this)
            {
                after = true;
            }
            else if (components[i] is Rigidbody)
            {
                return after;
            }
        }

        return false;
    }

    protected internal override void OnEnable() => Engine.GetPhysics().Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    protected internal override void OnDestroy() => SpareWorld?.DiscardSpare(this);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        World = null;
        Shape = null;
        Body = null;
        Attached = null;
        SyncedParent = null;
        StaticSlot = -1;
        TriggerSlot = -1;
        CountedSolid = false;
        OwnerlessStructure = -1;
        OwnerlessBodies = -1;
        ReusableShape = default;
        OtherReusableShape = default;
        SpareBody = null;
        SpareWorld = null;
    }

    private protected void GeometryChanged()
    {
        GeometryVersion++;
        World?.Rebuild(this);
    }

    private protected static float Extent(float value) => MathF.Max(value, MinimumExtent);

    private protected static float RequireSize(float value, string name, string owner)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{owner}.{name} must be zero or a positive finite number.");
        }

        return value;
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>The full extents in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            RequireSize(value.X, nameof(Size), nameof(BoxCollider));
            RequireSize(value.Y, nameof(Size), nameof(BoxCollider));
            RequireSize(value.Z, nameof(Size), nameof(BoxCollider));
            if (_size == value)
            {
                return;
            }

            _size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var size = Extents(scale);
        return new BoxShape(size.X, size.Y, size.Z);
    }

    // Jitter halves the size by the same product either way, so the box comes out as a new one would.
    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
        => ((BoxShape)primitive).Size = Extents(scale).ToJitter();

    private Vector3 Extents(Vector3 scale)
    {
        var size = Vector3.Abs(_size * scale);
        return new Vector3(Extent(size.X), Extent(size.Y), Extent(size.Z));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; it scales by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            RequireSize(value, nameof(Radius), nameof(SphereCollider));
            if (_radius == value)
            {
                return;
            }

            _radius = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
        => ((SphereShape)primitive).Radius = ScaledRadius(scale);

    private float ScaledRadius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return Extent(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>
/// A capsule along <see cref="Direction"/>: <see cref="Height"/> is end to end, caps included. The radius scales by
/// the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            RequireSize(value, nameof(Radius), nameof(CapsuleCollider));
            if (_radius == value)
            {
                return;
            }

            _radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            RequireSize(value, nameof(Height), nameof(CapsuleCollider));
            if (_height == value)
            {
                return;
            }

            _height = value;
            GeometryChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Direction), value, "CapsuleCollider.Direction must be X, Y or Z.");
            }

            if (_direction == value)
            {
                return;
            }

            _direction = value;
            GeometryChanged();
        }
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => AlongX,
        CapsuleDirection.Z => AlongZ,
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (radius, length) = Sizes(scale);
        return new CapsuleShape(radius, length);
    }

    // Jitter halves the length by a division where a new capsule multiplies by a half: the same float either way.
    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        var capsule = (CapsuleShape)primitive;
        (capsule.Radius, capsule.Length) = Sizes(scale);
    }

    private (float Radius, float Length) Sizes(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float axisScale;
        float radiusScale;
        switch (_direction)
        {
            case CapsuleDirection.X:
                axisScale = s.X;
                radiusScale = MathF.Max(s.Y, s.Z);
                break;
            case CapsuleDirection.Z:
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                break;
            default:
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                break;
        }

        var radius = Extent(_radius * radiusScale);
        return (radius, MathF.Max(0f, (_height * axisScale) - (2f * radius)));
    }
}

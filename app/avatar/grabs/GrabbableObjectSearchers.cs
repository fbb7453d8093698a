using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Players.Avatars;

/// <summary>Finds the grabbable object a hand should pick up now, or none.</summary>
public interface IGrabbableObjectSearcher
{
    IGrabbableObject? SearchGrabbableObject();
}

/// <summary>Keeps the closest object offered, measured from a source transform; on equal distances the later offer wins.</summary>
public sealed class ClosestGrabbableObjectStore
{
    private readonly Transform? _measurementSource;
    private (float Distance, IGrabbableObject? Object) _mostClosestInfo = (float.PositiveInfinity, null);

    public ClosestGrabbableObjectStore(Transform? measurementSource) => _measurementSource = measurementSource;

    public void TryUpdateMostClosestTo(Vector3 center, IGrabbableObject grabbableObject)
    {
        if (_measurementSource is not { IsDestroyed: false } source)
        {
            return;
        }

        var distance = Vector3.Distance(center, source.Position);
        if (_mostClosestInfo.Object is not null && _mostClosestInfo.Distance < distance)
        {
            return;
        }

        _mostClosestInfo = (distance, grabbableObject);
    }

    public void Clear() => _mostClosestInfo = (float.PositiveInfinity, null);

    public IGrabbableObject? MostClosestGrabbableObject() => _mostClosestInfo.Object;
}

/// <summary>The sphere round a hand's reach point; it also casts the pointer ray.</summary>
public sealed class StandardGrabbableObjectSearcher : IGrabbableObjectSearcher
{
    public const int BufferSize = 50;

    private readonly Transform _grabberTransform;
    private readonly int _targetLayerMask;
    private readonly float _range;
    private readonly ClosestGrabbableObjectStore _closestGrabbableObjectStore;
    private readonly Collider[] _searchTargetResults = new Collider[BufferSize];

    public StandardGrabbableObjectSearcher(Transform grabberTransform, int targetLayerMask, float range)
    {
        ArgumentNullException.ThrowIfNull(grabberTransform);
        _grabberTransform = grabberTransform;
        _targetLayerMask = targetLayerMask;
        _range = range;
        _closestGrabbableObjectStore = new ClosestGrabbableObjectStore(grabberTransform);
    }

    public int TargetLayerMask => _targetLayerMask;

    public static IGrabbableObject? TryGetGrabbableObjectBy(Collider collider)
        => collider.GameObject.GetComponent<IGrabbableObject>();

    public IGrabbableObject? SearchGrabbableObject()
    {
        if (_grabberTransform.IsDestroyed)
        {
            return null;
        }

        var count = _grabberTransform.Engine.GetPhysics().OverlapSphereNonAlloc(_grabberTransform.Position, _range, _searchTargetResults, _targetLayerMask, QueryTriggerInteraction.Collide);
        return Closest(count, _searchTargetResults, _closestGrabbableObjectStore);
    }

    /// <summary>The pointer ray from the pointer's position along its forward axis; the hit, or none.</summary>
    public RaycastHit? SearchItemByRaycast(Transform pointerTransform, float raycastDistance)
    {
        ArgumentNullException.ThrowIfNull(pointerTransform);
        return pointerTransform.Engine.GetPhysics().Raycast(pointerTransform.Position, pointerTransform.Forward, out var hit, raycastDistance, _targetLayerMask, QueryTriggerInteraction.Collide)
            ? hit
            : null;
    }

    /// <summary>The closest object that may be grabbed now among the first <paramref name="count"/> colliders, measured at each collider's own position.</summary>
    internal static IGrabbableObject? Closest(int count, Collider[] colliders, ClosestGrabbableObjectStore store)
    {
        if (count == 0)
        {
            return null;
        }

        store.Clear();
        for (var i = 0; i < count; i++)
        {
            var collider = colliders[i];
            if (TryGetGrabbableObjectBy(collider) is { CanGrab: true } grabbable)
            {
                store.TryUpdateMostClosestTo(collider.Transform.Position, grabbable);
            }
        }

        return store.MostClosestGrabbableObject();
    }
}

/// <summary>A gauntlet's own capsule search for the right hand, measured from its centre.</summary>
public sealed class GrabbableObjectCapsuleSearcher : IGrabbableObjectSearcher
{
    private readonly Transform? _point0;
    private readonly Transform? _point1;
    private readonly float _radius;
    private readonly int _targetLayerMask;
    private readonly ClosestGrabbableObjectStore _closestGrabbableObjectStore;
    private readonly Collider[] _searchTargetResults = new Collider[StandardGrabbableObjectSearcher.BufferSize];

    public GrabbableObjectCapsuleSearcher(Transform? point0, Transform? point1, Transform? center, float radius, int targetLayerMask)
    {
        _point0 = point0;
        _point1 = point1;
        _radius = radius;
        _targetLayerMask = targetLayerMask;
        _closestGrabbableObjectStore = new ClosestGrabbableObjectStore(center);
    }

    public IGrabbableObject? SearchGrabbableObject()
    {
        if (_point0 is not { IsDestroyed: false } a || _point1 is not { IsDestroyed: false } b)
        {
            return null;
        }

        var count = a.Engine.GetPhysics().OverlapCapsuleNonAlloc(a.Position, b.Position, _radius, _searchTargetResults, _targetLayerMask, QueryTriggerInteraction.Collide);
        return StandardGrabbableObjectSearcher.Closest(count, _searchTargetResults, _closestGrabbableObjectStore);
    }
}

/// <summary>Parents an object to a moving transform (carried, no gravity) and lets it go again.</summary>
public sealed class FollowableObject : Behaviour
{
    public Rigidbody? OwnRigidbody { get; set; }

    public void FollowParent(Transform parentTransform)
    {
        ArgumentNullException.ThrowIfNull(parentTransform);
        Transform.SetParent(parentTransform, worldPositionStays: true);
        if (OwnRigidbody is { } body)
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }
    }

    /// <summary>Back to the scene root, keeping the pose; the body's flags stay as they are.</summary>
    public void UnFollowParent() => Transform.SetParent(null, worldPositionStays: true);
}

/// <summary>Shows its target only while an object is not held.</summary>
public sealed class ObjectTogglerByGrabStatus : Behaviour
{
    private IDisposable? _subscription;

    public GameObject? ToggleTarget { get; set; }

    public GrabbableObject? GrabbableObject { get; set; }

    protected override void Awake()
    {
        if (GrabbableObject is not { } grabbable)
        {
            return;
        }

        _subscription = grabbable.IsGrabbing.Subscribe(this, static (grabbing, self) =>
        {
            if (self.ToggleTarget is { IsDestroyed: false } target)
            {
                target.SetActive(!grabbing);
            }
        });
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        base.OnDestroy();
    }
}

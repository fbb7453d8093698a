using System.Numerics;
using Platform.Engine;

namespace App.Magics.Reticles;

/// <summary>The reticle kinds a magic's master data chooses; each muzzle's reticle manager holds one of each.</summary>
public enum MagicReticleType
{
    None = 0,
    Line = 1,
    Range = 2,
    LockOn = 3,
    ChangableByMagic = 4,
}

/// <summary>A reticle whose reach a magic may set when it activates it.</summary>
public interface IDistanceRestrictableReticle
{
    void SetMaxDistance(float distance);
}

/// <summary>
/// A reticle that takes its hit point when told rather than every frame (the enemies'): a magic tells it when it starts
/// charging, so the aim is where the target was then.
/// </summary>
public interface IFixableHitPointReticle
{
    void FixCurrentHitPoint();
}

/// <summary>
/// The base of every reticle: active between <see cref="Activate"/> and <see cref="DeActivate"/>, which run their hooks
/// strictly in turn, and drawn only while a magic sets <see cref="IsVisualize"/>.
/// </summary>
public abstract class BaseMagicReticle : Behaviour
{
    private bool _isActivate;

    public bool IsActivate => _isActivate;

    public bool IsVisualize { get; set; }

    public void Activate()
    {
        if (_isActivate)
        {
            return;
        }

        _isActivate = true;
        OnActivate();
    }

    public void DeActivate()
    {
        if (!_isActivate)
        {
            return;
        }

        _isActivate = false;
        OnDeActivate();
    }

    public void UpdateVisualizeStatus(bool value) => IsVisualize = value;

    protected virtual void OnActivate()
    {
    }

    protected virtual void OnDeActivate()
    {
    }
}

/// <summary>Shows where the muzzle points; no magic reads its hit point.</summary>
public abstract class BaseLineMagicReticle : BaseMagicReticle, IDistanceRestrictableReticle
{
    public static readonly float DefaultLineDistance = 100f;

    public Vector3 CurrentHitPoint { get; protected set; }

    public float LineDistance { get; protected set; }

    protected Transform? OwnTransform { get; set; }

    protected bool IsRender { get; private set; }

    public virtual void SetMaxDistance(float distance) => LineDistance = distance;

    public virtual void Initialize(Transform? cameraTransform)
    {
    }

    public virtual void SetTargetLayerMask(int targetLayerMask)
    {
    }

    public void SetIsRender(bool isRender) => IsRender = isRender;
}

/// <summary>A locked target and the hit point of the aim ray, as the tracking magic reads them at release.</summary>
public readonly struct LockOnReticleResult
{
    public LockOnReticleResult(Transform? target, Vector3 hitPoint)
    {
        CurrentTarget = target;
        CurrentHitPoint = hitPoint;
    }

    public Transform? CurrentTarget { get; }

    public Vector3 CurrentHitPoint { get; }
}

/// <summary>Locks on a target for the tracking magic.</summary>
public abstract class BaseLockOnMagicReticle : BaseMagicReticle, IDistanceRestrictableReticle
{
    public static readonly float DefaultReticleDistance = 100f;

    public Transform? CurrentTarget { get; protected set; }

    public Vector3 CurrentHitPoint { get; protected set; }

    public float ReticleMaxDistance { get; protected set; }

    public Transform? OwnTransform { get; protected set; }

    public virtual void SetMaxDistance(float distance) => ReticleMaxDistance = distance;

    public virtual LockOnReticleResult GetCurrentTarget() => new(CurrentTarget, CurrentHitPoint);

    public virtual void Initialize(Transform? cameraTransform)
    {
    }
}

/// <summary>Shows an object the magic supplies per charge level at the aimed point, which the magic reads.</summary>
public abstract class BaseChangableByMagicReticle : BaseMagicReticle, IDistanceRestrictableReticle
{
    public static readonly float DefaultLineDistance = 100f;

    public GameObject? GameObjectReticle { get; protected set; }

    public Vector3 CurrentHitPoint { get; protected set; }

    public float LineDistance { get; protected set; }

    /// <summary>The shown object takes the muzzle's rotation instead of facing the camera.</summary>
    public bool IsFollowMuzzleRotation { get; private set; }

    protected Transform? OwnTransform { get; set; }

    protected bool IsRender { get; private set; }

    public virtual void SetMaxDistance(float distance) => LineDistance = distance;

    public virtual void Initialize(Transform? cameraTransform)
    {
    }

    public virtual void SetTargetLayerMask(int targetLayerMask)
    {
    }

    public virtual void SetGameObjectReticle(GameObject? gameObjectReticle) => GameObjectReticle = gameObjectReticle;

    public void SetIsRender(bool isRender) => IsRender = isRender;

    public void SetIsFollowMuzzleRotation(bool isFollowMuzzleRotation) => IsFollowMuzzleRotation = isFollowMuzzleRotation;
}

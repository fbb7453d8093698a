/*
 * Picks the tracking magic's target by casting the aim ray once a frame and remembering the enemy
 * collider it last touched. Initialize, which needs a camera, comes before Activate; the loop
 * started there runs three steps in order: CheckLockOnTimer ages the lock, RenderRay renews, moves
 * or breaks it, and RenderReticleImage draws the outcome. They share CurrentTarget,
 * _targetLockOnRemainTime, _isHit and CurrentHitPoint, and GetCurrentTarget hands target and hit
 * point to the magic as the latest frame left them. While the reticle is active its lock-on image
 * is detached from it, so deactivation and destruction both have to deal with that image.
 */
using System.Numerics;
using App.Systems;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics.Reticles;

/// <summary>
/// The tracking magic's reticle: the aim ray locks on the enemy hit volume it touches for <see cref="LockOnLimitTime"/>
/// seconds after the last touch; anything else standing in front of the locked target breaks the lock at once.
/// </summary>
public sealed class PlayerLockOnMagicReticle : BaseLockOnMagicReticle, IPrefabComponent<PlayerLockOnMagicReticle>
{
    public const float LockOnLimitTime = 3f;

    private Transform? _cameraTransform;
    private Transform? _followReticleTransform;
    private Transform? _lockOnReticleTransform;
    private Transform? _cameraParentTransform;
    private Vector3 _cameraPosition;
    private Vector3 _reticleBaseScale;
    private PlayerReticleRenderLoop _renderLoop = new();
    /// <summary>
    /// Seconds left of the lock. It counts only while there is a target and may hold a leftover
    /// value otherwise, since a new lock refills it.
    /// </summary>
    private float _targetLockOnRemainTime;
    private bool _isHit;

    public GameObject? FollowReticle { get; set; }

    public GameObject? LockOnReticle { get; set; }

    public int TargetLayerMask { get; set; }

    public float ImageScale { get; set; } = 0.2f;

    /// <summary>Share of the head-to-hit vector the follow image stands in front of the hit point (0 to 1).</summary>
    public float PositionOffset { get; set; } = 0.1f;

    public float LateFollowLag { get; set; } = 0.5f;

    public float TargetLockOnRemainTime => _targetLockOnRemainTime;

    public bool IsHit => _isHit;

    public static void DescribePrefabFields(PrefabFields<PlayerLockOnMagicReticle> fields) => fields
        .Reference<GameObject>("followReticle", static (c, v) => c.FollowReticle = v)
        .Reference<GameObject>("lockOnReticle", static (c, v) => c.LockOnReticle = v)
        .Int("targetLayerMask", static (c, v) => c.TargetLayerMask = v)
        .Float("imageScale", static (c, v) => c.ImageScale = v)
        .Float("positionOffset", static (c, v) => c.PositionOffset = v)
        .Float("lateFollowLag", static (c, v) => c.LateFollowLag = v);

    /// <exception cref="ArgumentNullException">No camera: the player's lock-on images face the head.</exception>
    public override void Initialize(Transform? cameraTransform)
    {
        ArgumentNullException.ThrowIfNull(cameraTransform);
        _cameraTransform = cameraTransform;
        _cameraParentTransform = cameraTransform.Parent;
        OwnTransform = Transform;
        _followReticleTransform = FollowReticle?.Transform;
        _lockOnReticleTransform = LockOnReticle?.Transform;
        _reticleBaseScale = new Vector3(ImageScale);
        ReticleMaxDistance = DefaultReticleDistance;
    }

    public void SetActiveAllReticle(bool isActive)
    {
        SetActiveLockOnReticle(isActive);
        SetActiveFollowReticle(isActive);
    }

    public void SetActiveLockOnReticle(bool isActive) => PlayerReticleImages.SetShown(LockOnReticle, isActive);

    public void SetActiveFollowReticle(bool isActive) => PlayerReticleImages.SetShown(FollowReticle, isActive);

    protected override void OnActivate()
    {
        // A lock left from the previous activation does not carry over.
        CurrentTarget = null;

        // The lock-on image glides in world space, not with the hand.
        _lockOnReticleTransform?.SetParent(null, worldPositionStays: true);
        _renderLoop.Restart(this, RenderFrame);
    }

    protected override void OnDeActivate()
    {
        _renderLoop.Stop();
        // Puts the image back under the reticle, so that it moves with it again; skipped when
        // either of the two no longer exists.
        if (_lockOnReticleTransform.IsAlive() && OwnTransform.IsAlive())
        {
            _lockOnReticleTransform.SetParent(OwnTransform, worldPositionStays: true);
        }

        SetActiveAllReticle(false);
    }

    /// <summary>
    /// Gives the clone its own loop, so that neither reticle's stop or restart ends the other's.
    /// </summary>
    protected override void OnCloned(Component original) => _renderLoop = new PlayerReticleRenderLoop();

    protected override void OnDestroy()
    {
        _renderLoop.Dispose();

        // Detached while active, the lock-on image would outlive the reticle.
        if (_lockOnReticleTransform.IsAlive() && _lockOnReticleTransform.Parent is null)
        {
            Destroy(_lockOnReticleTransform.GameObject);
        }
    }

    /// <summary>
    /// CurrentTarget may still refer to an object destroyed since it was locked; the frame steps
    /// read it through here, so that such a target counts as none.
    /// </summary>
    private Transform? LockedTarget => CurrentTarget.IsAlive() ? CurrentTarget : null;

    private void RenderFrame()
    {
        // The timer runs before the ray, so a lock that expires in this frame is taken again at
        // once if the ray still touches the enemy, and a touch always leaves the full time.
        CheckLockOnTimer();
        RenderRay();
        RenderReticleImage();
    }

    private void CheckLockOnTimer()
    {
        if (LockedTarget is null)
        {
            return;
        }

        _targetLockOnRemainTime -= Time.DeltaTime;
        if (_targetLockOnRemainTime <= 0f)
        {
            CurrentTarget = null;
        }
    }

    private void RenderRay()
    {
        if (OwnTransform is not { } own)
        {
            return;
        }

        var origin = own.Position;
        if (!PlayerReticleImages.Cast(Engine, own, ReticleMaxDistance, TargetLayerMask, out var hit))
        {
            // A miss does not break the lock: aiming into the open leaves the target to the timer.
            _isHit = false;
            CurrentHitPoint = origin + (own.Forward * ReticleMaxDistance);
            return;
        }

        _isHit = true;
        CurrentHitPoint = hit.Point;
        if (hit.Collider.GameObject.Layer == LayerNumber.Enemy)
        {
            // The target is the touched collider's own transform, so touching another enemy
            // collider moves the lock there at once.
            CurrentTarget = hit.Collider.Transform;
            _targetLockOnRemainTime = LockOnLimitTime;
            return;
        }

        // Squared distances are enough to compare. With the target 10 m away, a wall hit at 6 m
        // breaks the lock (100 > 36), while one hit at 15 m, behind the target, leaves it to the
        // timer (100 < 225).
        if (LockedTarget is { } target && Vector3.DistanceSquared(origin, target.Position) > Vector3.DistanceSquared(origin, hit.Point))
        {
            CurrentTarget = null;
        }
    }

    private void RenderReticleImage()
    {
        if (!IsVisualize)
        {
            SetActiveAllReticle(false);
            return;
        }

        if (_cameraTransform is not { } camera || OwnTransform is not { } own)
        {
            return;
        }

        SetActiveFollowReticle(true);
        // Hidden first in each drawn frame and shown again below only while a target is locked, so
        // a lost lock needs no hiding of its own.
        SetActiveLockOnReticle(false);
        _cameraPosition = camera.Position;
        var up = _cameraParentTransform?.Up ?? Vector3.UnitY;
        if (LockedTarget is { } target && _lockOnReticleTransform is { } lockOn)
        {
            SetActiveLockOnReticle(true);
            var t = target.Position;
            // Keeps the lag's share of the gap each frame: at 0.5, an image 2 m from the target is
            // 1 m away after one frame and 0.5 m after two.
            lockOn.Position = t + ((lockOn.Position - t) * Math.Clamp(LateFollowLag, 0f, 1f));
            // Twice the scale the follow image would get at the same distance: with an ImageScale
            // of 0.2 and a target 5 m from the head, 0.2 * 5 * 2 = 2.
            lockOn.LocalScale = _reticleBaseScale * Vector3.Distance(t, _cameraPosition) * 2f;
            PlayerReticleImages.Face(lockOn, _cameraPosition, up);
        }

        if (_followReticleTransform is { } follow)
        {
            // The follow image shows the aim, not the lock: it is placed from this frame's ray
            // even while another point is locked, and without lag.
            var position = _isHit
                ? PlayerReticleImages.PulledBack(CurrentHitPoint, camera.Position, PositionOffset)
                : own.Position + (own.Forward * ReticleMaxDistance);
            PlayerReticleImages.Place(follow, position, _cameraPosition, _reticleBaseScale, up);
        }
    }
}

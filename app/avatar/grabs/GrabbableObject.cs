/*
 * Moves an object between free, held and passed to the other hand, keeping _isGrabbing,
 * CurrentGrabbedBy and the follow token source in step. A hand asks CanGrabBy, then calls Grab,
 * which starts FollowLoop; UnGrab cancels that loop and restores the body. When the object itself
 * wants to be let go it asks its holder, and the hand calls back into UnGrab, so both sides clear
 * their state. A throw given through SetVelocity while held is stored and applied on release.
 */
using System.Numerics;
using App.Players.Equipments;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Players.Avatars;

/// <summary>
/// Anything the player can pick up. Held, it is a kinematic trigger that copies the holding hand's grab point (plus
/// its per-hand offset) after every frame's animation and IK, without becoming the hand's child. Let go, its body is
/// free again with its authored gravity and trigger flag, and keeps the throw velocity it was given.
/// </summary>
public sealed class GrabbableObject : Behaviour, IGrabbableObject
{
    private readonly Subject<Unit> _grabSubject = new();
    private readonly Subject<Unit> _unGrabSubject = new();
    private readonly ReactiveProperty<bool> _isGrabbing = new(false);
    private readonly Subject<Unit> _gripByIndexFinger = new();
    private readonly Subject<Unit> _unGripByIndexFinger = new();
    private readonly Subject<Vector2> _grabbingStickInput = new();
    /// <summary>
    /// Starts as a live source, so FollowTo and UnGrab can cancel it without a null check. Each
    /// grab replaces it.
    /// </summary>
    private CancellationTokenSource _followPositionCts = new();
    private CancellationToken _onDestroyCt = CancellationToken.None;
    private Vector3 _initPosition;
    private Quaternion _initRotation = Quaternion.Identity;
    /// <summary>
    /// Written by SetVelocity, used up by UnGrab and cleared by Grab; null means the release gives
    /// no velocity.
    /// </summary>
    private (Vector3 Linear, Vector3 Angular)? _throw;

    public Observable<Unit> OnGrab => _grabSubject;

    public Observable<Unit> OnUnGrab => _unGrabSubject;

    public ReadOnlyReactiveProperty<bool> IsGrabbing => _isGrabbing;

    public Observable<Unit> OnGripByIndexFinger => _gripByIndexFinger;

    public Observable<Unit> OnUnGripByIndexFinger => _unGripByIndexFinger;

    public Observable<Vector2> GrabbingStickInput => _grabbingStickInput;

    public bool CanHoldGrab => true;

    public bool CanGrab { get; set; } = true;

    public Collider? OwnCollider { get; set; }

    public Rigidbody? Rigidbody { get; set; }

    /// <summary>Gravity while free.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>The collider is a trigger while free.</summary>
    public bool IsTrigger { get; set; }

    public GrabPositionOffset LeftHandGrabPositionOffset { get; set; } = GrabPositionOffset.None;

    public GrabPositionOffset RightHandGrabPositionOffset { get; set; } = GrabPositionOffset.None;

    /// <summary>
    /// While true, UnGrab here and both release methods of the hand refuse, even when the object
    /// asks. Set it to false before requesting a release, as OnDestroy does. A pass to the other
    /// hand ignores it.
    /// </summary>
    public bool CanUnGrabBySelf { get; set; }

    public bool ShouldApplyGrabAnimation { get; set; } = true;

    public TargetGrabberType AllowGrabberType { get; set; } = TargetGrabberType.All;

    public GrabAnimationType GrabAnimationType { get; set; } = GrabAnimationType.Default;

    /// <summary>The object does not follow the hand by itself (its item moves it).</summary>
    public bool IsKinetic { get; set; }

    public bool IgnoreRaycast { get; set; }

    public bool ShouldReturnToInitPositionOnUnGrab { get; set; }

    /// <summary>The right hand takes a pose and offset of its own per gauntlet model.</summary>
    public bool HasUniqueGrabInfoForGauntlet { get; set; }

    public GrabInfoForGauntlet OveredManipulatorGrabInfo { get; set; } = new(GrabPositionOffset.None, GrabAnimationType.Default);

    public GrabInfoForGauntlet VortexDriverGrabInfo { get; set; } = new(GrabPositionOffset.None, GrabAnimationType.Default);

    public IGrabber? CurrentGrabbedBy { get; private set; }

    public void UpdateCanUnGrabBySelfStatus(bool value) => CanUnGrabBySelf = value;

    /// <summary>
    /// While the object is held the value is only stored; UnGrab writes it to the body.
    /// </summary>
    public void UpdateUseGravityStatus(bool value)
    {
        UseGravity = value;
        if (!_isGrabbing.Value && value && Rigidbody is { } body)
        {
            body.UseGravity = true;
        }
    }

    public void UpdateIsTriggerStatus(bool value)
    {
        IsTrigger = value;
        if (!_isGrabbing.Value && value && OwnCollider is { } collider)
        {
            collider.IsTrigger = true;
        }
    }

    public bool CanGrabBy(IGrabber grabber)
    {
        ArgumentNullException.ThrowIfNull(grabber);
        if (!CanGrab || !AllowGrabberType.IsMatch(grabber.GrabberType))
        {
            return false;
        }

        // Refuses only the hand that already holds it. The other hand gets true even while the
        // object is held, which is what makes a pass between hands possible.
        return !(_isGrabbing.Value && ReferenceEquals(CurrentGrabbedBy, grabber));
    }

    public void Grab(IGrabber grabbedBy, Transform parentTransform)
    {
        ArgumentNullException.ThrowIfNull(grabbedBy);
        ArgumentNullException.ThrowIfNull(parentTransform);
        if ((_isGrabbing.Value && ReferenceEquals(CurrentGrabbedBy, grabbedBy)) || !AllowGrabberType.IsMatch(grabbedBy.GrabberType))
        {
            return;
        }

        // Subscribers to IsGrabbing run here, before CurrentGrabbedBy names the new hand; OnGrab
        // fires at the end, when holder and body are set. In a pass the value is already true, so
        // IsGrabbing reports no change.
        _isGrabbing.Value = true;
        var previous = CurrentGrabbedBy;
        CurrentGrabbedBy = grabbedBy;
        // A velocity set while the object was free is also stored, and would otherwise be applied
        // when this grab ends.
        _throw = null;
        // The old hand forgets the object without calling UnGrab on it, so OnUnGrab does not fire
        // in a pass. For a free object previous is null.
        previous?.UnGrabSameObjectForReGrab(this);
        if (Rigidbody is { } body && OwnCollider is { } collider)
        {
            collider.IsTrigger = true;
            body.IsKinematic = true;
        }

        FollowTo(parentTransform, grabbedBy.GrabberType, grabbedBy.GauntletType, _onDestroyCt);
        _grabSubject.OnNext(Unit.Default);
    }

    public void UnGrab(IGrabber unGrabbedBy)
    {
        ArgumentNullException.ThrowIfNull(unGrabbedBy);
        // The holder check matters after a pass: a late release from the old hand must not pull
        // the object out of the new one.
        if (!_isGrabbing.Value || !ReferenceEquals(CurrentGrabbedBy, unGrabbedBy) || CanUnGrabBySelf)
        {
            return;
        }

        _followPositionCts.Cancel();
        _isGrabbing.Value = false;
        CurrentGrabbedBy = null;
        if (Rigidbody is { } body && OwnCollider is { } collider)
        {
            // Without gravity the body stays kinematic and rests where it was let go, and the
            // stored throw is dropped. With gravity it becomes dynamic and takes the throw.
            body.IsKinematic = !UseGravity;
            body.UseGravity = UseGravity;
            collider.IsTrigger = IsTrigger;

            // The throw was given while the body was still carried; the free body takes it now.
            if (_throw is { } thrown && !body.IsKinematic)
            {
                body.Velocity = thrown.Linear;
                body.AngularVelocity = thrown.Angular;
            }
        }

        _throw = null;
        // OnDestroy also releases through this method, so the transform may already be gone.
        if (ShouldReturnToInitPositionOnUnGrab && !Transform.IsDestroyed)
        {
            Transform.SetPositionAndRotation(_initPosition, _initRotation);
        }

        _unGrabSubject.OnNext(Unit.Default);
    }

    /// <summary>Whether a hand may take it; forbidden while held, the hand lets go (allowing it again keeps it in the hand).</summary>
    public void UpdateCanGrabStatus(bool value)
    {
        CanGrab = value;
        if (!value && _isGrabbing.Value && CurrentGrabbedBy is { } holder)
        {
            // Goes through the hand rather than calling UnGrab directly, so that the hand clears
            // its own reference and arm animation too. If CanUnGrabBySelf is true the hand refuses
            // and the object stays held.
            holder.UnGrab(this);
        }
    }

    /// <summary>The throw: linear (m/s) and angular (rad/s) velocity. A velocity that is not finite is dropped.</summary>
    public void SetVelocity(Vector3 velocity, Vector3 angularVelocity)
    {
        if (Rigidbody is not { } body || !IsFinite(velocity) || !IsFinite(angularVelocity))
        {
            return;
        }

        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
        // Kept as well as written to the body, because UnGrab has to set it again once the body is
        // no longer kinematic.
        _throw = (velocity, angularVelocity);
    }

    public GrabAnimationType GetGrabAnimationTypeBy(GrabberType grabberType, GauntletType gauntletType)
    {
        // The left hand and the default gauntlet share the common pose. Right hand with
        // VortexDriver gives VortexDriverGrabInfo's pose only if HasUniqueGrabInfoForGauntlet is
        // true.
        if (grabberType == GrabberType.LeftHand || gauntletType == GauntletType.Default || !HasUniqueGrabInfoForGauntlet)
        {
            return GrabAnimationType;
        }

        return gauntletType switch
        {
            GauntletType.VortexDriver => VortexDriverGrabInfo.AnimationType,
            GauntletType.OveredManipulator => OveredManipulatorGrabInfo.AnimationType,
            _ => throw new ArgumentOutOfRangeException(nameof(gauntletType), gauntletType, "A gauntlet type is Default, OveredManipulator or VortexDriver."),
        };
    }

    public void GripByIndexFinger() => _gripByIndexFinger.OnNext(Unit.Default);

    public void UnGripByIndexFinger() => _unGripByIndexFinger.OnNext(Unit.Default);

    public void UpdateGrabbingStickInput(Vector2 axis2D) => _grabbingStickInput.OnNext(axis2D);

    /// <summary>Puts the object where the hand's grab point puts it: the point's pose, then the hand's offset.</summary>
    public void AdjustGrabPosition(Transform parentTransform, GrabberType grabberType, GauntletType gauntletType)
    {
        // Starting from the grab point each time keeps the offset from adding up: a
        // PositionOffsetDiv10 of length 1 is a 0.1 m move, which would otherwise be repeated every
        // frame.
        Transform.SetPositionAndRotation(parentTransform.Position, parentTransform.Rotation);
        OffsetFor(grabberType, gauntletType).AdjustOffsetFor(Transform);
    }

    /// <summary>
    /// A right hand that meets neither gauntlet condition falls through to
    /// RightHandGrabPositionOffset, so VortexDriver without unique info uses the common offset.
    /// </summary>
    public GrabPositionOffset OffsetFor(GrabberType grabberType, GauntletType gauntletType) => grabberType switch
    {
        GrabberType.RightHand when gauntletType == GauntletType.VortexDriver && HasUniqueGrabInfoForGauntlet => VortexDriverGrabInfo.Offset,
        GrabberType.RightHand when gauntletType == GauntletType.OveredManipulator && HasUniqueGrabInfoForGauntlet => OveredManipulatorGrabInfo.Offset,
        GrabberType.RightHand => RightHandGrabPositionOffset,
        GrabberType.LeftHand => LeftHandGrabPositionOffset,
        _ => throw new ArgumentOutOfRangeException(nameof(grabberType), grabberType, "A grabber is the LeftHand or the RightHand."),
    };

    protected override void Awake()
    {
        // The start pose is recorded only if the flag is already true at Awake, so set the flag
        // before then.
        if (ShouldReturnToInitPositionOnUnGrab)
        {
            _initPosition = Transform.Position;
            _initRotation = Transform.Rotation;
            _onDestroyCt = DestroyCancellationToken;
        }
    }

    protected override void OnDestroy()
    {
        // Must come first, since the hand and UnGrab both refuse to release while this is true.
        CanUnGrabBySelf = false;
        if (CurrentGrabbedBy is { } holder)
        {
            // Runs before the subjects are disposed, because the hand calls back into UnGrab,
            // which still publishes on them.
            holder.UnGrab(this);
        }

        _followPositionCts.Cancel();
        _followPositionCts.Dispose();
        _grabSubject.Dispose();
        _unGrabSubject.Dispose();
        _isGrabbing.Dispose();
        _gripByIndexFinger.Dispose();
        _unGripByIndexFinger.Dispose();
        _grabbingStickInput.Dispose();
        base.OnDestroy();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void FollowTo(Transform parentTransform, GrabberType grabberType, GauntletType gauntletType, CancellationToken token)
    {
        // Ends the loop of the previous hand; in a pass two loops would otherwise both write the
        // pose.
        _followPositionCts.Cancel();
        _followPositionCts.Dispose();
        _followPositionCts = CancellationTokenSource.CreateLinkedTokenSource(token);
        // An object without a rigidbody is marked as held but does not follow the hand.
        if (Rigidbody is not { } body)
        {
            return;
        }

        body.UseGravity = false;
        if (!IsKinetic)
        {
            FollowLoop(parentTransform, grabberType, gauntletType, _followPositionCts.Token).Forget();
        }
    }

    /// <summary>
    /// Hand and gauntlet are fixed at the grab, so a gauntlet change while holding does not alter
    /// the offset until the next grab. The first move happens at the end of the frame, not inside
    /// Grab.
    /// </summary>
    private async ValueTask FollowLoop(Transform parentTransform, GrabberType grabberType, GauntletType gauntletType, CancellationToken token)
    {
        while (!await Frame.Next(FramePhase.EndOfFrame, token).SuppressCancellationThrow())
        {
            if (IsDestroyed || parentTransform.IsDestroyed)
            {
                return;
            }

            AdjustGrabPosition(parentTransform, grabberType, gauntletType);
        }
    }
}

/*
 * Runs one hand's cycle of search, grab and release. Initialize supplies the pointer and animator,
 * and Activate starts SearchLoop, which calls SearchOnce to refresh CurrentGrabbableObject. Grab
 * takes an object and UnGrabForce, UnGrab or UnGrabSameObjectForReGrab end the hold, each
 * resetting IsGrabbing and GrabbingObject together and freeing the arm animation. IsGrabbing also
 * pauses the search. FreezeTo and UnFreeze are separate from this cycle and pass through to the
 * freezer of the matching hand.
 */
using App.Attackers;
using App.Players.Avatars.Hands;
using App.Players.Equipments;
using App.Systems;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Players.Avatars;

/// <summary>
/// One hand's grabber. While active it looks, after every frame, for the object its hand would pick up: the closest in
/// reach of the hand or, failing that, one the pointer ray hits within its range, marked with the laser. Grab, release
/// and the pass to the other hand run under the hand's own re-entrant lock.
/// </summary>
public sealed class PlayerGrabber : Behaviour, IGrabber
{
    public const float DefaultGrabCollisionRange = 0.08f;
    public const float DefaultRaycastDistance = 5f;
    public const float FreezeEaseSecond = 0.2f;

    /// <summary>
    /// Re-entry matters because releasing an object runs its subscribers inside the lock, and one
    /// of them may call back into this hand.
    /// </summary>
    private readonly Lock _grabLock = new();
    private StandardGrabbableObjectSearcher? _defaultSearcher;
    /// <summary>
    /// Null until a swap; Searcher then falls back to the default one.
    /// </summary>
    private IGrabbableObjectSearcher? _searcher;
    private Transform? _pointerTransform;
    private IPlayerHandAnimatorFacade? _playerHandAnimatorFacade;
    private CancellationTokenSource? _grabbableCollisionUpdateCts;

    public int ItemLayerMask { get; set; } = LayerNumber.BuildLayerMaskIncludeWith(LayerNumber.Item);

    public LineRenderer? LaserPointer { get; set; }

    public float GrabCollisionRange { get; set; } = DefaultGrabCollisionRange;

    public float RaycastDistance { get; set; } = DefaultRaycastDistance;

    /// <summary>The point on the hand that held objects follow.</summary>
    public Transform? GrabbableObjectParent { get; set; }

    public GrabberType GrabberType { get; set; }

    public GauntletPositionOffsetStore GauntletPositionOffsetStore { get; set; }

    /// <summary>The centre of the reach sphere.</summary>
    public Transform? SearchGrabbableObjectCenterTransform { get; set; }

    public PlayerAnchorManager? AnchorManager { get; set; }

    public bool IsGrabbing { get; private set; }

    public IGrabbableObject? GrabbingObject { get; private set; }

    public IGrabbableObject? CurrentGrabbableObject { get; private set; }

    public IAttacker? OwnerAttacker { get; private set; }

    public GauntletType GauntletType { get; private set; }

    /// <summary>The hand aims at or reaches an object; the right hand fires no secondary magic meanwhile.</summary>
    public bool IsFocusingGrabbableObject => CurrentGrabbableObject is not null;

    /// <summary>
    /// Deactivate cancels the source but leaves it in place, so a null check alone would still
    /// report a search.
    /// </summary>
    public bool IsSearching => _grabbableCollisionUpdateCts is { IsCancellationRequested: false };

    public IGrabbableObjectSearcher Searcher => _searcher ?? DefaultSearcher;

    /// <summary>
    /// Built on first use, which fixes the centre, layer mask and range; changing those properties
    /// afterwards has no effect on it. RaycastDistance is read at each step instead.
    /// </summary>
    private StandardGrabbableObjectSearcher DefaultSearcher
        => _defaultSearcher ??= new StandardGrabbableObjectSearcher(SearchGrabbableObjectCenterTransform ?? Transform, ItemLayerMask, GrabCollisionRange);

    private ArmSide Arm => GrabberType.ToArmSide();

    /// <summary>
    /// Until this is called there is no pointer, so only the reach search can find an object.
    /// Attacker and animator may be null; without an animator, grabs simply play no pose.
    /// </summary>
    public void Initialize(Transform pointerTransform, IAttacker? attacker, IPlayerHandAnimatorFacade? animatorFacade)
    {
        ArgumentNullException.ThrowIfNull(pointerTransform);
        _pointerTransform = pointerTransform;
        OwnerAttacker = attacker;
        _playerHandAnimatorFacade = animatorFacade;
    }

    public void SwapGrabbableObjectSearcher(IGrabbableObjectSearcher searcher)
    {
        ArgumentNullException.ThrowIfNull(searcher);
        _searcher = searcher;
    }

    public void SwapDefaultGrabbableObjectSearcher() => _searcher = DefaultSearcher;

    public void OnChangeGauntletType(GauntletType gauntletType)
    {
        GauntletPositionOffsetStore.GetGauntletPosition(gauntletType).AdjustOffsetFor(Transform);
        // Read by the next Grab for the pose and by the object for its offset; an object already
        // held keeps the offset it was grabbed with.
        GauntletType = gauntletType;
    }

    public void Activate()
    {
        // Stops an earlier loop first, so repeated calls leave a single search running.
        _grabbableCollisionUpdateCts?.Cancel();
        _grabbableCollisionUpdateCts?.Dispose();
        _grabbableCollisionUpdateCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        SearchLoop(_grabbableCollisionUpdateCts.Token).Forget();
    }

    /// <summary>
    /// Stops only the search; an object in the hand stays held. SearchLoop hides the laser as it
    /// ends.
    /// </summary>
    public void Deactivate() => _grabbableCollisionUpdateCts?.Cancel();

    public void Grab(IGrabbableObject grabTarget)
    {
        ArgumentNullException.ThrowIfNull(grabTarget);
        lock (_grabLock)
        {
            // CanGrabBy has the final say, as the reach search checks CanGrab but not which hand
            // is allowed.
            if (IsGrabbing || !grabTarget.CanGrabBy(this))
            {
                return;
            }

            // The hand's state is set before grabTarget.Grab, because that call raises OnGrab and
            // its handlers should already see the result. For an object that is only touched it
            // goes back to false, so searching continues.
            IsGrabbing = true;
            if (grabTarget.CanHoldGrab)
            {
                GrabbingObject = grabTarget;
            }
            else
            {
                GrabbingObject = null;
                IsGrabbing = false;
            }

            // If the other hand held the object, that hand is made to forget it inside this call.
            grabTarget.Grab(this, GrabbableObjectParent ?? Transform);
            // A Potion object, for example, gives GrabPortion, while one with
            // ShouldApplyGrabAnimation false gives Default whatever its type.
            var pattern = grabTarget.ShouldApplyGrabAnimation
                ? grabTarget.GetGrabAnimationTypeBy(GrabberType, GauntletType).ToAnimationPattern()
                : HandAnimationPattern.Default;
            // Locks the arm in this pose; the release methods unlock it.
            _playerHandAnimatorFacade?.RequestPlayAnimation(pattern, Arm, null, withLock: true);
        }
    }

    public void UnGrabForce()
    {
        lock (_grabLock)
        {
            if (GrabbingObject is not { } held || held.CanUnGrabBySelf)
            {
                return;
            }

            IsGrabbing = false;
            held.UnGrab(this);
            GrabbingObject = null;
            _playerHandAnimatorFacade?.ClearAnimation(Arm);
            _playerHandAnimatorFacade?.UnLockArmAnimation(Arm);
        }
    }

    /// <summary>
    /// Reached from the object's UpdateCanGrabStatus and OnDestroy. It calls back into the object's
    /// UnGrab, which restores the body, and ignores a request from an object this hand does not
    /// hold.
    /// </summary>
    public void UnGrab(IGrabbableObject unGrabTarget)
    {
        ArgumentNullException.ThrowIfNull(unGrabTarget);
        lock (_grabLock)
        {
            if (GrabbingObject is not { } held || held.CanUnGrabBySelf || !ReferenceEquals(held, unGrabTarget))
            {
                return;
            }

            IsGrabbing = false;
            unGrabTarget.UnGrab(this);
            GrabbingObject = null;
            _playerHandAnimatorFacade?.UnLockArmAnimation(Arm);
            _playerHandAnimatorFacade?.ClearAnimation(Arm);
        }
    }

    /// <summary>
    /// Called by the object in the middle of the other hand's Grab. It must not call the object's
    /// UnGrab, as the object already belongs to the new hand, and it skips the CanUnGrabBySelf
    /// check so that such objects can still be passed.
    /// </summary>
    public void UnGrabSameObjectForReGrab(IGrabbableObject unGrabTarget)
    {
        ArgumentNullException.ThrowIfNull(unGrabTarget);
        lock (_grabLock)
        {
            if (!ReferenceEquals(GrabbingObject, unGrabTarget))
            {
                return;
            }

            IsGrabbing = false;
            GrabbingObject = null;
            _playerHandAnimatorFacade?.ClearAnimation(Arm);
            _playerHandAnimatorFacade?.UnLockArmAnimation(Arm);
        }
    }

    /// <summary>Freezes this hand at <paramref name="position"/> (items that lock the hand do this), easing in over 0.2 s.</summary>
    public void FreezeTo(Transform position, float applyLevel)
    {
        ArgumentNullException.ThrowIfNull(position);
        Freezer().FreezeTo(position, applyLevel, DestroyCancellationToken, FreezeEaseSecond);
    }

    public void UnFreeze() => Freezer().UnFreeze();

    /// <summary>One step of the search, as the loop runs it after each frame.</summary>
    public void SearchOnce()
    {
        // Off by default at each step; only a valid aimed object turns it on again below.
        HideLaser();
        // While something is held, CurrentGrabbableObject keeps its last value.
        if (IsGrabbing)
        {
            return;
        }

        // Reach wins over the ray, so the laser stays off when an object is within the hand's
        // grasp.
        if (Searcher.SearchGrabbableObject() is { } reached)
        {
            CurrentGrabbableObject = reached;
            return;
        }

        // The ray comes from the default searcher even after a swap, because a swapped-in searcher
        // only offers the reach search.
        if (_pointerTransform is not { IsDestroyed: false } pointer || DefaultSearcher.SearchItemByRaycast(pointer, RaycastDistance) is not { } hit)
        {
            CurrentGrabbableObject = null;
            return;
        }

        // Sets the end points for any hit, but the line stays hidden unless the hit object passes
        // the check below.
        LaserPointer?.RenderSingleLine(pointer.Position, hit.Point);
        var aimed = StandardGrabbableObjectSearcher.TryGetGrabbableObjectBy(hit.Collider);
        if (aimed is { CanGrab: true, IgnoreRaycast: false } && aimed.AllowGrabberType.IsMatch(GrabberType))
        {
            CurrentGrabbableObject = aimed;
            if (LaserPointer is { } laser)
            {
                laser.Enabled = true;
            }
        }
        else
        {
            CurrentGrabbableObject = null;
        }
    }

    protected override void OnDestroy()
    {
        _grabbableCollisionUpdateCts?.Cancel();
        _grabbableCollisionUpdateCts?.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Needs AnchorManager to be set; without it FreezeTo and UnFreeze throw
    /// InvalidOperationException.
    /// </summary>
    private HandPositionFreezer Freezer()
    {
        var anchors = AnchorManager ?? throw new InvalidOperationException($"{nameof(PlayerGrabber)} on '{GameObject.Name}' has no anchor manager.");
        return GrabberType switch
        {
            GrabberType.LeftHand => anchors.LeftFreezer,
            GrabberType.RightHand => anchors.RightFreezer,
            _ => throw new ArgumentOutOfRangeException(nameof(GrabberType), GrabberType, "A grabber is the LeftHand or the RightHand."),
        };
    }

    private void HideLaser()
    {
        if (LaserPointer is { } laser)
        {
            laser.Enabled = false;
        }
    }

    private async ValueTask SearchLoop(CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.EndOfFrame, cancellationToken).SuppressCancellationThrow())
        {
            SearchOnce();
        }

        // The last step may have left the laser on, and no further step will hide it.
        HideLaser();
    }
}

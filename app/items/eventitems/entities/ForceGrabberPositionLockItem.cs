using App.Players.Avatars;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Items.EventItems.Entities;

/// <summary>
/// An object that locks the player's hand in place while it holds it (a grip in a story scene): the holding hand is
/// frozen at the adjust point, set by that hand's grab offset, until the object is let go or destroyed.
/// </summary>
public sealed class ForceGrabberPositionLockItem : BaseGrabbableEventItem, IPrefabComponent<ForceGrabberPositionLockItem>
{
    private Transform? _adjustPoint;
    private PlayerGrabber? _grabbingPlayerGrabber;
    private GrabPositionOffset _leftHandGrabPositionOffset = GrabPositionOffset.None;
    private GrabPositionOffset _rightHandGrabPositionOffset = GrabPositionOffset.None;
    private Subject<TinyUnit> _grabSubject = new();

    /// <summary>The player hand recorded at the last grab by one, or none.</summary>
    public PlayerGrabber? GrabbingPlayerGrabber => _grabbingPlayerGrabber;

    /// <summary>At each grab by a player hand.</summary>
    public Observable<TinyUnit> OnTake => _grabSubject;

    public static void DescribePrefabFields(PrefabFields<ForceGrabberPositionLockItem> fields) => DescribeEventItemFields(fields)
        .Reference<Transform>("adjustPoint", static (c, v) => c._adjustPoint = v);

    /// <summary>Sets the adjust point by the hand's grab offset, from the point's own origin.</summary>
    public void AdjustGrabPoint(GrabberType grabberType)
    {
        var point = _adjustPoint ?? throw new InvalidOperationException($"The lock item '{GameObject.Name}' has no adjust point.");
        point.LocalPosition = System.Numerics.Vector3.Zero;
        point.LocalRotation = System.Numerics.Quaternion.Identity;
        if (grabberType is not (GrabberType.LeftHand or GrabberType.RightHand))
        {
            throw new ArgumentOutOfRangeException(nameof(grabberType), grabberType, "A grabber is the LeftHand or the RightHand.");
        }

        (grabberType == GrabberType.RightHand ? _rightHandGrabPositionOffset : _leftHandGrabPositionOffset).AdjustOffsetFor(point);
    }

    /// <summary>Until a player hand holds the object; at once when one holds it already. Cancelled, it can no longer be grabbed.</summary>
    public async ValueTask WaitTake(CancellationToken token)
    {
        GrabbableObject.UpdateCanGrabStatus(true);
        if (GrabbableObject.IsGrabbing.CurrentValue)
        {
            return;
        }

        await TakeWaits.WaitGrabSignal(GrabbableObject, _grabSubject, token);
    }

    /// <summary>
    /// Until the hand of <paramref name="type"/> holds it: a grab by the other hand waits for the next grab. The holder is
    /// looked at after each grab signal, so a quick pass back to the right hand is not missed while the wait resumes.
    /// </summary>
    public async ValueTask WaitTakeBy(GrabberType type, CancellationToken token)
    {
        await WaitTake(token);
        while (!token.IsCancellationRequested)
        {
            if (GrabbableObject.IsGrabbing.CurrentValue && GrabbableObject.CurrentGrabbedBy?.GrabberType == type)
            {
                return;
            }

            if (await TakeWaits.WaitGrabSignal(GrabbableObject, _grabSubject, token))
            {
                return;
            }
        }
    }

    /// <summary>Until the holding hand's index trigger is pressed. Cancelled, the object can no longer be grabbed.</summary>
    public async ValueTask WaitPressIndexTrigger(CancellationToken token)
    {
        var grabbable = GrabbableObject;
        grabbable.UpdateCanGrabStatus(true);
        var (cancelled, _) = await grabbable.OnGripByIndexFinger.FirstAsync(token).SuppressCancellationThrow();
        if (cancelled && grabbable.IsAlive())
        {
            grabbable.UpdateCanGrabStatus(false);
        }
    }

    public void ForceUnGrab() => OnUnGrab();

    protected override void Start()
    {
        _leftHandGrabPositionOffset = GrabbableObject.LeftHandGrabPositionOffset;
        _rightHandGrabPositionOffset = GrabbableObject.RightHandGrabPositionOffset;
    }

    protected override void OnGrab()
    {
        if (GrabbableObject.CurrentGrabbedBy is not PlayerGrabber hand)
        {
            return;
        }

        _grabSubject.OnNext(TinyUnit.Default);
        _grabbingPlayerGrabber = hand;
        AdjustGrabPoint(hand.GrabberType);
        hand.FreezeTo(_adjustPoint!, 1f);
    }

    protected override void OnUnGrab()
    {
        if (_grabbingPlayerGrabber.IsAlive())
        {
            _grabbingPlayerGrabber.UnFreeze();
        }
    }

    protected override void OnDestroy()
    {
        if (_grabbingPlayerGrabber.IsAlive())
        {
            _grabbingPlayerGrabber.UnFreeze();
        }

        _grabSubject.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _grabSubject = new Subject<TinyUnit>();
    }
}

/*
 * Connects the player's input to the two PlayerGrabbers of the avatar, in a headset version and a
 * keyboard version behind one interface. Both take the grabbers from the avatar's components and
 * initialize them in their constructors, so the avatar must have both hands by then. In the
 * headset version, Activate subscribes to the input, grip changes run through OnGrip to a grab or
 * to ReleaseWithThrow, and DeActivate drops the subscriptions and empties the hands. The keyboard
 * version has no subscriptions and only passes the switching on to its grabbers.
 */
using App.Attackers;
using App.Players.Avatars.Hands;
using App.Systems.Inputs;
using Draskel;
using R3;

namespace App.Players.Avatars;

/// <summary>The two hands' grabbers, which the player state machine switches on and off.</summary>
public interface IPlayerGrabberManager
{
    PlayerGrabber LeftGrabber { get; }

    PlayerGrabber RightGrabber { get; }

    void Activate();

    void DeActivate();
}

/// <summary>
/// The headset's grabbing: each grip grabs with its hand and, released, throws what that hand holds with its
/// controller's velocity (plus the body's) and lets go; the index triggers and sticks reach the held object. Switched
/// off, the hands also let go of what they hold (without a throw), so nothing stays glued to a hand that can no longer
/// release it.
/// </summary>
public sealed class VRPlayerGrabberManager : IPlayerGrabberManager, IDisposable
{
    private readonly CommonPlayerGameInputEventProvider _commonPlayerGameInputEventProvider;
    private readonly IPlayerThrowVelocityCalculatorsManager _throwVelocityCalculatorsManager;
    private readonly IPlayerAvatarManager _playerAvatarManager;
    /// <summary>
    /// Gates OnGrip and is published through CanGrab; Activate raises it and DeActivate lowers it.
    /// </summary>
    private readonly ReactiveProperty<bool> _canGrab = new(false);
    /// <summary>
    /// Holds the input subscriptions of the current activation. It is cleared rather than disposed
    /// when switching, because a disposed CompositeDisposable would at once dispose whatever the
    /// next Activate adds.
    /// </summary>
    private readonly CompositeDisposable _disposables = new();

    public VRPlayerGrabberManager(
        CommonPlayerGameInputEventProvider commonPlayerGameInputEventProvider,
        IPlayerThrowVelocityCalculatorsManager throwVelocityCalculatorsManager,
        DraskelOVRPointerAnchorLeft leftPointerAnchor,
        DraskelOVRPointerAnchorRight rightPointerAnchor,
        IPlayerAvatarManager playerAvatarManager,
        IPlayerHandAnimatorFacade? handAnimatorFacade = null,
        IAttacker? castedAttacker = null)
    {
        ArgumentNullException.ThrowIfNull(commonPlayerGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(throwVelocityCalculatorsManager);
        ArgumentNullException.ThrowIfNull(leftPointerAnchor);
        ArgumentNullException.ThrowIfNull(rightPointerAnchor);
        ArgumentNullException.ThrowIfNull(playerAvatarManager);
        _commonPlayerGameInputEventProvider = commonPlayerGameInputEventProvider;
        _throwVelocityCalculatorsManager = throwVelocityCalculatorsManager;
        _playerAvatarManager = playerAvatarManager;
        // A missing grabber stops construction here, before either hand has been initialized.
        LeftGrabber = Required(playerAvatarManager.Components.LeftGrabber, "left");
        RightGrabber = Required(playerAvatarManager.Components.RightGrabber, "right");
        // Each hand points along its own controller's anchor. The attacker and the hand animator
        // are optional and may be passed on as null.
        LeftGrabber.Initialize(leftPointerAnchor.Transform, castedAttacker, handAnimatorFacade);
        RightGrabber.Initialize(rightPointerAnchor.Transform, castedAttacker, handAnimatorFacade);
    }

    public PlayerGrabber LeftGrabber { get; }

    public PlayerGrabber RightGrabber { get; }

    public ReadOnlyReactiveProperty<bool> CanGrab => _canGrab;

    public void Activate()
    {
        // Dropping earlier subscriptions first makes a repeated Activate harmless; otherwise one
        // grip press would reach OnGrip twice.
        _disposables.Clear();
        _canGrab.Value = true;
        LeftGrabber.Activate();
        RightGrabber.Activate();
        // Subscribing comes last because the grip inputs are reactive properties, which publish
        // their current value on subscription. A grip already held at this moment calls OnGrip at
        // once, and that call needs _canGrab to be true and the grabbers to be active.
        Subscribe();
    }

    public void DeActivate()
    {
        // Input is cut off first, so no grip event can start a new grab while the hands are being
        // emptied.
        _disposables.Clear();
        _canGrab.Value = false;
        LeftGrabber.Deactivate();
        RightGrabber.Deactivate();
        UnGrabOnAllGrabber();
    }

    /// <summary>
    /// Takes the left hand's current candidate without any grip input and without consulting
    /// _canGrab; with no candidate in reach nothing happens.
    /// </summary>
    public void TryGrabByLeftGrabber()
    {
        if (LeftGrabber.CurrentGrabbableObject is { } candidate)
        {
            LeftGrabber.Grab(candidate);
        }
    }

    public void TryGrabByRightGrabber()
    {
        if (RightGrabber.CurrentGrabbableObject is { } candidate)
        {
            RightGrabber.Grab(candidate);
        }
    }

    /// <summary>
    /// Empties both hands without setting a velocity, unlike ReleaseWithThrow.
    /// </summary>
    public void UnGrabOnAllGrabber()
    {
        LeftGrabber.UnGrabForce();
        RightGrabber.UnGrabForce();
    }

    public void UnGrabOnLeftGrabber() => LeftGrabber.UnGrabForce();

    public void UnGrabOnRightGrabber() => RightGrabber.UnGrabForce();

    /// <summary>
    /// Ends the input subscriptions and the CanGrab stream only; letting go of held objects is done
    /// by DeActivate.
    /// </summary>
    public void Dispose()
    {
        _disposables.Dispose();
        _canGrab.Dispose();
    }

    /// <summary>The release of one hand: the throw from its calculator and the body's velocity, then let go.</summary>
    public void ReleaseWithThrow(PlayerGrabber grabber, IThrowVelocityCalculator? calculator)
    {
        ArgumentNullException.ThrowIfNull(grabber);
        // The velocity is set while the grabber still reports the held object, since that is where
        // the object is read from. With an empty hand or no calculator the throw is skipped, but
        // the hand still lets go below.
        if (grabber.GrabbingObject is { } held && calculator is not null)
        {
            var body = _playerAvatarManager.Velocity;
            held.SetVelocity(calculator.CalculateVelocity(body), calculator.CalculateAngularVelocity(body));
        }

        grabber.UnGrabForce();
    }

    private static PlayerGrabber Required(PlayerGrabber? grabber, string hand)
        => grabber ?? throw new InvalidOperationException($"The avatar has no {hand} grabber.");

    private void Subscribe()
    {
        var input = _commonPlayerGameInputEventProvider;
        // The left hand throws with the secondary calculator and the right hand with the primary
        // one. The calculator is looked up at each grip event, so one replaced after activation is
        // picked up. Passing this as state keeps the lambda static, without a closure.
        input.GrabLeft.Subscribe(this, static (down, self) => self.OnGrip(down, self.LeftGrabber, self._throwVelocityCalculatorsManager.SecondaryVelocityCalculator)).AddTo(_disposables);
        input.GrabRight.Subscribe(this, static (down, self) => self.OnGrip(down, self.RightGrabber, self._throwVelocityCalculatorsManager.PrimaryVelocityCalculator)).AddTo(_disposables);
        // Comes after the grip subscriptions, so an object grabbed by their first published value
        // also receives the trigger's current state.
        input.GripLeftIndexFinger.Subscribe(LeftGrabber, static (down, grabber) => IndexFinger(grabber, down)).AddTo(_disposables);
        input.GripRightIndexFinger.Subscribe(RightGrabber, static (down, grabber) => IndexFinger(grabber, down)).AddTo(_disposables);
        // The held object is looked up for every stick value, so an empty hand ignores the stick.
        input.GripLeftThumbStickInput.Subscribe(LeftGrabber, static (axis, grabber) => grabber.GrabbingObject?.UpdateGrabbingStickInput(axis)).AddTo(_disposables);
        input.GripRightThumbStickInput.Subscribe(RightGrabber, static (axis, grabber) => grabber.GrabbingObject?.UpdateGrabbingStickInput(axis)).AddTo(_disposables);
    }

    /// <summary>
    /// Handles both edges of one grip. For example, down with a candidate in reach grabs it, and
    /// the following up finds it in GrabbingObject and throws it; down with nothing in reach leaves
    /// the hand empty, and its up then does nothing.
    /// </summary>
    private void OnGrip(bool down, PlayerGrabber grabber, IThrowVelocityCalculator? calculator)
    {
        if (!_canGrab.Value)
        {
            return;
        }

        if (down)
        {
            // CurrentGrabbableObject is what the hand could take, while GrabbingObject is what it
            // already holds.
            if (grabber.CurrentGrabbableObject is { } candidate)
            {
                grabber.Grab(candidate);
            }
        }
        else if (grabber.GrabbingObject is not null)
        {
            ReleaseWithThrow(grabber, calculator);
        }
    }

    /// <summary>
    /// Passes the trigger to whatever the hand holds at that moment; pressing it with an empty hand
    /// is not remembered for a later grab.
    /// </summary>
    private static void IndexFinger(PlayerGrabber grabber, bool down)
    {
        if (grabber.GrabbingObject is not { } held)
        {
            return;
        }

        if (down)
        {
            held.GripByIndexFinger();
        }
        else
        {
            held.UnGripByIndexFinger();
        }
    }
}

/// <summary>The keyboard-only build's grabbers: searching only, no grab input; switched off they let go.</summary>
public sealed class PCPlayerGrabberManager : IPlayerGrabberManager, IDisposable
{
    /// <summary>
    /// Without controllers, both hands search from the same pointer, the event camera's transform.
    /// </summary>
    public PCPlayerGrabberManager(IDraskelEventCamera eventCamera, IPlayerAvatarManager playerAvatarManager, IPlayerHandAnimatorFacade? handAnimatorFacade = null, IAttacker? castedAttacker = null)
    {
        ArgumentNullException.ThrowIfNull(eventCamera);
        ArgumentNullException.ThrowIfNull(playerAvatarManager);
        LeftGrabber = playerAvatarManager.Components.LeftGrabber ?? throw new InvalidOperationException("The avatar has no left grabber.");
        RightGrabber = playerAvatarManager.Components.RightGrabber ?? throw new InvalidOperationException("The avatar has no right grabber.");
        var pointer = eventCamera.EventCamera.Transform;
        LeftGrabber.Initialize(pointer, castedAttacker, handAnimatorFacade);
        RightGrabber.Initialize(pointer, castedAttacker, handAnimatorFacade);
    }

    public PlayerGrabber LeftGrabber { get; }

    public PlayerGrabber RightGrabber { get; }

    public void Activate()
    {
        LeftGrabber.Activate();
        RightGrabber.Activate();
    }

    public void DeActivate()
    {
        // Searching stops before the hands let go, the same order as in the headset version.
        LeftGrabber.Deactivate();
        RightGrabber.Deactivate();
        LeftGrabber.UnGrabForce();
        RightGrabber.UnGrabForce();
    }

    /// <summary>
    /// Nothing to release: this version makes no subscriptions.
    /// </summary>
    public void Dispose()
    {
    }
}

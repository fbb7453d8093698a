/*
 * Serves two independent effects from two inputs: event codes through GetTask drive the hand's
 * inverse kinematics, and timeline markers through OnNotify and OnReceiveMessage drive the headset
 * watch, so 0 and 1 mean different things on each path. The watch is a detector whose out-of-range
 * signals start PullBackPosition; stopping it ends the detector, drops the subscription and zeroes
 * the tracking space. Awake checks the scene's references and Contract supplies the avatar and the
 * camera rig, and both must have run before either path starts. GetTask returns a completed task,
 * so neither effect holds up the sequence.
 */
using System.Numerics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Utilities;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.Playables;
using Platform.Timelines;
using App.Utilities.Timelines;
using R3;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 23's strangling: codes 0 and 1 start and stop the strangler's hand reaching for the player's neck; the
/// timeline's markers 0 and 1 start and stop the head-range watch, which blinks the view and shifts the headset's
/// tracking space back under the head whenever it strays farther than the range. The shift is undone by marker 1 and
/// also when the bus goes, so it never outlives the scene.
/// </summary>
public sealed class Ep23_6MessegeBus : BaseKiruneMessageBus, IPrefabComponent<Ep23_6MessegeBus>, INotificationReceiver
{
    public const float PullBackBlackSecond = 0.1f;
    public const float PullBackBackSecond = 0.2f;

    /// <summary>
    /// Holds the out-of-range subscription; cleared when a watch stops, so that it can take
    /// another, and disposed only with the bus.
    /// </summary>
    private readonly CompositeDisposable _pullBackDisposables = new();
    private TwoBoneIK? _rigBuilder;
    private Transform? _ikHandTarget;
    private float _trackRange;
    private Transform? _trackingOrient;
    private IPlayerAvatarManager? _avatarManager;
    private IMainCameraRig? _mainCameraRig;
    private TargetFollower? _targetFollower;
    private OutOfRangeDetector? _outOfRangeDetector;
    private bool _firstUpdated;

    public TwoBoneIK? RigBuilder => _rigBuilder;

    public OutOfRangeDetector? OutOfRangeDetector => _outOfRangeDetector;

    public static void DescribePrefabFields(PrefabFields<Ep23_6MessegeBus> fields) => fields
        .Reference<TwoBoneIK>("rigBuilder", static (c, v) => c._rigBuilder = v)
        .Reference<Transform>("ikHandTarget", static (c, v) => c._ikHandTarget = v)
        .Float("trackRange", static (c, v) => c._trackRange = v)
        .Reference<Transform>("trackingOrient", static (c, v) => c._trackingOrient = v);

    [Inject]
    public void Contract(IPlayerAvatarManager avatarManager, IMainCameraRig mainCameraRig)
    {
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        _avatarManager = avatarManager;
        _mainCameraRig = mainCameraRig;
    }

    public override ValueTask GetTask(int eventCode)
    {
        if (eventCode == 0)
        {
            StartStranglingIk();
        }
        else if (eventCode == 1)
        {
            EndStranglingIk();
        }

        return ValueTask.CompletedTask;
    }

    /// <summary>The timeline's markers; a <c>SendMessage</c> never reaches this.</summary>
    public void OnReceiveMessage(int eventId)
    {
        if (eventId == 0)
        {
            StartTracking();
        }
        else if (eventId == 1)
        {
            StopPullBackLoop();
        }
    }

    public void OnNotify(Playable origin, INotification notification, object? context)
    {
        if (notification is EventIdMarker marker)
        {
            OnReceiveMessage(marker.EventId);
        }
    }

    public void StartStranglingIk()
    {
        _rigBuilder!.Enabled = true;
        // Each start makes a new follower for the hand's target. The field being set also tells
        // Update to leave the rig enabled.
        _targetFollower = new TargetFollower(_ikHandTarget!);
        // Without a neck transform the rig still runs, but its target is not made to follow
        // anything.
        if (_avatarManager!.Components.IkTransformProvider?.Neck is { } neck)
        {
            _targetFollower.FollowTo(neck, DestroyCancellationToken);
        }
    }

    public void EndStranglingIk()
    {
        if (_rigBuilder.IsAlive())
        {
            _rigBuilder.Enabled = false;
        }

        _targetFollower?.StopFollow();
    }

    public void StartTracking()
    {
        _outOfRangeDetector = new OutOfRangeDetector();
        // The tracking runs alongside the timeline instead of being awaited, and the destroy token
        // ties it to the bus's life.
        _outOfRangeDetector.InvokeRangeTracking(_trackingOrient!, _mainCameraRig!.MainCameraTransform, _trackRange, DestroyCancellationToken).Forget();
        ResisterPullBackEvent();
    }

    /// <summary>
    /// Needs the detector that StartTracking creates. Only true signals pass the filter, so a false
    /// one moves nothing.
    /// </summary>
    public void ResisterPullBackEvent()
    {
        _outOfRangeDetector!.OnOutOfRange
            .Where(static outside => outside)
            .Subscribe(this, static (_, bus) => bus.PullBackPosition().Forget())
            .AddTo(_pullBackDisposables);
    }

    /// <summary>On the headset rig: a blink to black, the tracking space moved so the head stands over the rig's origin at its own height, and back.</summary>
    public async ValueTask PullBackPosition()
    {
        if (_mainCameraRig is not VRMainCameraRig rig)
        {
            return;
        }

        var head = rig.MainCameraTransform.LocalPosition;
        // Negating the head's local X and Z cancels its horizontal offset, while Y stays 0 to keep
        // her height: a head at (0.3, 1.6, -0.2) gives (-0.3, 0, 0.2). The value is assigned
        // below, not added, so repeated pull-backs do not pile up.
        var correction = new Vector3(-head.X, 0f, -head.Z);
        // Awaited before the move so that the jump happens behind the black view; the fade back
        // afterwards is not awaited.
        await PlayerGlobalBlinder.ShowBy(PullBackBlackSecond, PlayerGlobalBlinderPattern.Black);
        rig.TrackingSpaceObject.Transform.LocalPosition = correction;
        PlayerGlobalBlinder.HideBy(PullBackBackSecond).Forget();
    }

    public void StopPullBackLoop()
    {
        _outOfRangeDetector?.StopTrack();
        // Clear and not Dispose: a disposed set would dispose the next watch's subscription as
        // soon as it was added.
        _pullBackDisposables.Clear();
        ResumePullBackPosition();
    }

    public void ResumePullBackPosition()
    {
        // The pattern also skips a rig that is null or already destroyed, which matters when this
        // runs from OnDestroy.
        if (_mainCameraRig is VRMainCameraRig { IsDestroyed: false } rig)
        {
            rig.TrackingSpaceObject.Transform.LocalPosition = Vector3.Zero;
        }
    }

    protected override void Awake()
    {
        BusReferences.Require(this, _rigBuilder, "rigBuilder");
        BusReferences.Require(this, _ikHandTarget, "ikHandTarget");
        BusReferences.Require(this, _trackingOrient, "trackingOrient");
        BusReferences.RequirePositive(this, _trackRange, "trackRange");
    }

    protected override void Update()
    {
        if (_firstUpdated)
        {
            return;
        }

        // The strangler's hand hangs free until code 0.
        _firstUpdated = true;
        // A code 0 that came before the first update has already set a follower, and switching the
        // rig off then would undo it.
        if (_targetFollower is null && _rigBuilder.IsAlive())
        {
            _rigBuilder.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        _pullBackDisposables.Dispose();
        ResumePullBackPosition();
        base.OnDestroy();
    }
}

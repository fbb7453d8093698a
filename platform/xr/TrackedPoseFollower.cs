using Platform.Engine;
using Platform.Tasks;

namespace Platform.XR;

/// <summary>What a <see cref="TrackedPoseFollower"/> follows.</summary>
public enum TrackedDevice
{
    Head = 0,
    LeftController = 1,
    RightController = 2,
}

/// <summary>
/// Puts its object at a tracked device's pose each frame, as a local pose under its parent, which stands for tracking
/// space. It moves right after the headset updates, so everything later in the frame sees this frame's pose.
/// </summary>
public sealed class TrackedPoseFollower : Behaviour
{
    private IXRTracking? _tracking;
    private IDisposable? _step;

    public TrackedDevice Device { get; set; }

    /// <summary>The runtime to follow; the engine's desktop headset when none is given.</summary>
    public IXRTracking Tracking
    {
        get => _tracking ??= Engine.GetDesktopHeadset();
        set => _tracking = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Copies the pose now.</summary>
    public void Follow()
    {
        var pose = Device switch
        {
            TrackedDevice.Head => Tracking.HeadPose,
            TrackedDevice.LeftController => Tracking.GetControllerPose(Controller.LTouch),
            TrackedDevice.RightController => Tracking.GetControllerPose(Controller.RTouch),
            _ => throw new InvalidOperationException($"{nameof(TrackedPoseFollower)} on '{GameObject.Name}' follows no device ({Device})."),
        };
        Transform.LocalPosition = pose.Position;
        Transform.LocalRotation = pose.Rotation;
    }

    protected internal override void OnEnable()
    {
        _step = Engine.Loop.AddSystem(FramePhase.EarlyUpdate, -30, "tracked pose", Follow);
        Follow();
    }

    protected internal override void OnDisable()
    {
        _step?.Dispose();
        _step = null;
    }
}

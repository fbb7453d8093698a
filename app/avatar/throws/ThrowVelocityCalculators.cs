using System.Numerics;
using App.Magics;
using App.Players.Cameras;
using Platform.Engine;
using Platform.Physics;
using Platform.XR;

namespace App.Players.Avatars;

/// <summary>The player's two calculators: the primary for the right hand, the secondary for the left.</summary>
public interface IPlayerThrowVelocityCalculatorsManager
{
    IThrowVelocityCalculator? PrimaryVelocityCalculator { get; }

    IThrowVelocityCalculator? SecondaryVelocityCalculator { get; }
}

/// <summary>
/// A tracked controller's throw: its velocity turned from tracking space into the world and doubled, plus the body's
/// own velocity; its angular velocity doubled, as the runtime gives it.
/// </summary>
public sealed class OVRThrowVelocityCalculator : IThrowVelocityCalculator
{
    public const float Amplification = 2f;

    private readonly IXRTracking _tracking;
    private readonly Controller _targetController;
    private readonly Transform _trackingSpaceTransform;

    public OVRThrowVelocityCalculator(IXRTracking tracking, Controller targetController, Transform trackingSpaceTransform)
    {
        ArgumentNullException.ThrowIfNull(tracking);
        ArgumentNullException.ThrowIfNull(trackingSpaceTransform);
        if (targetController is not (Controller.LTouch or Controller.RTouch))
        {
            throw new ArgumentOutOfRangeException(nameof(targetController), targetController, "A throw is measured on one controller, LTouch or RTouch.");
        }

        _tracking = tracking;
        _targetController = targetController;
        _trackingSpaceTransform = trackingSpaceTransform;
    }

    public Vector3 CalculateVelocity(MagicMuzzle magicMuzzle)
    {
        ArgumentNullException.ThrowIfNull(magicMuzzle);
        return Finite(ControllerVelocity() + magicMuzzle.AvatarRootVelocity);
    }

    public Vector3 CalculateAngularVelocity(MagicMuzzle magicMuzzle) => Finite(Amplification * _tracking.GetLocalControllerAngularVelocity(_targetController));

    public Vector3 CalculateVelocity(Vector3 adjustVelocity) => Finite(adjustVelocity + ControllerVelocity());

    public Vector3 CalculateAngularVelocity(Vector3 adjustVelocity) => Finite(Amplification * _tracking.GetLocalControllerAngularVelocity(_targetController));

    // A frame measured over no time gives no throw rather than an infinite one.
    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    private Vector3 ControllerVelocity()
        => Amplification * Vector3.Transform(_tracking.GetLocalControllerVelocity(_targetController), _trackingSpaceTransform.Rotation);
}

/// <summary>The keyboard-only build's throw: 1 m/s along the thrower's forward, whatever is asked.</summary>
public sealed class StandardThrowVelocityCalculator : IThrowVelocityCalculator
{
    private readonly Transform _throwerTransform;

    public StandardThrowVelocityCalculator(Transform throwerTransform)
    {
        ArgumentNullException.ThrowIfNull(throwerTransform);
        _throwerTransform = throwerTransform;
    }

    public Vector3 CalculateVelocity(MagicMuzzle magicMuzzle) => _throwerTransform.Forward;

    public Vector3 CalculateAngularVelocity(MagicMuzzle magicMuzzle) => _throwerTransform.Forward;

    public Vector3 CalculateVelocity(Vector3 adjustVelocity) => _throwerTransform.Forward;

    public Vector3 CalculateAngularVelocity(Vector3 adjustVelocity) => _throwerTransform.Forward;
}

/// <summary>The headset's calculators, one per controller, in the rig's tracking space; none unless the rig is the headset's.</summary>
public sealed class OVRPlayerThrowVelocityCalculatorsManager : IPlayerThrowVelocityCalculatorsManager
{
    public OVRPlayerThrowVelocityCalculatorsManager(IMainCameraRig mainCameraRig, IXRTracking tracking)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        ArgumentNullException.ThrowIfNull(tracking);
        if (mainCameraRig is VRMainCameraRig rig)
        {
            var space = rig.TrackingSpaceObject.Transform;
            PrimaryVelocityCalculator = new OVRThrowVelocityCalculator(tracking, Controller.RTouch, space);
            SecondaryVelocityCalculator = new OVRThrowVelocityCalculator(tracking, Controller.LTouch, space);
        }
    }

    public IThrowVelocityCalculator? PrimaryVelocityCalculator { get; }

    public IThrowVelocityCalculator? SecondaryVelocityCalculator { get; }
}

/// <summary>
/// The keyboard-only build's calculator, for both hands: a thrown magic leaves on the aimed throw, toward the
/// crosshair point; an object let go of keeps the standard throw along the avatar's body.
/// </summary>
public sealed class PCPlayerThrowVelocityCalculatorsManager : IPlayerThrowVelocityCalculatorsManager
{
    public PCPlayerThrowVelocityCalculatorsManager(IPlayerAvatarManager avatarManager)
    {
        ArgumentNullException.ThrowIfNull(avatarManager);
        var body = avatarManager.Components.Avatar ?? throw new InvalidOperationException("The avatar has no body object.");

        // The rig is linked after the avatar is built: the aim looks for its camera at the first throw.
        var aimed = new Lazy<IThrowVelocityCalculator>(() => new AimedThrowVelocityCalculator(avatarManager.MainCameraRig.MainCameraTransform, body.Engine.GetPhysics()));
        PrimaryVelocityCalculator = new SplitThrowVelocityCalculator(aimed, new StandardThrowVelocityCalculator(body.Transform));
    }

    public IThrowVelocityCalculator PrimaryVelocityCalculator { get; }

    public IThrowVelocityCalculator SecondaryVelocityCalculator => PrimaryVelocityCalculator;

    IThrowVelocityCalculator? IPlayerThrowVelocityCalculatorsManager.PrimaryVelocityCalculator => PrimaryVelocityCalculator;

    IThrowVelocityCalculator? IPlayerThrowVelocityCalculatorsManager.SecondaryVelocityCalculator => PrimaryVelocityCalculator;
}

/// <summary>One throw for a magic leaving a muzzle, another for an object let go of by hand.</summary>
public sealed class SplitThrowVelocityCalculator : IThrowVelocityCalculator
{
    private readonly Lazy<IThrowVelocityCalculator> _magicThrow;
    private readonly IThrowVelocityCalculator _objectThrow;

    public SplitThrowVelocityCalculator(Lazy<IThrowVelocityCalculator> magicThrow, IThrowVelocityCalculator objectThrow)
    {
        ArgumentNullException.ThrowIfNull(magicThrow);
        ArgumentNullException.ThrowIfNull(objectThrow);
        _magicThrow = magicThrow;
        _objectThrow = objectThrow;
    }

    public Vector3 CalculateVelocity(MagicMuzzle magicMuzzle) => _magicThrow.Value.CalculateVelocity(magicMuzzle);

    public Vector3 CalculateAngularVelocity(MagicMuzzle magicMuzzle) => _magicThrow.Value.CalculateAngularVelocity(magicMuzzle);

    public Vector3 CalculateVelocity(Vector3 adjustVelocity) => _objectThrow.CalculateVelocity(adjustVelocity);

    public Vector3 CalculateAngularVelocity(Vector3 adjustVelocity) => _objectThrow.CalculateAngularVelocity(adjustVelocity);
}

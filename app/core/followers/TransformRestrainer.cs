/*
 * Start records the values to hold, then launches a loop that writes them back every Update frame
 * until the component is destroyed. Values are recorded only for flags already on at Start, while
 * the loop rereads the flags each frame, so set them beforehand; one can then be switched off and
 * on again.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tasks;

namespace App.Utilities;

/// <summary>Pins a transform's world position, world rotation or local scale to what it was when the component started.</summary>
public sealed class TransformRestrainer : Behaviour
{
    private Vector3 _initializePosition;
    private Vector3 _initializeRotation;
    private Vector3 _initializeScale;

    public Transform? Target { get; set; }

    /// <summary>Pin the rotation to zero Euler angles instead of the start rotation.</summary>
    public bool WillResetAngleOnAwake { get; set; } = true;

    public bool ShouldRestrainPosition { get; set; }

    public bool ShouldRestrainRotation { get; set; }

    public bool ShouldRestrainScale { get; set; }

    protected override void Start()
    {
        // The loop keeps this reference, so assigning Target later does not redirect it.
        var target = Target ?? throw new InvalidOperationException($"The transform restrainer on '{Name}' has no target.");
        if (ShouldRestrainPosition)
        {
            _initializePosition = target.Position;
        }

        // The reset wins over recording: a target starting at (0, 90, 0) is held at (0, 0, 0).
        // This alone doesn't turn the target; the loop does, while ShouldRestrainRotation is on.
        if (WillResetAngleOnAwake)
        {
            _initializeRotation = Vector3.Zero;
        }
        else if (ShouldRestrainRotation)
        {
            _initializeRotation = target.EulerAngles;
        }

        if (ShouldRestrainScale)
        {
            _initializeScale = target.LocalScale;
        }

        Restrain(target, DestroyCancellationToken).Forget();
    }

    private async ValueTask Restrain(Transform target, CancellationToken cancellationToken)
    {
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            if (ShouldRestrainPosition)
            {
                target.Position = _initializePosition;
            }

            if (ShouldRestrainRotation)
            {
                target.Rotation = MathUtil.FromEulerDegrees(_initializeRotation);
            }

            // Scale is held locally, so a parent's scaling still affects the world size.
            if (ShouldRestrainScale)
            {
                target.LocalScale = _initializeScale;
            }
        }
    }
}

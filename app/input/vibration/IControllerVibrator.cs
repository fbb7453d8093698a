using Platform.Engine;
using Platform.Tasks;
using Platform.XR;

namespace App.Systems.Inputs.Vibrations;

/// <summary>Makes the hand controllers vibrate: one pulse for this frame, for a duration, or until cancelled.</summary>
public interface IControllerVibrator
{
    /// <summary>Vibrates every frame from the next one until the duration has passed or the token is cancelled, then stops.</summary>
    ValueTask WaitCompleteVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All);

    /// <summary>Vibrates every frame until the token is cancelled, then stops; not awaited.</summary>
    void InvokeSustainVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All);

    /// <summary>Sets the vibration now; it stays until set again.</summary>
    void DoVibration(VibrationProperty vibrationProperty, VibrationTarget vibrationTarget = VibrationTarget.All);

    void ForceStop(VibrationTarget vibrationTarget = VibrationTarget.All);
}

/// <summary>The headset's vibrator: it sets the runtime's controller vibration (on the desktop, the desktop headset's).</summary>
public sealed class OVRControllerVibrator : IControllerVibrator
{
    private readonly IXRHaptics _haptics;
    private readonly ITime _time;

    public OVRControllerVibrator(IXRHaptics haptics, ITime time)
    {
        ArgumentNullException.ThrowIfNull(haptics);
        ArgumentNullException.ThrowIfNull(time);
        _haptics = haptics;
        _time = time;
    }

    /// <summary>The duration is not the runtime's business: the setting stays until set again. All sets the left, then the right.</summary>
    public void DoVibration(VibrationProperty vibrationProperty, VibrationTarget vibrationTarget = VibrationTarget.All)
    {
        if (vibrationTarget == VibrationTarget.All)
        {
            _haptics.SetControllerVibration(vibrationProperty.Frequency, vibrationProperty.Amplitude, Controller.LTouch);
            _haptics.SetControllerVibration(vibrationProperty.Frequency, vibrationProperty.Amplitude, Controller.RTouch);
            return;
        }

        var controller = vibrationTarget.ToOVRController();
        if (controller != Controller.None)
        {
            _haptics.SetControllerVibration(vibrationProperty.Frequency, vibrationProperty.Amplitude, controller);
        }
    }

    public void ForceStop(VibrationTarget vibrationTarget = VibrationTarget.All) => DoVibration(VibrationProperty.Zero(ConflictVibrationResolveMethod.Overwrite), vibrationTarget);

    public async ValueTask WaitCompleteVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
    {
        var elapsed = 0f;
        while (elapsed < vibrationProperty.DurationSecond)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                break;
            }

            DoVibration(vibrationProperty, vibrationTarget);
            elapsed += _time.DeltaTime;
        }

        // Also after a cancellation.
        ForceStop(vibrationTarget);
    }

    public void InvokeSustainVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
        => Sustain(vibrationProperty, vibrationTarget, cancellationToken).Forget();

    private async ValueTask Sustain(VibrationProperty vibrationProperty, VibrationTarget vibrationTarget, CancellationToken cancellationToken)
    {
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                ForceStop(vibrationTarget);
                return;
            }

            DoVibration(vibrationProperty, vibrationTarget);
        }
    }
}

/// <summary>The keyboard-only build's vibrator: there is nothing to vibrate, so every call does nothing at once.</summary>
public sealed class PCControllerVibrator : IControllerVibrator
{
    public ValueTask WaitCompleteVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All) => ValueTask.CompletedTask;

    public void InvokeSustainVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
    {
    }

    public void DoVibration(VibrationProperty vibrationProperty, VibrationTarget vibrationTarget = VibrationTarget.All)
    {
    }

    public void ForceStop(VibrationTarget vibrationTarget = VibrationTarget.All)
    {
    }
}

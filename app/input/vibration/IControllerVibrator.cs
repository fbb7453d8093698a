namespace App.Systems.Inputs.Vibrations;

/// <summary>Makes the hand controllers vibrate: for a duration, or held until cancelled.</summary>
public interface IControllerVibrator
{
    /// <summary>Vibrates for the property's duration; completes then or when the token is cancelled.</summary>
    ValueTask WaitCompleteVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All);

    /// <summary>Vibrates every frame until the token is cancelled, then stops; not awaited.</summary>
    void InvokeSustainVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All);

    /// <summary>Sets the vibration now; it stays until set again.</summary>
    void DoVibration(VibrationProperty vibrationProperty, VibrationTarget vibrationTarget = VibrationTarget.All);

    void ForceStop(VibrationTarget vibrationTarget = VibrationTarget.All);
}

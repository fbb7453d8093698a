using Draskel;

namespace App.Systems.Inputs;

/// <summary>The keyboard-only build's laser state: the mouse points at the UI, so there is no line to draw; the state is kept for the game.</summary>
public sealed class PCLaserBeamController : IDraskelLaserBeamController
{
    public LaserBeamBehavior CurrentBehaviour { get; private set; } = LaserBeamBehavior.On;

    /// <summary>True while the pointers are force-hidden, whatever their behaviour.</summary>
    public bool IsForceHidden { get; private set; }

    public void SetBehavior(LaserBeamBehavior behavior) => CurrentBehaviour = behavior;

    public void ForceHide() => IsForceHidden = true;

    public void ResumeFromForceHide() => IsForceHidden = false;
}

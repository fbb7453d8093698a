namespace Draskel;

/// <summary>How the controllers' UI laser pointers behave.</summary>
public enum LaserBeamBehavior
{
    On = 0,
    Off = 1,
    OnWhenHitTarget = 2,
}

/// <summary>The controllers' UI laser pointers, as start-up and the focus-loss stop drive them.</summary>
public interface IDraskelLaserBeamController
{
    LaserBeamBehavior Behavior { get; }

    /// <summary>True while the pointers are force-hidden, whatever their behaviour.</summary>
    bool IsForceHidden { get; }

    void SetBehavior(LaserBeamBehavior behavior);

    /// <summary>Hides both pointer lines until <see cref="ResumeFromForceHide"/>.</summary>
    void ForceHide();

    /// <summary>Clears the force-hide; the lines show again by their behaviour.</summary>
    void ResumeFromForceHide();
}

/// <summary>The desktop's pointers: the mouse aims at the UI, so there are no lines to draw; the state is kept for the game.</summary>
public sealed class PCLaserBeamController : IDraskelLaserBeamController
{
    public LaserBeamBehavior Behavior { get; private set; } = LaserBeamBehavior.On;

    public bool IsForceHidden { get; private set; }

    public void SetBehavior(LaserBeamBehavior behavior) => Behavior = behavior;

    public void ForceHide() => IsForceHidden = true;

    public void ResumeFromForceHide() => IsForceHidden = false;
}

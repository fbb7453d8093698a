using Platform.Animation;
using Platform.Clocks;
using Platform.Tasks;
using R3;

namespace App.Utilities.Extensions.Chronos;

/// <summary>Copies its local clock's time scale into one animator's speed each frame, once the clock is in place.</summary>
public sealed class TinyAnimatiorTimeline : Timeline
{
    public LocalClock? Clock { get; set; }

    public LocalClockInitializer? LocalClockInitializer { get; set; }

    public Animator? TargetAnimator { get; set; }

    /// <summary>The following loop: it keeps running while the component is disabled and ends with the object.</summary>
    public async ValueTask TimeScaleUpdate(CancellationToken cancellationToken)
    {
        var clock = Clock ?? throw new InvalidOperationException($"The animator follower on '{Name}' has no clock.");
        var animator = TargetAnimator ?? throw new InvalidOperationException($"The animator follower on '{Name}' has no animator.");
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            animator.Speed = clock.TimeScale;
        }
    }

    // The search of the object's parts is skipped: the follower knows its one animator.
    public override void CacheComponents()
    {
    }

    protected override void Awake()
    {
        var initializer = LocalClockInitializer ?? throw new InvalidOperationException($"The animator follower on '{Name}' has no clock initializer.");
        initializer.OnInitializedAsync
            .Take(1)
            .Subscribe(this, static (_, self) => self.TimeScaleUpdate(self.DestroyCancellationToken).Forget())
            .RegisterTo(DestroyCancellationToken);
    }
}

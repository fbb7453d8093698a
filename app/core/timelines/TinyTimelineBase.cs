using Platform.Clocks;
using Platform.Tasks;
using R3;

namespace App.Utilities.Extensions.Chronos;

/// <summary>
/// The tiny followers: once their clock initializer has signalled, they copy their local clock's time scale into one
/// target each frame. They skip the search of the object's parts.
/// </summary>
public abstract class TinyTimelineBase : Timeline
{
    public LocalClock? Clock { get; set; }

    public LocalClockInitializer? LocalClockInitializer { get; set; }

    /// <summary>How a missing part names this follower, such as "animator follower".</summary>
    private protected abstract string FollowerName { get; }

    /// <summary>The following loop: it keeps running while the component is disabled and ends with the object.</summary>
    public async ValueTask TimeScaleUpdate(CancellationToken cancellationToken)
    {
        var clock = Clock ?? throw Missing("clock");
        var follow = RequireFollow();
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            follow(clock.TimeScale);
        }
    }

    // The search of the object's parts is skipped: the follower knows its one target.
    public override void CacheComponents()
    {
    }

    protected override void Awake()
    {
        var initializer = LocalClockInitializer ?? throw Missing("clock initializer");
        initializer.OnInitializedAsync
            .Take(1)
            .Subscribe(this, static (_, self) => self.TimeScaleUpdate(self.DestroyCancellationToken).Forget())
            .RegisterTo(DestroyCancellationToken);
    }

    /// <summary>What sets the target's speed to a time scale; a missing target throws.</summary>
    private protected abstract Action<float> RequireFollow();

    private protected InvalidOperationException Missing(string part) => new($"The {FollowerName} on '{Name}' has no {part}.");
}

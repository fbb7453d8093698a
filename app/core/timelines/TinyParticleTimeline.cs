using Platform.Clocks;
using Platform.Particles;
using Platform.Tasks;
using R3;

namespace App.Utilities.Extensions.Chronos;

/// <summary>Copies its local clock's time scale into one particle system's simulation speed each frame.</summary>
public sealed class TinyParticleTimeline : Timeline
{
    public LocalClock? Clock { get; set; }

    public LocalClockInitializer? LocalClockInitializer { get; set; }

    public ParticleSystem? TargetParticleSystem { get; set; }

    /// <summary>The following loop: it keeps running while the component is disabled and ends with the object.</summary>
    public async ValueTask TimeScaleUpdate(CancellationToken cancellationToken)
    {
        var clock = Clock ?? throw new InvalidOperationException($"The particle follower on '{Name}' has no clock.");
        var system = TargetParticleSystem ?? throw new InvalidOperationException($"The particle follower on '{Name}' has no particle system.");
        var main = system.Main;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            main.SimulationSpeed = clock.TimeScale;
        }
    }

    public override void CacheComponents()
    {
    }

    protected override void Awake()
    {
        var initializer = LocalClockInitializer ?? throw new InvalidOperationException($"The particle follower on '{Name}' has no clock initializer.");
        initializer.OnInitializedAsync
            .Take(1)
            .Subscribe(this, static (_, self) => self.TimeScaleUpdate(self.DestroyCancellationToken).Forget())
            .RegisterTo(DestroyCancellationToken);
    }
}

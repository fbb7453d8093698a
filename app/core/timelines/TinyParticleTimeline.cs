using Platform.Particles;

namespace App.Utilities.Extensions.Chronos;

/// <summary>Copies its local clock's time scale into one particle system's simulation speed each frame.</summary>
public sealed class TinyParticleTimeline : TinyTimelineBase
{
    public ParticleSystem? TargetParticleSystem { get; set; }

    private protected override string FollowerName => "particle follower";

    private protected override Action<float> RequireFollow()
    {
        var main = (TargetParticleSystem ?? throw Missing("particle system")).Main;
        return scale => main.SimulationSpeed = scale;
    }
}

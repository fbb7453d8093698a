using Platform.Engine;
using Platform.Particles;
using Platform.Tasks;

namespace App.Utilities;

/// <summary>Moves its own object to the first live particle of a particle system, each frame.</summary>
public sealed class ParticleSystemPositionFollower : Behaviour
{
    private Particle[] _detectParticles = new Particle[1];
    private Transform? _transform;

    public ParticleSystem? TargetParticleSystem { get; set; }

    protected override void Awake() => FollowLoop(DestroyCancellationToken).Forget();

    protected override void OnCloned(Component original) => _detectParticles = new Particle[1];

    private async ValueTask FollowLoop(CancellationToken cancellationToken)
    {
        _transform = Transform;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            // Once the system is gone the follower is done, even if another is set later.
            var system = TargetParticleSystem;
            if (system is null || system.IsDestroyed)
            {
                return;
            }

            if (system.ParticleCount > 0 && system.GetParticles(_detectParticles) > 0)
            {
                _transform.Position = _detectParticles[0].Position;
            }
        }
    }
}

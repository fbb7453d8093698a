using App.Utilities;
using Platform.Particles;
using R3;

namespace App.Magics;

/// <summary>
/// A one-shot signal of the end of a magic's particle system: it fires once when the system (or its object) is
/// destroyed, at once when it is gone already, and late subscribers hear it too. A pooled magic re-arms the same signal
/// for its next launch instead of making a new one, so a cast costs no new subject.
/// </summary>
public sealed class ParticleStopSignal
{
    private readonly OneShotLatch _latch = new();

    public Observable<TinyUnit> OnStop => _latch;

    public bool IsFired => _latch.IsFired;

    /// <summary>Fires when <paramref name="particleSystem"/> is destroyed; with none, never.</summary>
    public void Watch(ParticleSystem? particleSystem)
    {
        if (particleSystem is not null)
        {
            particleSystem.DestroyCancellationToken.Register(static s => ((ParticleStopSignal)s!).Fire(), this);
        }
    }

    public void Fire() => _latch.Fire();

    /// <summary>Waits for the fire without an observer (see <see cref="OneShotLatch.Wait"/>).</summary>
    public ValueTask<bool> Wait(CancellationToken cancellationToken) => _latch.Wait(cancellationToken);

    /// <summary>Ready to fire again: whoever still listens to the last launch is told it ended first.</summary>
    public void Rearm() => _latch.Rearm();
}

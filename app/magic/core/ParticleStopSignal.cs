using App.Utilities;
using Platform.Particles;
using R3;

namespace App.Magics;

/// <summary>
/// A one-shot signal of the end of a magic's particle system: it fires once when the system (or its object) is
/// destroyed, at once when it is gone already, and late subscribers hear it too.
/// </summary>
public sealed class ParticleStopSignal
{
    private readonly ReplaySubject<TinyUnit> _subject = new(1);
    private bool _isFired;

    public Observable<TinyUnit> OnStop => _subject;

    public bool IsFired => _isFired;

    /// <summary>Fires when <paramref name="particleSystem"/> is destroyed; with none, never.</summary>
    public void Watch(ParticleSystem? particleSystem)
    {
        if (particleSystem is not null)
        {
            particleSystem.DestroyCancellationToken.Register(static s => ((ParticleStopSignal)s!).Fire(), this);
        }
    }

    public void Fire()
    {
        if (_isFired)
        {
            return;
        }

        _isFired = true;
        _subject.OnNext(TinyUnit.Default);
        _subject.OnCompleted();
    }
}

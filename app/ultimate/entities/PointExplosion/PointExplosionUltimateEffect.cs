using App.Magics;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Particles;
using R3;

namespace App.UltimateAbilities.Entities.PointExplosion;

/// <summary>
/// The look of one ultimate explosion, inactive inside its magic until fired: its particles (whose object's destruction
/// ends the explosion) and its burst animation.
/// </summary>
/// <remarks>It stands in for the point-explosion magic's own explosion object, which the ultimate's magic will share once that family is built.</remarks>
public sealed class PointExplosionUltimateEffect : Behaviour, IPrefabComponent<PointExplosionUltimateEffect>
{
    private ParticleSystem? _magicParticleSystem;
    private BaseMagicBulletEffectController? _bulletEffectController;
    private ReplaySubject<TinyUnit> _stopParticleAsyncSubject = new(1);
    private bool _isStopped;

    public ParticleSystem? MagicParticleSystem
    {
        get => _magicParticleSystem;
        set => _magicParticleSystem = value;
    }

    public BaseMagicBulletEffectController? BulletEffectController
    {
        get => _bulletEffectController;
        set => _bulletEffectController = value;
    }

    /// <summary>Once, when the particles' object is destroyed (also to late subscribers).</summary>
    public Observable<TinyUnit> OnStopParticleAsync => _stopParticleAsyncSubject;

    public bool IsStopped => _isStopped;

    public static void DescribePrefabFields(PrefabFields<PointExplosionUltimateEffect> fields) => fields
        .Reference<ParticleSystem>("magicParticleSystem", static (c, v) => c._magicParticleSystem = v)
        .Reference<BaseMagicBulletEffectController>("bulletEffectController", static (c, v) => c._bulletEffectController = v);

    /// <summary>Watches the particles' object; without particles the explosion has ended at once.</summary>
    public void Initialize()
    {
        if (_magicParticleSystem is { } particles && particles.IsAlive())
        {
            particles.DestroyCancellationToken.Register(static s => ((PointExplosionUltimateEffect)s!).Stop(), this);
            return;
        }

        Stop();
    }

    public ValueTask WaitPlayCompleteBurstAnimation()
        => _bulletEffectController?.WaitPlayBurstAnimation(DestroyCancellationToken) ?? ValueTask.CompletedTask;

    protected override void OnCloned(Component original)
    {
        _stopParticleAsyncSubject = new ReplaySubject<TinyUnit>(1);
        _isStopped = false;
    }

    protected override void OnDestroy() => _stopParticleAsyncSubject.Dispose();

    private void Stop()
    {
        if (_isStopped || _stopParticleAsyncSubject.IsDisposed)
        {
            return;
        }

        _isStopped = true;
        _stopParticleAsyncSubject.OnNext(TinyUnit.Default);
        _stopParticleAsyncSubject.OnCompleted();
    }
}

using App.Magics;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Particles;
using R3;

namespace App.Magics.Entities.PointExplosionMagics;

/// <summary>The explosion of a point-explosion magic: its particles, and the burst animation it plays to the end.</summary>
public sealed class PointExplosionMagic : Behaviour, IPrefabComponent<PointExplosionMagic>
{
    private ParticleSystem? _magicParticleSystem;
    private BaseMagicBulletEffectController? _bulletEffectController;
    private ParticleStopSignal _stopParticleAsyncSubject = new();
    private bool _isWatching;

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

    /// <summary>Once, when the particle system's object is destroyed (after <see cref="Initialize"/>); late subscribers hear it too.</summary>
    public Observable<TinyUnit> OnStopParticleAsync => _stopParticleAsyncSubject.OnStop;

    public static void DescribePrefabFields(PrefabFields<PointExplosionMagic> fields) => fields
        .Reference<ParticleSystem>("magicParticleSystem", static (c, v) => c._magicParticleSystem = v)
        .Reference<BaseMagicBulletEffectController>("bulletEffectController", static (c, v) => c._bulletEffectController = v);

    /// <summary>Listens, for this object's lifetime, for the end of its particle system.</summary>
    public void Initialize()
    {
        if (!_isWatching)
        {
            _isWatching = true;
            _stopParticleAsyncSubject.Watch(_magicParticleSystem);
        }
    }

    /// <summary>The burst animation to its end; at once without one, and ended when this object goes.</summary>
    public ValueTask WaitPlayCompleteBurstAnimation()
        => _bulletEffectController is { } effect ? effect.WaitPlayBurstAnimation(DestroyCancellationToken) : ValueTask.CompletedTask;

    protected override void OnCloned(Component original)
    {
        _stopParticleAsyncSubject = new ParticleStopSignal();
        _isWatching = false;
    }
}

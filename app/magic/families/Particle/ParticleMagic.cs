using System.Numerics;
using App.Attackers;
using App.Systems;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Particles;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.ParticleMagics;

/// <summary>
/// The stream of a particle magic: a particle system whose particle collisions are its hits, each reported with the
/// object met and where. The stream ends when its particle system's object is destroyed, which the system's own stop
/// action brings about; the emit sound has its own end. In a pooled magic the system calls back instead of destroying
/// its object, and the stream ends then, to be used again.
/// </summary>
public sealed class ParticleMagic : Behaviour, IReusableMagicShot, IParticleCollisionHandler, IParticleSystemStoppedHandler, IPrefabComponent<ParticleMagic>
{
    private ParticleSystem? _magicParticleSystem;
    private AudioSource? _criAtomSource;
    private int _emitCueId;
    private bool _isPlayEmitSound = true;
    private bool _multiHit;
    private AudioBank? _acb;
    private Subject<(GameObject HitObject, Vector3 Intersection)> _hitSubject = new();
    private ParticleStopSignal _stopParticleAsyncSubject = new();
    private OneShotLatch _stopSoundAsyncSubject = new();
    private bool _isInitialized;
    private bool _isStarted;
    private bool _isPooled;
    private int _homeCollidesWith;
    private int _launch;
    private bool _isSoundStopped;
    private bool _isHooked;

    public ParticleSystem? MagicParticleSystem
    {
        get => _magicParticleSystem;
        set => _magicParticleSystem = value;
    }

    public AudioSource? CriAtomSource
    {
        get => _criAtomSource;
        set => _criAtomSource = value;
    }

    /// <summary>The emit sound's cue, in its controller's cue sheet.</summary>
    public int EmitCueId
    {
        get => _emitCueId;
        set => _emitCueId = value;
    }

    public bool IsPlayEmitSound
    {
        get => _isPlayEmitSound;
        set => _isPlayEmitSound = value;
    }

    /// <summary>Every meeting of a collision callback is a hit, not only its first.</summary>
    public bool MultiHit
    {
        get => _multiHit;
        set => _multiHit = value;
    }

    /// <summary>Who the stream counts as.</summary>
    public IAttacker? Attacker { get; private set; }

    /// <summary>The object each collision met, and where.</summary>
    public Observable<(GameObject HitObject, Vector3 Intersection)> OnHit => _hitSubject;

    /// <summary>Once, when the particle system's object is destroyed; late subscribers hear it too.</summary>
    public Observable<TinyUnit> OnStopParticleAsync => _stopParticleAsyncSubject.OnStop;

    /// <summary>Once, when the emit sound has finished; never when the stream plays no emit sound.</summary>
    public Observable<TinyUnit> OnStopSoundAsync => _stopSoundAsyncSubject;

    /// <summary>Whether this launch's particle system has ended (<see cref="OnStopParticleAsync"/> has been sent).</summary>
    public bool IsParticleStopped => _stopParticleAsyncSubject.IsFired;

    /// <summary>Waits for <see cref="OnStopParticleAsync"/> without subscribing: true at the end, false when cancelled first.</summary>
    public ValueTask<bool> WaitParticleStop(CancellationToken cancellationToken) => _stopParticleAsyncSubject.Wait(cancellationToken);

    /// <summary>Waits for <see cref="OnStopSoundAsync"/> without subscribing: true at the end, false when cancelled first.</summary>
    public ValueTask<bool> WaitSoundStop(CancellationToken cancellationToken) => _stopSoundAsyncSubject.Wait(cancellationToken);

    public static void DescribePrefabFields(PrefabFields<ParticleMagic> fields) => fields
        .Reference<ParticleSystem>("magicParticleSystem", static (c, v) => c._magicParticleSystem = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v)
        .Int("emitCueId", static (c, v) => c._emitCueId = v)
        .Bool("isPlayEmitSound", static (c, v) => c._isPlayEmitSound = v)
        .Bool("multiHit", static (c, v) => c._multiHit = v);

    /// <summary>Arms the stream: who it counts as, the bank of its emit sound; its collisions are reported from now on.</summary>
    public void Initialize(IAttacker? attacker, AudioBank? acb)
    {
        Attacker = attacker;
        _acb = acb;
        _isInitialized = true;
        if (_isStarted)
        {
            PlayEmitSound().Forget();
        }
    }

    /// <summary>
    /// A pooled magic keeps the stream: from now on the system's end calls back instead of destroying its object. The
    /// stream has no end of its own to report; its controller takes it home with itself.
    /// </summary>
    public void SetFinishHandler(Action<IReusableMagicShot>? onFinished)
    {
        _isPooled = onFinished is not null;

        // Each launch's emit sound waits on the stream's own token: a pooled stream makes it with its copy.
        if (_isPooled)
        {
            _ = DestroyCancellationToken;
        }

        if (_isPooled && _magicParticleSystem is { } system)
        {
            _homeCollidesWith = system.Settings.Collision.CollidesWith;
            if (system.Settings.Main.StopAction == ParticleSystemStopAction.Destroy)
            {
                system.Settings.Main.StopAction = ParticleSystemStopAction.Callback;
            }
        }
    }

    /// <summary>Back to a new copy's state, switched off and unarmed; a launch that had not ended is ended first, so nothing still listens to it.</summary>
    public void ResetForReuse()
    {
        _launch++;
        _stopParticleAsyncSubject.Rearm();
        _stopSoundAsyncSubject.Rearm();
        _isSoundStopped = false;
        _isInitialized = false;
        _acb = null;
        Attacker = null;
        if (_magicParticleSystem is { IsDestroyed: false } system)
        {
            system.Settings.Collision.CollidesWith = _homeCollidesWith;
        }

        GameObject.SetActive(false);
    }

    public void OnParticleSystemStopped(ParticleSystem system)
    {
        if (_isPooled && ReferenceEquals(system, _magicParticleSystem))
        {
            _stopParticleAsyncSubject.Fire();
        }
    }

    /// <summary>The stream's particles no longer meet the layers of <paramref name="attacker"/>'s own body and equipment.</summary>
    public void IgnoreLayersOf(IAttacker attacker)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        if (_magicParticleSystem is not { } system)
        {
            return;
        }

        var collision = system.Settings.Collision;
        collision.CollidesWith &= ~LayerBit(attacker.LayerNumber) & ~LayerBit(attacker.EquipmentLayerNumber);
    }

    public void OnParticleCollision(ParticleSystem system, GameObject other)
    {
        if (!_isInitialized || !ReferenceEquals(system, _magicParticleSystem) || _hitSubject.IsDisposed)
        {
            return;
        }

        // The step's meetings are read where the system keeps them; a callback without meetings reports nothing.
        foreach (ref readonly var e in system.CollisionEvents)
        {
            if (!e.IsWith(other))
            {
                continue;
            }

            _hitSubject.OnNext((other, e.Intersection));
            if (!_multiHit)
            {
                break;
            }
        }
    }

    /// <summary>
    /// Hooks the stream to its particle system, once: its first wake does it, and a pooled copy when it is made, so that a
    /// stream first launched deep in a fight makes nothing then.
    /// </summary>
    public void HookToSystem()
    {
        if (_isHooked || _magicParticleSystem is not { } system)
        {
            return;
        }

        _isHooked = true;

        // The signal of the launch under way hears the system go, however many launches the stream has.
        system.DestroyCancellationToken.Register(static s => ((ParticleMagic)s!)._stopParticleAsyncSubject.Fire(), this);

        // The rounds land on hit volumes, and the player's are triggers so that her own body never pushes against them.
        system.Settings.Collision.MeetsTriggers = true;

        // A system on another object reports its collisions to that object: a relay there passes them on.
        if (!ReferenceEquals(system.GameObject, GameObject))
        {
            system.GameObject.AddComponent<CollisionRelay>().Owner = this;
        }
    }

    protected override void Awake() => HookToSystem();

    protected override void Start()
    {
        _isStarted = true;
        if (_isInitialized)
        {
            PlayEmitSound().Forget();
        }
    }

    protected override void OnCloned(Component original)
    {
        _hitSubject = new Subject<(GameObject HitObject, Vector3 Intersection)>();
        _stopParticleAsyncSubject = new ParticleStopSignal();
        _stopSoundAsyncSubject = new OneShotLatch();
        _isInitialized = false;
        _isStarted = false;
        _isPooled = false;
        _launch = 0;
        _isSoundStopped = false;
        _isHooked = false;
        Attacker = null;
    }

    protected override void OnDestroy()
    {
        _criAtomSource?.Stop();
        _hitSubject.Dispose();
    }

    private static int LayerBit(int layer) => layer < 0 ? 0 : LayerNumber.BuildLayerMaskIncludeWith(layer);

    private async ValueTask PlayEmitSound()
    {
        if (!_isPlayEmitSound || IsDestroyed || _criAtomSource is not { } source)
        {
            return;
        }

        var launch = _launch;
        await source.WaitPlayBy(_acb, _emitCueId, DestroyCancellationToken);
        if (IsDestroyed || launch != _launch)
        {
            return;
        }

        TellSoundStopped();
    }

    private void TellSoundStopped()
    {
        if (_isSoundStopped)
        {
            return;
        }

        _isSoundStopped = true;
        _stopSoundAsyncSubject.Fire();
    }

    // Hears the collisions and the end of a stream's particle system that sits on another object.
    private sealed class CollisionRelay : Behaviour, IParticleCollisionHandler, IParticleSystemStoppedHandler
    {
        public ParticleMagic? Owner { get; set; }

        public void OnParticleSystemStopped(ParticleSystem system)
        {
            if (Owner.IsAlive())
            {
                Owner.OnParticleSystemStopped(system);
            }
        }

        public void OnParticleCollision(ParticleSystem system, GameObject other)
        {
            if (Owner.IsAlive())
            {
                Owner.OnParticleCollision(system, other);
            }
        }
    }
}

using System.Numerics;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;
using Platform.Particles;
using Platform.Tasks;

namespace App.Systems.Audio;

/// <summary>
/// Plays a positioned sound wherever a particle of an effect dies (each spark or fragment that lands). A small detector
/// system, added to the effect as a death sub-emitter, emits a particle at each death; every detector particle is heard
/// once, on its own copy of the sound-source template, which removes itself when its sound ends.
/// </summary>
public sealed class ParticleSystemSubEmitterSoundPlayer : Behaviour
{
    private const string ContainerName = "SubEmitterSoundContainer";

    private ParticleSystem? _deathDetectorParticleSystem;
    private Particle[] _detectParticles = [];
    private AudioBank? _onGenerateAcb;
    private GameObject? _soundPlayerContainer;
    private Transform? _soundPlayerContainerTransform;

    /// <summary>The effect whose particle deaths are heard.</summary>
    public ParticleSystem? TargetParticleSystem { get; set; }

    /// <summary>The detector template: it must simulate in world space and emit at least one particle per death.</summary>
    public ParticleSystem? DeathDetectorParticleSystemPrefab { get; set; }

    /// <summary>The source template, copied once per sound.</summary>
    public AudioSource? CriAtomSourcePrefab { get; set; }

    public CueSheet OnGenerateCueSheet { get; set; }

    public int OnGenerateCueId { get; set; }

    /// <summary>The holder object made on wake; none before and after.</summary>
    public Transform? SoundPlayerContainer => _soundPlayerContainerTransform;

    protected override void Awake()
    {
        var target = TargetParticleSystem ?? throw Missing(nameof(TargetParticleSystem));
        var detectorTemplate = DeathDetectorParticleSystemPrefab ?? throw Missing(nameof(DeathDetectorParticleSystemPrefab));
        _ = CriAtomSourcePrefab ?? throw Missing(nameof(CriAtomSourcePrefab));

        _onGenerateAcb = CueSheetLoader.For(Engine).GetAcbFor(OnGenerateCueSheet);
        _soundPlayerContainer = new GameObject(ContainerName);
        _soundPlayerContainerTransform = _soundPlayerContainer.Transform;
        var detector = Instantiate(detectorTemplate, target.Transform);
        target.AddDeathSubEmitter(detector);
        _deathDetectorParticleSystem = detector;
        _detectParticles = new Particle[detector.Main.MaxParticles];
        DetectLoop().Forget();
    }

    protected override void OnDestroy()
    {
        if (_soundPlayerContainer.IsAlive())
        {
            Destroy(_soundPlayerContainer);
        }

        _soundPlayerContainer = null;
        _soundPlayerContainerTransform = null;
    }

    private async ValueTask DetectLoop()
    {
        var ct = DestroyCancellationToken;
        while (true)
        {
            if (await Frame.Next(FramePhase.PreLateUpdate, ct).SuppressCancellationThrow())
            {
                return;
            }

            if (DeathDetectorParticleSystemPrefab is null || !_deathDetectorParticleSystem.IsAlive())
            {
                return;
            }

            if (_deathDetectorParticleSystem.ParticleCount > 0)
            {
                Detect(_deathDetectorParticleSystem);
            }
        }
    }

    private void Detect(ParticleSystem detector)
    {
        var count = detector.GetParticles(_detectParticles);
        for (var i = 0; i < count; i++)
        {
            _detectParticles[i].RemainingLifetime = 0f;
            PlayAt(_detectParticles[i].Position).Forget();
        }

        detector.SetParticles(_detectParticles.AsSpan(0, count));
    }

    private async ValueTask PlayAt(Vector3 position)
    {
        var copy = Instantiate(CriAtomSourcePrefab ?? throw Missing(nameof(CriAtomSourcePrefab)));
        try
        {
            copy.Transform.Position = position;
            await copy.WaitPlayBy(_onGenerateAcb, OnGenerateCueId, DestroyCancellationToken);
        }
        finally
        {
            // A play that throws (a cue the bank lacks) must not leave one copy behind per particle.
            if (copy.IsAlive())
            {
                Destroy(copy.GameObject);
            }
        }
    }

    private InvalidOperationException Missing(string what) => new($"The particle sound player on '{GameObject.Name}' has no {what}.");
}

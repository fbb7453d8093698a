using System.Numerics;
using App.Utilities.Extensions;
using App.Utilities.Tasks;
using Platform.Audio;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;

namespace App.Damages.Effects;

/// <summary>
/// A hit's burst: moved to the hit, sized by the health it took, turned at random, sounding the hit's cues, then the
/// burst animation plays until it reports its end. Pooled; <see cref="KillPlayEffect"/> makes it ready again.
/// </summary>
public sealed class DamageEffect : Behaviour
{
    private PooledCompletion? _playing;
    private Transform? _ownTransform;
    private Vector3 _defaultScale = Vector3.One;

    /// <summary>The positioned source the hit's cues play on (authored).</summary>
    public AudioSource? AudioSource { get; set; }

    /// <summary>The animation that plays the burst and calls <see cref="OnFinishByAnimator"/> at its end (authored).</summary>
    public DamageEffectBurstAnimation? DamageEffectAnimator { get; set; }

    /// <summary>The factor for a hit of 49 health or less.</summary>
    public float MinScale { get; set; } = 2f;

    /// <summary>The factor for a hit of 50 to 99 health.</summary>
    public float MidScale { get; set; } = 5f;

    /// <summary>The factor from 100 health.</summary>
    public float LargeScale { get; set; } = 10f;

    /// <summary>Where the size and turn of each burst are drawn from.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>Plays the burst; completes when it has finished, cancelled when the component is destroyed first.</summary>
    public ValueTask PlayEffectBy(int healthDamage, DamagedInfo damagedInfo)
    {
        var transform = _ownTransform ??= Transform;
        transform.Position = damagedInfo.Position;
        transform.LocalScale = _defaultScale * CalcScaleBy(healthDamage);
        transform.LocalEulerAngles = new Vector3(360f * Random.NextSingle(), 360f * Random.NextSingle(), 360f * Random.NextSingle());
        if (AudioSource is not null)
        {
            foreach (var cue in damagedInfo.OnHitCueInfoList)
            {
                if (!cue.IsEmpty)
                {
                    AudioSource.PlayBy(cue);
                }
            }
        }

        // A burst still playing here ends before this one starts.
        _playing?.SetResult();
        _playing = PooledCompletion.Rent();
        var task = _playing.Task;
        if (DamageEffectAnimator is not null)
        {
            DamageEffectAnimator.Enabled = true;
        }
        else
        {
            OnFinishByAnimator();
        }

        return task;
    }

    /// <summary>The burst's size factor: by the health taken, times a random 0.8 to 1.2.</summary>
    public float CalcScaleBy(int healthDamage)
    {
        var scale = healthDamage <= 49 ? MinScale : healthDamage <= 99 ? MidScale : LargeScale;
        return scale * (0.8f + (0.4f * Random.NextSingle()));
    }

    public void OnFinishByAnimator()
    {
        var playing = _playing;
        _playing = null;
        playing?.SetResult();
    }

    /// <summary>Back to the remembered size, not finished, burst stopped; a burst still awaited ends here.</summary>
    public void KillPlayEffect()
    {
        var playing = _playing;
        _playing = null;
        playing?.SetResult();
        (_ownTransform ??= Transform).LocalScale = _defaultScale;
        if (DamageEffectAnimator is not null)
        {
            DamageEffectAnimator.Enabled = false;
        }
    }

    protected override void Awake()
    {
        _ownTransform = Transform;
        _defaultScale = _ownTransform.LocalScale;
    }

    protected override void OnDestroy()
    {
        var playing = _playing;
        _playing = null;
        playing?.SetCanceled();
    }
}

/// <summary>
/// The burst itself: enabled, it throws its particles out of the hit point, sized with the burst's scale, and tells its
/// effect it has finished after its duration of scaled game time. The particles live shorter than the burst, so a
/// finished burst leaves none behind.
/// </summary>
public sealed class DamageEffectBurstAnimation : Behaviour
{
    private float _elapsed;

    public DamageEffect? Owner { get; set; }

    public ParticleSystem? Particles { get; set; }

    public int ParticleCount { get; set; } = 12;

    /// <summary>Metres a second at a burst size of 1.</summary>
    public float ParticleSpeed { get; set; } = 6f;

    /// <summary>A particle's width at a burst size of 1.</summary>
    public float ParticleSize { get; set; } = 0.6f;

    public Color ParticleColor { get; set; } = Color.White;

    public float ParticleLifetimeSecond { get; set; } = 0.35f;

    public float DurationSecond { get; set; } = 0.5f;

    public Random Random { get; set; } = Random.Shared;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        if (Particles is null)
        {
            return;
        }

        var origin = Transform.Position;
        var scale = Transform.LossyScale.X;
        var speed = ParticleSpeed * scale;
        Particles.Play();
        for (var i = 0; i < ParticleCount; i++)
        {
            var direction = new Vector3((Random.NextSingle() * 2f) - 1f, (Random.NextSingle() * 2f) - 1f, (Random.NextSingle() * 2f) - 1f);
            direction = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) : Vector3.UnitY;
            Particles.Emit(new Particle
            {
                Position = origin,
                Velocity = direction * speed * (0.5f + (0.5f * Random.NextSingle())),
                RemainingLifetime = ParticleLifetimeSecond,
                StartLifetime = ParticleLifetimeSecond,
                StartSize = ParticleSize * scale,
                StartColor = ParticleColor,
            });
        }
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed >= DurationSecond)
        {
            Enabled = false;
            Owner?.OnFinishByAnimator();
        }
    }
}

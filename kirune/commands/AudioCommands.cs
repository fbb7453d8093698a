using Platform.Assets;
using Platform.Audio;
using Platform.Engine;

namespace Tolvane.Kirunes.Commands;

/// <summary>A command on an engine audio source placed in the scene; it fails the play when it has none.</summary>
public abstract class EngineAudioSourceCommand : IKiruneSequenceCommand
{
    private AudioSource? _targetAudioSource;

    protected EngineAudioSourceCommand(AudioSource? targetAudioSource) => _targetAudioSource = targetAudioSource;

    public bool IsExecuteAndForget => false;

    public AudioSource? TargetAudioSource => _targetAudioSource;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        Apply(Required(_targetAudioSource));
        return new(runner.HandOn(notRequireNext));
    }

    internal static void DescribeSource<T>(PrefabFields<T> fields)
        where T : EngineAudioSourceCommand
        => fields.Reference<AudioSource>("targetAudioSource", static (c, v) => c._targetAudioSource = v);

    protected abstract void Apply(AudioSource source);

    protected T Required<T>(T? value)
        where T : class
        => value switch
        {
            EngineObject { IsDestroyed: true } => throw new InvalidOperationException($"{GetType().Name}: its {typeof(T).Name} was destroyed."),
            null => throw new InvalidOperationException($"{GetType().Name} has no {typeof(T).Name}."),
            _ => value,
        };
}

/// <summary>A command that plays a clip on an engine audio source at a volume.</summary>
public abstract class EngineAudioClipCommand : EngineAudioSourceCommand
{
    private AudioClip? _audioClip;
    private float _volume = 1f;

    protected EngineAudioClipCommand(AudioSource? targetAudioSource, AudioClip? audioClip, float volume)
        : base(targetAudioSource)
    {
        _audioClip = audioClip;
        Volume = volume;
    }

    public AudioClip? AudioClip => _audioClip;

    public float Volume
    {
        get => _volume;
        private set => _volume = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Volume), value, "A volume is zero or a positive number.");
    }

    internal static void DescribeClip<T>(PrefabFields<T> fields)
        where T : EngineAudioClipCommand
    {
        DescribeSource(fields);
        fields.AudioClip("audioClip", static (c, v) => c._audioClip = v)
            .Float("volume", static (c, v) => c.Volume = v);
    }
}

/// <summary>Plays a clip looped on an engine audio source, as its music.</summary>
public sealed class PlayBgmWithEngineAudioPlayer : EngineAudioClipCommand
{
    public PlayBgmWithEngineAudioPlayer()
        : this(1f)
    {
    }

    public PlayBgmWithEngineAudioPlayer(float volume)
        : this(null, null, volume)
    {
    }

    public PlayBgmWithEngineAudioPlayer(AudioSource? targetAudioSource, AudioClip? audioClip, float volume)
        : base(targetAudioSource, audioClip, volume)
    {
    }

    protected override void Apply(AudioSource source)
    {
        var player = source.Player;
        player.SetClip(Required(AudioClip));
        player.SetLoop(true);
        source.Volume = Volume;
        player.Start();
    }
}

/// <summary>
/// Plays a clip once on an engine audio source, over what it plays: the source's clip, loop and volume stay as they
/// are, so music looping on the same source goes on looping.
/// </summary>
public sealed class PlaySeWithEngineAudioPlayer : EngineAudioClipCommand
{
    public PlaySeWithEngineAudioPlayer()
        : this(1f)
    {
    }

    public PlaySeWithEngineAudioPlayer(float volume)
        : this(null, null, volume)
    {
    }

    public PlaySeWithEngineAudioPlayer(AudioSource? targetAudioSource, AudioClip? audioClip, float volume)
        : base(targetAudioSource, audioClip, volume)
    {
    }

    protected override void Apply(AudioSource source) => source.PlayOneShot(Required(AudioClip), Volume);
}

/// <summary>Stops an engine audio source.</summary>
public sealed class StopAudioWithEngineAudioPlayer(AudioSource? targetAudioSource) : EngineAudioSourceCommand(targetAudioSource)
{
    public StopAudioWithEngineAudioPlayer()
        : this(null)
    {
    }

    protected override void Apply(AudioSource source) => source.Stop();
}

/// <summary>Pauses an engine audio source.</summary>
public sealed class PauseAudioWithEngineAudioPlayer(AudioSource? targetAudioSource) : EngineAudioSourceCommand(targetAudioSource)
{
    public PauseAudioWithEngineAudioPlayer()
        : this(null)
    {
    }

    protected override void Apply(AudioSource source) => source.Pause(true);
}

/// <summary>Resumes a paused engine audio source.</summary>
public sealed class UnPauseAudioWithEngineAudioPlayer(AudioSource? targetAudioSource) : EngineAudioSourceCommand(targetAudioSource)
{
    public UnPauseAudioWithEngineAudioPlayer()
        : this(null)
    {
    }

    protected override void Apply(AudioSource source) => source.Pause(false);
}

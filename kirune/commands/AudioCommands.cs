using Platform.Assets;
using Platform.Audio;

namespace Tolvane.Kirunes.Commands;

/// <summary>Plays a clip looped on an engine audio source, as its music.</summary>
public sealed class PlayBgmWithEngineAudioPlayer : IKiruneSequenceCommand
{
    private AudioSource? _targetAudioSource;
    private AudioClip? _audioClip;
    private float _volume = 1f;

    public PlayBgmWithEngineAudioPlayer()
    {
    }

    public PlayBgmWithEngineAudioPlayer(float volume) => Volume = volume;

    public PlayBgmWithEngineAudioPlayer(AudioSource? targetAudioSource, AudioClip? audioClip, float volume)
        : this(volume)
    {
        _targetAudioSource = targetAudioSource;
        _audioClip = audioClip;
    }

    public bool IsExecuteAndForget => false;

    public float Volume
    {
        get => _volume;
        private set => _volume = EngineAudioCommands.CheckedVolume(value);
    }

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var source = EngineAudioCommands.Required(_targetAudioSource, nameof(PlayBgmWithEngineAudioPlayer));
        var player = source.Player;
        player.SetClip(EngineAudioCommands.Required(_audioClip, nameof(PlayBgmWithEngineAudioPlayer)));
        player.SetLoop(true);
        source.Volume = _volume;
        player.Start();
        return new(runner.HandOn(notRequireNext));
    }

    internal static void Describe(PrefabFields<PlayBgmWithEngineAudioPlayer> fields) => fields
        .Reference<AudioSource>("targetAudioSource", static (c, v) => c._targetAudioSource = v)
        .AudioClip("audioClip", static (c, v) => c._audioClip = v)
        .Float("volume", static (c, v) => c.Volume = v);
}

/// <summary>
/// Plays a clip once on an engine audio source, over what it plays: the source's clip, loop and volume stay as they
/// are, so music looping on the same source goes on looping.
/// </summary>
public sealed class PlaySeWithEngineAudioPlayer : IKiruneSequenceCommand
{
    private AudioSource? _targetAudioSource;
    private AudioClip? _audioClip;
    private float _volume = 1f;

    public PlaySeWithEngineAudioPlayer()
    {
    }

    public PlaySeWithEngineAudioPlayer(float volume) => Volume = volume;

    public PlaySeWithEngineAudioPlayer(AudioSource? targetAudioSource, AudioClip? audioClip, float volume)
        : this(volume)
    {
        _targetAudioSource = targetAudioSource;
        _audioClip = audioClip;
    }

    public bool IsExecuteAndForget => false;

    public float Volume
    {
        get => _volume;
        private set => _volume = EngineAudioCommands.CheckedVolume(value);
    }

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var source = EngineAudioCommands.Required(_targetAudioSource, nameof(PlaySeWithEngineAudioPlayer));
        source.PlayOneShot(EngineAudioCommands.Required(_audioClip, nameof(PlaySeWithEngineAudioPlayer)), _volume);
        return new(runner.HandOn(notRequireNext));
    }

    internal static void Describe(PrefabFields<PlaySeWithEngineAudioPlayer> fields) => fields
        .Reference<AudioSource>("targetAudioSource", static (c, v) => c._targetAudioSource = v)
        .AudioClip("audioClip", static (c, v) => c._audioClip = v)
        .Float("volume", static (c, v) => c.Volume = v);
}

/// <summary>Stops an engine audio source.</summary>
public sealed class StopAudioWithEngineAudioPlayer : IKiruneSequenceCommand
{
    private AudioSource? _targetAudioSource;

    public StopAudioWithEngineAudioPlayer()
    {
    }

    public StopAudioWithEngineAudioPlayer(AudioSource? targetAudioSource) => _targetAudioSource = targetAudioSource;

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        EngineAudioCommands.Required(_targetAudioSource, nameof(StopAudioWithEngineAudioPlayer)).Stop();
        return new(runner.HandOn(notRequireNext));
    }

    internal static void Describe(PrefabFields<StopAudioWithEngineAudioPlayer> fields) => fields
        .Reference<AudioSource>("targetAudioSource", static (c, v) => c._targetAudioSource = v);
}

/// <summary>Pauses an engine audio source.</summary>
public sealed class PauseAudioWithEngineAudioPlayer : IKiruneSequenceCommand
{
    private AudioSource? _targetAudioSource;

    public PauseAudioWithEngineAudioPlayer()
    {
    }

    public PauseAudioWithEngineAudioPlayer(AudioSource? targetAudioSource) => _targetAudioSource = targetAudioSource;

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        EngineAudioCommands.Required(_targetAudioSource, nameof(PauseAudioWithEngineAudioPlayer)).Pause(true);
        return new(runner.HandOn(notRequireNext));
    }

    internal static void Describe(PrefabFields<PauseAudioWithEngineAudioPlayer> fields) => fields
        .Reference<AudioSource>("targetAudioSource", static (c, v) => c._targetAudioSource = v);
}

/// <summary>Resumes a paused engine audio source.</summary>
public sealed class UnPauseAudioWithEngineAudioPlayer : IKiruneSequenceCommand
{
    private AudioSource? _targetAudioSource;

    public UnPauseAudioWithEngineAudioPlayer()
    {
    }

    public UnPauseAudioWithEngineAudioPlayer(AudioSource? targetAudioSource) => _targetAudioSource = targetAudioSource;

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        EngineAudioCommands.Required(_targetAudioSource, nameof(UnPauseAudioWithEngineAudioPlayer)).Pause(false);
        return new(runner.HandOn(notRequireNext));
    }

    internal static void Describe(PrefabFields<UnPauseAudioWithEngineAudioPlayer> fields) => fields
        .Reference<AudioSource>("targetAudioSource", static (c, v) => c._targetAudioSource = v);
}

internal static class EngineAudioCommands
{
    public static float CheckedVolume(float volume)
        => volume >= 0f && float.IsFinite(volume) ? volume : throw new ArgumentOutOfRangeException(nameof(volume), volume, "A volume is zero or a positive number.");

    public static T Required<T>(T? value, string command)
        where T : class
        => value switch
        {
            Platform.Engine.EngineObject { IsDestroyed: true } => throw new InvalidOperationException($"{command}: its {typeof(T).Name} was destroyed."),
            null => throw new InvalidOperationException($"{command} has no {typeof(T).Name}."),
            _ => value,
        };
}

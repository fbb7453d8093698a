using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// A player of cues (or plain clips): set what to play, start it for a playback handle, stop or pause what it started.
/// Volume, pitch and pan apply to its playbacks from the next audio update on, except to a playback that was given its
/// own with <see cref="ApplyParametersTo"/>.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly AudioSystem _system;
    private AudioCue? _cue;
    private AudioClip? _clip;
    private double _startSeconds;
    private bool? _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private uint _latest;
    private bool _latestEnded;
    private bool _disposed;
    private Dictionary<string, float>? _controls;

    public AudioPlayer(AudioSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        _system = system;
    }

    public AudioSystem System => _system;

    /// <summary>The source that positions this player's sounds, if it belongs to one.</summary>
    public AudioSource? Source { get; internal set; }

    public float Volume
    {
        get => _volume;
        set => _volume = FloatArgument.NotNegative(value, nameof(Volume));
    }

    /// <summary>Playback rate; 1 is the clip's own.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = FloatArgument.NotNegative(value, nameof(Pitch));
    }

    /// <summary>−1 left to +1 right, for sounds that are not placed in 3D.</summary>
    public float Pan
    {
        get => _pan;
        set => _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>The volume category of clips, and of cues that name none.</summary>
    public int Category { get; set; } = AudioCue.NoCategory;

    /// <summary>The voice pool this player's sounds take their voices from; none for the shared, unlimited voices.</summary>
    public uint? VoicePoolIdentifier { get; private set; }

    public bool IsPaused { get; private set; }

    internal IReadOnlyDictionary<string, float>? Controls => _controls;

    /// <summary>How many of this player's playbacks have not been removed.</summary>
    public int ActivePlaybackCount => _system.CountOf(this);

    public AudioPlayerStatus Status
    {
        get
        {
            if (_latest == 0)
            {
                return AudioPlayerStatus.Stop;
            }

            return _system.StatusOf(_latest) switch
            {
                AudioPlaybackStatus.Prep => AudioPlayerStatus.Prep,
                AudioPlaybackStatus.Playing => AudioPlayerStatus.Playing,
                _ => _latestEnded ? AudioPlayerStatus.PlayEnd : AudioPlayerStatus.Stop,
            };
        }
    }

    /// <summary>Plays cue <paramref name="cueId"/> of <paramref name="bank"/> at the next start; an unknown cue throws.</summary>
    public void SetCue(AudioBank bank, int cueId)
    {
        ArgumentNullException.ThrowIfNull(bank);
        _cue = bank.GetCue(cueId);
        _clip = null;
    }

    public void SetClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clip = clip;
        _cue = null;
    }

    public void SetStartTime(long milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        _startSeconds = milliseconds / 1000.0;
    }

    /// <summary>
    /// Restricts the next playbacks to the voices of one pool (made with <see cref="AudioSystem.CreateStandardVoicePool"/>), or
    /// back to the shared voices with null. A start while every voice of the pool sounds takes the oldest one's voice.
    /// </summary>
    public void SetVoicePoolIdentifier(uint? identifier) => VoicePoolIdentifier = identifier;

    /// <summary>Loops the next playbacks, or not; null follows the cue (clips do not loop).</summary>
    public void SetLoop(bool? loop) => _loop = loop;

    public AudioPlayback Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var clip = _cue?.Clip ?? _clip ?? throw new InvalidOperationException("Set a cue or a clip on the player before starting it.");
        var loop = _loop ?? _cue?.Loop ?? false;
        var playback = _system.Start(this, _cue, clip, _startSeconds, loop);
        _latest = playback.Id;
        _latestEnded = false;
        return playback;
    }

    /// <summary>
    /// Sets the named control parameter its playbacks are given (a cue's filter or blend, in a middleware that has them).
    /// This audio has none: the value is only kept, and each name noted once in the debug log.
    /// </summary>
    public void SetControl(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A control value is a finite number.");
        }

        _controls ??= new Dictionary<string, float>(StringComparer.Ordinal);
        _controls[name] = value;
        _system.NoteControl(name, value);
    }

    /// <summary>The value last set for a control; none for one never set.</summary>
    public float? GetControl(string name) => _controls is not null && _controls.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Gives <paramref name="playback"/> (one of this player's) the player's volume, pitch and controls as they stand
    /// now; later changes of the player leave it alone, so sounds that share a player keep their own.
    /// </summary>
    public void ApplyParametersTo(AudioPlayback playback) => _system.ApplyParameters(playback.Id, this);

    /// <summary>
    /// Plays a cue once on this player's voices, position and volume, without touching what the player is set to play,
    /// its loop flag or its start time; what it plays goes on. The cue loops only if authored so.
    /// </summary>
    public AudioPlayback PlayOneShot(AudioBank bank, int cueId)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var cue = bank.GetCue(cueId);
        var playback = _system.Start(this, cue, cue.Clip, 0d, cue.Loop);

        // The player's status follows its latest sound, a one-shot too; the sounds before it play on.
        _latest = playback.Id;
        _latestEnded = false;
        return playback;
    }

    /// <summary>
    /// Plays a clip once on this player's voices and position, at its volume times <paramref name="volumeScale"/>, without
    /// touching what the player is set to play, its loop flag or its volume; what it plays goes on.
    /// </summary>
    public AudioPlayback PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        FloatArgument.NotNegative(volumeScale, nameof(volumeScale));
        ObjectDisposedException.ThrowIf(_disposed, this);
        var playback = _system.Start(this, null, clip, 0d, loop: false);
        _system.SetOwnVolume(playback.Id, _volume * volumeScale);
        _latest = playback.Id;
        _latestEnded = false;
        return playback;
    }

    /// <summary>Stops every playback this player started.</summary>
    public void Stop(bool ignoresReleaseTime = false) => _system.StopPlayer(this, ignoresReleaseTime);

    /// <summary>Pauses or resumes every playback of this player, and those it starts while paused.</summary>
    public void Pause(bool paused)
    {
        IsPaused = paused;
        _system.RefreshPlayer(this);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _system.StopPlayer(this, ignoresReleaseTime: true);
    }

    /// <summary>A new player set up as this one (what it plays, gains, pool, loop), with none of its playbacks.</summary>
    internal AudioPlayer CopyFor(AudioSource source) => new(_system)
    {
        Source = source,
        _cue = _cue,
        _clip = _clip,
        _startSeconds = _startSeconds,
        _loop = _loop,
        _volume = _volume,
        _pitch = _pitch,
        _pan = _pan,
        Category = Category,
        VoicePoolIdentifier = VoicePoolIdentifier,
        _controls = _controls is null ? null : new Dictionary<string, float>(_controls, StringComparer.Ordinal),
    };

    internal void OnRemoved(uint id, bool ended)
    {
        if (id == _latest)
        {
            _latestEnded = ended;
        }
    }
}

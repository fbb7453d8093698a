namespace Platform.Audio;

/// <summary>The state of one started playback.</summary>
public enum AudioPlaybackStatus
{
    /// <summary>Started, its voice not yet sounding.</summary>
    Prep = 1,
    Playing = 2,
    /// <summary>The voice has been released: the sound ended or was stopped.</summary>
    Removed = 3,
}

/// <summary>The state of a player, after its latest playback.</summary>
public enum AudioPlayerStatus
{
    Stop = 0,
    Prep = 1,
    Playing = 2,
    /// <summary>The latest playback ended by itself.</summary>
    PlayEnd = 3,
}

/// <summary>
/// The handle of one started playback. It stays valid after the sound ends and then reports
/// <see cref="AudioPlaybackStatus.Removed"/>; the default handle is always removed.
/// </summary>
public readonly struct AudioPlayback : IEquatable<AudioPlayback>
{
    private readonly AudioSystem? _system;

    internal AudioPlayback(AudioSystem system, uint id)
    {
        _system = system;
        Id = id;
    }

    public uint Id { get; }

    public AudioPlaybackStatus GetStatus() => _system?.StatusOf(Id) ?? AudioPlaybackStatus.Removed;

    /// <summary>Seconds into the clip; 0 once removed.</summary>
    public double Time => _system?.PositionOf(Id) ?? 0;

    public bool IsPaused => _system?.IsPaused(Id) ?? false;

    /// <summary>The volume it sounds at: its own when it was given one, else its player's; 0 once removed.</summary>
    public float Volume => _system?.VolumeOf(Id) ?? 0f;

    /// <summary>The pitch it sounds at: its own when it was given one, else its player's; 0 once removed.</summary>
    public float Pitch => _system?.PitchOf(Id) ?? 0f;

    /// <summary>The value of a named control it was given; none when it was given none of that name.</summary>
    public float? GetControl(string name) => _system?.ControlOf(Id, name);

    /// <summary>
    /// Stops the sound now. The playback is released at the next audio update, or at once when
    /// <paramref name="ignoresReleaseTime"/> is set.
    /// </summary>
    public void Stop(bool ignoresReleaseTime = false) => _system?.StopPlayback(Id, ignoresReleaseTime);

    public void Pause() => _system?.SetPaused(Id, true);

    public void Resume() => _system?.SetPaused(Id, false);

    public bool Equals(AudioPlayback other) => ReferenceEquals(_system, other._system) && Id == other.Id;

    public override bool Equals(object? obj) => obj is AudioPlayback other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_system, Id);

    public static bool operator ==(AudioPlayback left, AudioPlayback right) => left.Equals(right);

    public static bool operator !=(AudioPlayback left, AudioPlayback right) => !left.Equals(right);

    public override string ToString() => $"AudioPlayback #{Id} {GetStatus()}";
}

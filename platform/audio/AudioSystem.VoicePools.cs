/*
 * Lends groups of voices to players that name a pool, so that their sounds compete only with one
 * another. Creating a pool registers it in _pools by identifier; a start then goes through
 * TakeVoice, which checks the clip against the pool's limits and, if the pool is full, stops its
 * oldest playback before the backend starts the new voice. The pool object holds no voices: use is
 * counted from the entries in _active that refer to it. Disposing a pool calls RemoveVoicePool,
 * which ends those entries.
 */
namespace Platform.Audio;

public sealed partial class AudioSystem
{
    /// <summary>Makes a pool of voices that players restricted to <see cref="AudioVoicePoolSettings.Identifier"/> play on.</summary>
    public AudioVoicePool CreateStandardVoicePool(AudioVoicePoolSettings settings)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.VoiceCount, nameof(settings.VoiceCount));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.MaxChannels, nameof(settings.MaxChannels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.MaxSamplingRate, nameof(settings.MaxSamplingRate));
        if (_pools.ContainsKey(settings.Identifier))
        {
            throw new InvalidOperationException($"There already is a voice pool {settings.Identifier}; dispose it before making another.");
        }

        var pool = new AudioVoicePool(this, settings);
        _pools.Add(settings.Identifier, pool);
        return pool;
    }

    /// <summary>The live pool of that identifier, if any.</summary>
    public bool TryGetVoicePool(uint identifier, out AudioVoicePool pool) => _pools.TryGetValue(identifier, out pool!);

    internal void RemoveVoicePool(AudioVoicePool pool)
    {
        // Disposing the audio system clears _pools after stopping everything, so a pool disposed
        // later finds no identifier and leaves here.
        if (!_pools.Remove(pool.Identifier))
        {
            return;
        }

        for (var i = _active.Count - 1; i >= 0; i--)
        {
            // A stop takes the entry out of _active and calls its player's OnRemoved, so the index
            // is checked again in case the list shrank by more than one.
            if (i < _active.Count && ReferenceEquals(_active[i].Pool, pool))
            {
                Stop(_active[i], ignoresReleaseTime: true);
            }
        }
    }

    // The voice a start takes: none of a pool for an unrestricted player; otherwise one of its pool's, freeing the
    // oldest when all sound. A clip the pool's voices cannot play is refused before anything changes.
    private AudioVoicePool? TakeVoice(AudioPlayer player, AudioCue? cue, AudioClip clip)
    {
        if (player.VoicePoolIdentifier is not { } id)
        {
            return null;
        }

        if (!_pools.TryGetValue(id, out var pool))
        {
            throw new InvalidOperationException($"The player is restricted to voice pool {id}, which does not exist (never made, or disposed).");
        }

        var what = cue is null ? $"clip '{clip.Name}'" : $"cue '{cue.Name}' ({cue.Id})";
        if (clip.Channels > pool.Settings.MaxChannels)
        {
            throw new InvalidDataException($"The {what} has {clip.Channels} channels; {pool} plays at most {pool.Settings.MaxChannels}.");
        }

        if (clip.SampleRate > pool.Settings.MaxSamplingRate)
        {
            throw new InvalidDataException($"The {what} is sampled at {clip.SampleRate} Hz; {pool} plays at most {pool.Settings.MaxSamplingRate} Hz.");
        }

        var sounding = 0;
        Entry? oldest = null;
        foreach (var e in _active)
        {
            // Releasing entries no longer count. Starts append to _active and removal keeps its
            // order, so the first match is the oldest: with VoiceCount 2 and playbacks 5 and 7
            // sounding, 5 is stopped.
            if (ReferenceEquals(e.Pool, pool) && !e.Releasing)
            {
                sounding++;
                oldest ??= e;
            }
        }

        if (sounding >= pool.Settings.VoiceCount && oldest is not null)
        {
            Stop(oldest, ignoresReleaseTime: true);
        }

        return pool;
    }
}

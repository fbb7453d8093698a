namespace Platform.Audio;

/// <summary>How a standard voice pool is made.</summary>
/// <param name="VoiceCount">How many sounds of the pool can sound at once.</param>
/// <param name="MaxChannels">The most channels a clip played on the pool may have.</param>
/// <param name="MaxSamplingRate">The highest sample rate, in Hz, a clip played on the pool may have.</param>
/// <param name="Streaming">Whether the pool's voices stream their clips from file (music) instead of holding them whole.</param>
/// <param name="Identifier">The id players are restricted to the pool by.</param>
public readonly record struct AudioVoicePoolSettings(int VoiceCount, int MaxChannels, int MaxSamplingRate, bool Streaming, uint Identifier);

/// <summary>
/// A set of voices reserved for the players restricted to it (<see cref="AudioPlayer.SetVoicePoolIdentifier"/>). When every
/// voice sounds, a new start takes the voice of the pool's oldest playback, which ends at once. Disposing the pool ends its
/// sounds and frees its identifier.
/// </summary>
public sealed class AudioVoicePool : IDisposable
{
    private readonly AudioSystem _system;

    internal AudioVoicePool(AudioSystem system, AudioVoicePoolSettings settings)
    {
        _system = system;
        Settings = settings;
    }

    public AudioVoicePoolSettings Settings { get; }

    public uint Identifier => Settings.Identifier;

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        _system.RemoveVoicePool(this);
    }

    public override string ToString() => $"voice pool {Identifier} ({Settings.VoiceCount} voices)";
}

namespace Platform.Audio;

/// <summary>What a voice plays with, recomputed by the audio system each frame.</summary>
/// <param name="Gain">Final linear gain: player, cue, category, bus and distance together.</param>
/// <param name="Pan">−1 full left, 0 centre, +1 full right.</param>
/// <param name="Pitch">Playback rate; 1 is the clip's own.</param>
/// <param name="Stream">Read the clip from its file while it plays (music) rather than load it whole.</param>
public readonly record struct AudioVoiceSettings(float Gain, float Pan, float Pitch, bool Loop, bool Paused, bool Stream = false);

/// <summary>One sounding clip on the backend.</summary>
public interface IAudioVoice
{
    /// <summary>True once the voice has ended or was stopped: it is released and makes no sound.</summary>
    bool IsFinished { get; }

    /// <summary>Seconds into the clip.</summary>
    double Position { get; }

    void Apply(in AudioVoiceSettings settings);

    void Stop();
}

/// <summary>The device side of the audio system: it turns clips into sound, or only keeps their time.</summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when sound reaches a device.</summary>
    bool IsDeviceReady { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="startSeconds"/> into it.</summary>
    IAudioVoice Start(AudioClip clip, double startSeconds, in AudioVoiceSettings settings);

    /// <summary>Advances the backend by a frame of real time (streams refill here).</summary>
    void Update(float unscaledDeltaTime);
}

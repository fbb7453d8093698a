/*
 * Stands in for a sound device and plays nothing: Start adds a voice to a list, and tests read
 * back the settings last applied to it. Voices stay in start order, so tests pick them by index.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>A backend whose voices keep the settings they were last given and end only when told.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public List<Voice> Voices { get; } = new();

    public bool Disposed { get; private set; }

    public string Name => "recording";

    public bool IsDeviceReady => true;

    public IAudioVoice Start(AudioClip clip, double startSeconds, in AudioVoiceSettings settings)
    {
        var voice = new Voice { Clip = clip, Settings = settings, Position = startSeconds };
        Voices.Add(voice);
        return voice;
    }

    /// <summary>
    /// Time moves nothing here, so a voice's position and end change only when a test or the audio
    /// system sets them.
    /// </summary>
    public void Update(float unscaledDeltaTime)
    {
    }

    public void Dispose() => Disposed = true;

    public sealed class Voice : IAudioVoice
    {
        public AudioClip Clip { get; init; } = null!;

        public AudioVoiceSettings Settings { get; set; }

        public bool IsFinished { get; set; }

        public double Position { get; set; }

        public void Apply(in AudioVoiceSettings settings) => Settings = settings;

        public void Stop() => IsFinished = true;
    }
}

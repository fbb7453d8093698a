namespace Platform.Audio;

/// <summary>
/// A backend with no device: each voice keeps its clip's time (length, loop, pause, pitch) so statuses and waits
/// behave as with sound. Used headless and when no audio device opens.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();

    public string Name => "silent";

    public bool IsDeviceReady => false;

    public int VoiceCount => _voices.Count;

    public IAudioVoice Start(AudioClip clip, double startSeconds, in AudioVoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice(clip.Length, Math.Max(0, startSeconds), settings);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        var dt = Math.Max(0f, unscaledDeltaTime);
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            voice.Advance(dt);
            if (voice.IsFinished)
            {
                _voices.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices)
        {
            voice.Stop();
        }

        _voices.Clear();
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly double _length;
        private AudioVoiceSettings _settings;

        public Voice(double length, double start, in AudioVoiceSettings settings)
        {
            _length = length;
            _settings = settings;
            Position = start;
            IsFinished = !settings.Loop && start >= length;
        }

        public bool IsFinished { get; private set; }

        public double Position { get; private set; }

        public void Apply(in AudioVoiceSettings settings) => _settings = settings;

        public void Stop() => IsFinished = true;

        public void Advance(float dt)
        {
            if (IsFinished || _settings.Paused)
            {
                return;
            }

            Position += dt * Math.Max(0f, _settings.Pitch);
            if (Position < _length)
            {
                return;
            }

            if (_settings.Loop && _length > 0)
            {
                Position %= _length;
            }
            else
            {
                Position = _length;
                IsFinished = true;
            }
        }
    }
}

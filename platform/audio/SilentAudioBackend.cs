namespace Platform.Audio;

/// <summary>
/// A backend with no device: each voice keeps its clip's time (length, loop, pause, pitch) so statuses and waits
/// behave as with sound. Used headless and when no audio device opens. A voice that has ended and been released at
/// an update is used again by a later start, so sounds played in every fight make nothing once enough exist.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _released = new();

    public string Name => "silent";

    public bool IsDeviceReady => false;

    public int VoiceCount => _voices.Count;

    public IAudioVoice Start(AudioClip clip, double startSeconds, in AudioVoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = _released.TryPop(out var again) ? again : new Voice();
        voice.Begin(clip.Length, Math.Max(0, startSeconds), settings);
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
                // Its playback sees it finished in this same update and lets it go before anything starts again.
                _voices.RemoveAt(i);
                _released.Push(voice);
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
        private double _length;
        private AudioVoiceSettings _settings;

        public void Begin(double length, double start, in AudioVoiceSettings settings)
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

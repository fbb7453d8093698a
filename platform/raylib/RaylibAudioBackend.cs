/*
 * Plays clips through Raylib and hands callers a voice for steering each playback. OpenOrSilent
 * builds the backend only once a device has opened. Start picks the kind of voice and adds it to
 * the shared list, which Update walks to advance playback and to release what has finished. Update
 * has to be called regularly, because streams are refilled there and ended voices are noticed
 * there. Stopping a voice only marks it finished; the backend owns the native handles and frees
 * them in Update or Dispose.
 */
using Platform.Audio;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Short clips play as sound aliases of one loaded sound; streamed (music), looping or long clips
/// and those started part-way as music streams, refilled each frame.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const string NoDeviceMessage = "Audio: no audio device, playing silently.";

    // Longer clips stream rather than sit in memory whole.
    private const double StreamAboveSeconds = 10.0;

    /// <summary>
    /// Base sounds by path, kept until Dispose because the aliases played from them share their
    /// sample data. Keys compare ordinally, so two spellings of one path load twice.
    /// </summary>
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// Voices not yet released, including those a caller has stopped since the last Update.
    /// </summary>
    private readonly List<Voice> _voices = new();
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>
    /// Tests the flag first, so after Dispose the answer is false without asking Raylib.
    /// </summary>
    public bool IsDeviceReady => !_disposed && Raylib_cs.Raylib.IsAudioDeviceReady();

    /// <summary>
    /// Opens the default audio device; when none opens (no sound card, CI), says so once and returns the silent backend,
    /// which keeps every playback's timing. The native libraries' own words about the device go to the log file only.
    /// </summary>
    public static IAudioBackend OpenOrSilent(EngineConsole console)
    {
        ArgumentNullException.ThrowIfNull(console);
        NativeLog.RouteTo(console);
        try
        {
            // Hooked before the device opens, so that messages logged during opening are already
            // routed.
            NativeLogCallbacks.HookSoundSystem();
            Raylib_cs.Raylib.InitAudioDevice();
            if (Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioBackend();
            }
        }
        catch (DllNotFoundException e)
        {
            console.LogWarning($"Audio: the native library is missing ({e.Message}); playing silently.");
            return new SilentAudioBackend();
        }

        console.LogWarning(NoDeviceMessage);
        return new SilentAudioBackend();
    }

    /// <summary>
    /// Chooses the voice from the clip and the settings given now. A later Apply cannot turn a
    /// sound into a stream, nor change whether either of them loops. Throws when disposed or when
    /// the file cannot be opened, and then no voice is added.
    /// </summary>
    public IAudioVoice Start(AudioClip clip, double startSeconds, in AudioVoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (clip.Path is null)
        {
            // A clip known only by its length has nothing to sound; keep its time anyway.
            return Add(new TimedVoice(clip.Length, startSeconds, settings));
        }

        // A clip of exactly 10 seconds still plays as a sound, one of 10.1 streams, and a looping
        // 2 second clip streams too. SoundVoice has no loop or seek of its own, which is why those
        // cases must come here.
        if (settings.Stream || settings.Loop || startSeconds > 0 || clip.Length > StreamAboveSeconds)
        {
            var music = Raylib_cs.Raylib.LoadMusicStream(clip.Path);
            if (!Raylib_cs.Raylib.IsMusicValid(music))
            {
                throw new InvalidDataException($"Raylib could not open '{clip.Path}' as a stream.");
            }

            return Add(new MusicVoice(music, startSeconds, settings));
        }

        // Each playback gets its own alias, so the same clip can overlap itself with different
        // volume, pan and pitch without a second copy of the samples.
        var sound = Raylib_cs.Raylib.LoadSoundAlias(BaseSound(clip.Path));
        return Add(new SoundVoice(sound, settings));
    }

    public void Update(float unscaledDeltaTime)
    {
        // Runs backwards so that RemoveAt shifts only voices already visited; going forwards would
        // skip the one after each removal.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            voice.Update(unscaledDeltaTime);
            if (voice.IsFinished)
            {
                voice.Release();
                _voices.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Order matters here: aliases go before the base sounds whose samples they use, and the
        // device closes last, once nothing native depends on it.
        foreach (var voice in _voices)
        {
            voice.Stop();
            voice.Release();
        }

        _voices.Clear();
        foreach (var sound in _sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        _disposed = true;
    }

    private Sound BaseSound(string path)
    {
        if (_sounds.TryGetValue(path, out var sound))
        {
            return sound;
        }

        sound = Raylib_cs.Raylib.LoadSound(path);
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            throw new InvalidDataException($"Raylib could not load the sound '{path}'.");
        }

        // Cached only after the validity check, so a failed load is tried again at the next Start.
        _sounds.Add(path, sound);
        return sound;
    }

    private Voice Add(Voice voice)
    {
        _voices.Add(voice);
        return voice;
    }

    // Our pan runs −1 (left) to +1 (right); Raylib's runs 1 (left) to 0 (right) with 0.5 in the centre.
    private static float ToRaylibPan(float pan) => 0.5f - (Math.Clamp(pan, -1f, 1f) * 0.5f);

    /// <summary>
    /// What the backend needs from a playback, whatever plays it. IsFinished only ever goes from
    /// false to true, and Release is called by the backend once the voice leaves its list.
    /// </summary>
    private abstract class Voice : IAudioVoice
    {
        public bool IsFinished { get; protected set; }

        public abstract double Position { get; }

        public abstract void Apply(in AudioVoiceSettings settings);

        public abstract void Stop();

        public abstract void Update(float dt);

        public abstract void Release();
    }

    private sealed class SoundVoice : Voice
    {
        private readonly Sound _sound;
        /// <summary>
        /// Seconds into the clip, summed from frame times rather than read from the device.
        /// </summary>
        private double _position;
        private bool _paused;
        private float _pitch;
        private bool _released;

        public SoundVoice(Sound sound, in AudioVoiceSettings settings)
        {
            _sound = sound;
            // Applied before playing, so the first samples already have the right volume, pan and
            // pitch.
            Apply(settings);
            Raylib_cs.Raylib.PlaySound(_sound);
            if (settings.Paused)
            {
                // Apply has already paused the sound, but PlaySound starts it afresh and clears
                // that, so it must be paused again.
                Raylib_cs.Raylib.PauseSound(_sound);
            }
        }

        public override double Position => _position;

        public override void Apply(in AudioVoiceSettings settings)
        {
            // A caller may keep a voice after the backend has unloaded its alias, so a finished
            // voice must not touch the handle.
            if (IsFinished)
            {
                return;
            }

            Raylib_cs.Raylib.SetSoundVolume(_sound, settings.Gain);
            Raylib_cs.Raylib.SetSoundPan(_sound, ToRaylibPan(settings.Pan));
            // The floor keeps the pitch handed to Raylib above zero; 0 or a negative value becomes
            // 0.01.
            Raylib_cs.Raylib.SetSoundPitch(_sound, Math.Max(0.01f, settings.Pitch));
            _pitch = settings.Pitch;
            // Raylib is told only when the state changes, so repeating the same settings does not
            // pause or resume again.
            if (settings.Paused != _paused)
            {
                _paused = settings.Paused;
                if (_paused)
                {
                    Raylib_cs.Raylib.PauseSound(_sound);
                }
                else
                {
                    Raylib_cs.Raylib.ResumeSound(_sound);
                }
            }
        }

        public override void Stop()
        {
            if (!IsFinished)
            {
                Raylib_cs.Raylib.StopSound(_sound);
                IsFinished = true;
            }
        }

        public override void Update(float dt)
        {
            // Raylib reports a paused sound as not playing, so without this check pausing would
            // end the voice.
            if (IsFinished || _paused)
            {
                return;
            }

            // Pitch changes speed as well as tone: a 0.02 second frame at pitch 2 advances 0.04
            // seconds.
            _position += dt * _pitch;
            if (!Raylib_cs.Raylib.IsSoundPlaying(_sound))
            {
                IsFinished = true;
            }
        }

        public override void Release()
        {
            if (!_released)
            {
                _released = true;
                Raylib_cs.Raylib.UnloadSoundAlias(_sound);
            }
        }
    }

    private sealed class MusicVoice : Voice
    {
        private readonly Music _music;
        private bool _paused;
        private bool _released;

        public MusicVoice(Music music, double startSeconds, in AudioVoiceSettings settings)
        {
            // Music is a struct, so looping has to be set before the copy into the readonly field.
            music.Looping = settings.Loop;
            _music = music;
            Raylib_cs.Raylib.PlayMusicStream(_music);
            if (startSeconds > 0)
            {
                Raylib_cs.Raylib.SeekMusicStream(_music, (float)startSeconds);
            }

            // Comes after PlayMusicStream, so that a voice asked to start paused stays paused.
            Apply(settings);
        }

        public override double Position => Raylib_cs.Raylib.GetMusicTimePlayed(_music);

        public override void Apply(in AudioVoiceSettings settings)
        {
            if (IsFinished)
            {
                return;
            }

            Raylib_cs.Raylib.SetMusicVolume(_music, settings.Gain);
            Raylib_cs.Raylib.SetMusicPan(_music, ToRaylibPan(settings.Pan));
            Raylib_cs.Raylib.SetMusicPitch(_music, Math.Max(0.01f, settings.Pitch));
            if (settings.Paused != _paused)
            {
                _paused = settings.Paused;
                if (_paused)
                {
                    Raylib_cs.Raylib.PauseMusicStream(_music);
                }
                else
                {
                    Raylib_cs.Raylib.ResumeMusicStream(_music);
                }
            }
        }

        public override void Stop()
        {
            if (!IsFinished)
            {
                Raylib_cs.Raylib.StopMusicStream(_music);
                IsFinished = true;
            }
        }

        /// <summary>
        /// The frame time is not used, since the position comes from the stream itself.
        /// </summary>
        public override void Update(float dt)
        {
            if (IsFinished || _paused)
            {
                return;
            }

            // Refilled before the test below, because it is this call that stops a non-looping
            // stream at its end.
            Raylib_cs.Raylib.UpdateMusicStream(_music);
            if (!Raylib_cs.Raylib.IsMusicStreamPlaying(_music))
            {
                IsFinished = true;
            }
        }

        public override void Release()
        {
            if (!_released)
            {
                _released = true;
                Raylib_cs.Raylib.UnloadMusicStream(_music);
            }
        }
    }

    /// <summary>
    /// Keeps the timing of a clip that has no file, using arithmetic alone, so callers see it
    /// progress and finish like the others.
    /// </summary>
    private sealed class TimedVoice : Voice
    {
        private readonly double _length;
        private AudioVoiceSettings _settings;
        private double _position;

        public TimedVoice(double length, double start, in AudioVoiceSettings settings)
        {
            _length = length;
            _position = start;
            _settings = settings;
        }

        public override double Position => _position;

        /// <summary>
        /// Takes the settings whole, so here Loop can change during playback.
        /// </summary>
        public override void Apply(in AudioVoiceSettings settings) => _settings = settings;

        public override void Stop() => IsFinished = true;

        public override void Update(float dt)
        {
            if (IsFinished || _settings.Paused)
            {
                return;
            }

            _position += dt * _settings.Pitch;
            if (_position >= _length)
            {
                // The remainder carries the overshoot into the next round: with length 2, position
                // 2.5 becomes 0.5. A zero length finishes even when looping, as a remainder by
                // zero would make the position NaN.
                if (_settings.Loop && _length > 0)
                {
                    _position %= _length;
                }
                else
                {
                    IsFinished = true;
                }
            }
        }

        public override void Release()
        {
        }
    }
}

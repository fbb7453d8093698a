/*
 * Keeps one Entry per playback from start to removal and drives its backend voice. Start asks
 * TakeVoice for a pool, starts a voice and files the entry under a new id; the AudioPlayback it
 * returns names the playback by that id, so calls come back as lookups in _entries. Update moves
 * the backend on, removes stopped or finished entries and sends the others fresh settings built
 * from player, cue, category, master volume and listener. Stopping marks an entry as releasing,
 * and Remove alone takes it out, tells the player and keeps the object for reuse. There is no
 * locking, so calls must not overlap across threads.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// The engine's audio: the backend, the playbacks with their statuses, the master bus and the volume categories,
/// the active listener and the clips loaded from files. It updates once per frame.
/// </summary>
public sealed partial class AudioSystem : IDisposable
{
    public const string MasterBusName = "MasterOut";

    private readonly ITime _time;
    private readonly string _contentRoot;
    /// <summary>
    /// Holds the same entries as _active: this one finds them by id, the list keeps them in start
    /// order, which TakeVoice uses to find the oldest. Start and Remove must change both together.
    /// </summary>
    private readonly Dictionary<uint, Entry> _entries = new();
    private readonly List<Entry> _active = new();
    private readonly Stack<Entry> _removed = new();
    private readonly Dictionary<int, float> _categoryVolumes = new();
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioListener> _listeners = new();
    private readonly Dictionary<uint, AudioVoicePool> _pools = new();
    private readonly HashSet<string> _controlsLogged = new(StringComparer.Ordinal);
    private IAudioBackend _backend;
    private float _masterVolume = 1f;
    private uint _nextId;
    private bool _disposed;

    /// <param name="contentRoot">Relative clip paths are read below this folder.</param>
    public AudioSystem(ITime time, string contentRoot, IAudioBackend? backend = null)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(contentRoot);
        _time = time;
        _contentRoot = Path.GetFullPath(contentRoot);
        _backend = backend ?? new SilentAudioBackend();
        CueSheets = new AudioCueSheetRegistry(this);
    }

    public IAudioBackend Backend => _backend;

    /// <summary>The registered cue sheets and the project file, read from the content folder's "audio" folder.</summary>
    public AudioCueSheetRegistry CueSheets { get; }

    /// <summary>The listener that hears 3D sources: the one enabled last.</summary>
    public AudioListener? ActiveListener => _listeners.Count == 0 ? null : _listeners[^1];

    /// <summary>Playbacks not yet removed.</summary>
    public int ActivePlaybackCount => _active.Count;

    /// <summary>Seconds the sound clock has run: it follows real frame time, whatever the time scale.</summary>
    public double DspTime { get; private set; }

    /// <summary>Where debug notes go (the engine's console); none drops them.</summary>
    public Action<string>? DebugLog { get; init; }

    /// <summary>Uses another backend from now on. Every running playback is stopped and the old backend is disposed.</summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Setting the same backend again must do nothing, or the one still in use would be
        // disposed below.
        if (ReferenceEquals(backend, _backend))
        {
            return;
        }

        // Entries hold voices of the old backend, so they go before it is disposed.
        StopAll();
        var old = _backend;
        _backend = backend;
        old.Dispose();
    }

    /// <summary>A clip of a WAV file; a relative path is read below the content folder and may not leave it.</summary>
    public AudioClip LoadClip(string path)
    {
        var full = Resolve(path);
        // The cache is asked before the file and extension checks, so a path loaded earlier
        // returns the same clip, even one of another format loaded with a given length.
        if (_clips.TryGetValue(full, out var clip))
        {
            return clip;
        }

        RequireFile(path, full);
        if (!string.Equals(Path.GetExtension(full), ".wav", StringComparison.OrdinalIgnoreCase))
        {
            throw new NotSupportedException($"Only the headers of WAV files are read: give the length of '{path}' with LoadClip(path, lengthSeconds).");
        }

        clip = AudioClip.FromWavFile(full);
        _clips.Add(full, clip);
        return clip;
    }

    /// <summary>A clip of any sound file whose length is known from its metadata.</summary>
    public AudioClip LoadClip(string path, double lengthSeconds)
    {
        var full = Resolve(path);
        // A path already loaded by either overload returns its first clip; lengthSeconds is then
        // not used.
        if (_clips.TryGetValue(full, out var clip))
        {
            return clip;
        }

        RequireFile(path, full);
        clip = AudioClip.WithLength(full, lengthSeconds);
        _clips.Add(full, clip);
        return clip;
    }

    public float GetBusVolume(string busName)
    {
        CheckBus(busName);
        return _masterVolume;
    }

    /// <summary>Sets a bus gain, 0 to 1; the game's only bus is "MasterOut".</summary>
    public void SetBusVolume(string busName, float gain)
    {
        CheckBus(busName);
        _masterVolume = CheckGain(gain, nameof(gain));
    }

    /// <summary>The gain of a volume category; 1 for one never set.</summary>
    public float GetCategoryVolume(int categoryId) => _categoryVolumes.TryGetValue(categoryId, out var v) ? v : 1f;

    public void SetCategoryVolume(int categoryId, float gain)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(categoryId);
        _categoryVolumes[categoryId] = CheckGain(gain, nameof(gain));
    }

    /// <summary>Runs once per frame: advances the backend, promotes started playbacks, releases ended ones.</summary>
    public void Update()
    {
        if (_disposed)
        {
            return;
        }

        DspTime += _time.UnscaledDeltaTime;
        // The backend goes first so that a voice ending in this frame is removed in this same
        // pass, before a later start can be given the same voice object.
        _backend.Update(_time.UnscaledDeltaTime);
        for (var i = 0; i < _active.Count; i++)
        {
            var e = _active[i];
            // A stop that allowed a release left its entry here; it is removed with ended false,
            // while a voice that ran out by itself reports ended true.
            if (e.Releasing || e.Voice.IsFinished)
            {
                Remove(e, ended: !e.Releasing);
                i--;
                continue;
            }

            // A playback reads Prep until the first Update after its start; one that finishes
            // before then goes straight to Removed.
            if (e.Status == AudioPlaybackStatus.Prep)
            {
                e.Status = AudioPlaybackStatus.Playing;
            }

            // Settings are rebuilt each frame because sources and the listener move, and setting
            // the master or a category gain does not touch running voices.
            e.Voice.Apply(SettingsOf(e));
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Playbacks are stopped while the backend still lives, and their players are told through
        // OnRemoved.
        StopAll();
        _backend.Dispose();
        _listeners.Clear();
        _pools.Clear();
        _disposed = true;
    }

    internal AudioPlayback Start(AudioPlayer player, AudioCue? cue, AudioClip clip, double startSeconds, bool loop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Both this and the backend's start may throw, so they run before an entry is registered.
        // TakeVoice must come first, since it frees a voice of a full pool.
        var pool = TakeVoice(player, cue, clip);
        var voice = _backend.Start(clip, startSeconds, Settings(player, cue, pool, loop, paused: false, player.Volume, player.Pitch));
        var entry = _removed.TryPop(out var again) ? again : new Entry();
        entry.Begin(++_nextId, player, cue, pool, voice, loop);
        _entries.Add(entry.Id, entry);
        _active.Add(entry);
        return new AudioPlayback(this, entry.Id);
    }

    /// <summary>
    /// This and the lookups below answer for a removed playback too: an id not in _entries gives
    /// Removed, 0, false or null, without throwing.
    /// </summary>
    internal AudioPlaybackStatus StatusOf(uint id) => _entries.TryGetValue(id, out var e) ? e.Status : AudioPlaybackStatus.Removed;

    internal double PositionOf(uint id) => _entries.TryGetValue(id, out var e) ? e.Voice.Position : 0;

    internal bool IsPaused(uint id) => _entries.TryGetValue(id, out var e) && (e.Paused || e.Player.IsPaused);

    internal float VolumeOf(uint id) => _entries.TryGetValue(id, out var e) ? e.OwnVolume ?? e.Player.Volume : 0f;

    internal float PitchOf(uint id) => _entries.TryGetValue(id, out var e) ? e.OwnPitch ?? e.Player.Pitch : 0f;

    internal float? ControlOf(uint id, string name) => _entries.TryGetValue(id, out var e) && e.Controls?.TryGetValue(name, out var v) == true ? v : null;

    /// <summary>Gives one playback a volume of its own; later changes of its player's volume leave it alone.</summary>
    internal void SetOwnVolume(uint id, float volume)
    {
        if (!_entries.TryGetValue(id, out var e) || e.Releasing)
        {
            return;
        }

        e.OwnVolume = volume;
        e.Voice.Apply(SettingsOf(e));
    }

    /// <summary>Gives one playback the player's volume, pitch and control values as they stand; later changes of the player leave it alone.</summary>
    internal void ApplyParameters(uint id, AudioPlayer player)
    {
        if (!_entries.TryGetValue(id, out var e) || !ReferenceEquals(e.Player, player) || e.Releasing)
        {
            return;
        }

        e.OwnVolume = player.Volume;
        e.OwnPitch = player.Pitch;
        // Values are merged by name: if the playback holds a = 1 and b = 2 and the player only a =
        // 3, the result is a = 3 and b = 2.
        if (player.Controls is { Count: > 0 } controls)
        {
            e.Controls ??= new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var (name, value) in controls)
            {
                e.Controls[name] = value;
            }
        }

        e.Voice.Apply(SettingsOf(e));
    }

    // The desktop has no control parameters: a name set is noted once.
    internal void NoteControl(string name, float value)
    {
        if (_controlsLogged.Add(name))
        {
            DebugLog?.Invoke($"The sound control \"{name}\" ({value}) changes nothing here: this audio has no control parameters.");
        }
    }

    /// <summary>
    /// Includes releasing entries, which stay in _active until the next Update.
    /// </summary>
    internal int CountOf(AudioPlayer player)
    {
        var n = 0;
        foreach (var e in _active)
        {
            n += ReferenceEquals(e.Player, player) ? 1 : 0;
        }

        return n;
    }

    internal void StopPlayback(uint id, bool ignoresReleaseTime)
    {
        if (_entries.TryGetValue(id, out var e))
        {
            Stop(e, ignoresReleaseTime);
        }
    }

    internal void StopPlayer(AudioPlayer player, bool ignoresReleaseTime)
    {
        // Runs backwards so that a removal shifts only indexes already visited; the bound is
        // checked again because OnRemoved runs inside Stop and may shorten the list further.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (i < _active.Count && ReferenceEquals(_active[i].Player, player))
            {
                Stop(_active[i], ignoresReleaseTime);
            }
        }
    }

    internal void SetPaused(uint id, bool paused)
    {
        if (_entries.TryGetValue(id, out var e) && !e.Releasing)
        {
            e.Paused = paused;
            e.Voice.Apply(SettingsOf(e));
        }
    }

    internal void RefreshPlayer(AudioPlayer player)
    {
        foreach (var e in _active)
        {
            if (ReferenceEquals(e.Player, player) && !e.Releasing)
            {
                e.Voice.Apply(SettingsOf(e));
            }
        }
    }

    internal void AddListener(AudioListener listener)
    {
        // Removing first keeps a listener in the list once and moves it to the end, where
        // ActiveListener looks. When the last one leaves, the one before it is heard from again.
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>
    /// Stops in two stages. The voice is stopped on the first call; the entry then goes at once or,
    /// if release time is honoured, stays until the next Update. A second call with
    /// ignoresReleaseTime can still remove it earlier.
    /// </summary>
    private void Stop(Entry e, bool ignoresReleaseTime)
    {
        if (!e.Releasing)
        {
            e.Releasing = true;
            e.Voice.Stop();
        }

        if (ignoresReleaseTime)
        {
            Remove(e, ended: false);
        }
    }

    private void StopAll()
    {
        while (_active.Count > 0)
        {
            Stop(_active[^1], ignoresReleaseTime: true);
        }
    }

    private void Remove(Entry e, bool ended)
    {
        // The id lets an entry through once: a second pass would tell the player twice and push
        // the same object twice, giving it to two playbacks.
        if (!_entries.Remove(e.Id))
        {
            return;
        }

        _active.Remove(e);
        e.Status = AudioPlaybackStatus.Removed;
        // Called when the id is already gone, so the player sees the playback as removed. The
        // entry is pushed only afterwards, so a start made inside this call cannot overwrite it.
        e.Player.OnRemoved(e.Id, ended);

        // Playbacks name their entry by id, so a removed one can carry the next playback.
        _removed.Push(e);
    }

    private AudioVoiceSettings SettingsOf(Entry e) => Settings(e.Player, e.Cue, e.Pool, e.Loop, e.Paused, e.OwnVolume ?? e.Player.Volume, e.OwnPitch ?? e.Player.Pitch);

    /// <summary>
    /// Multiplies the gains: player volume 0.8, cue 0.5, master 1, category 0.5 and distance 0.5
    /// give 0.1. With 3D positioning, a live source and a listener, the computed pan replaces the
    /// player's; otherwise the sound is flat at player.Pan.
    /// </summary>
    private AudioVoiceSettings Settings(AudioPlayer player, AudioCue? cue, AudioVoicePool? pool, bool loop, bool paused, float volume, float pitch)
    {
        // A cue's own category wins; the player's is used for a plain clip or a cue without one.
        var category = cue is { Category: not AudioCue.NoCategory } ? cue.Category : player.Category;
        var gain = volume * (cue?.Volume ?? 1f) * _masterVolume;
        if (category != AudioCue.NoCategory)
        {
            gain *= GetCategoryVolume(category);
        }

        var pan = player.Pan;
        if (player.Source is { Use3DPositioning: true, IsDestroyed: false } source && ActiveListener is { } listener)
        {
            (var attenuation, pan) = Spatialize(source, listener);
            gain *= attenuation;
        }

        var stream = (cue?.Streaming ?? false) || (pool?.Settings.Streaming ?? false);
        return new AudioVoiceSettings(gain, pan, pitch, loop, paused || player.IsPaused, stream);
    }

    /// <summary>
    /// Falls off in a straight line between the two distances: with 1 and 50, a source 25.5 away
    /// gets 1 - 24.5 / 49 = 0.5. When the two are equal, the first two branches take over, so the
    /// division is never by zero.
    /// </summary>
    private static (float Attenuation, float Pan) Spatialize(AudioSource source, AudioListener listener)
    {
        var offset = source.Transform.Position - listener.Transform.Position;
        var distance = offset.Length();
        float attenuation;
        if (distance <= source.MinDistance)
        {
            attenuation = 1f;
        }
        else if (distance >= source.MaxDistance)
        {
            attenuation = 0f;
        }
        else
        {
            attenuation = 1f - ((distance - source.MinDistance) / (source.MaxDistance - source.MinDistance));
        }

        // The part of the direction along the listener's right: 1 for a source straight to the
        // right, 0 ahead or behind, about 0.71 at 45 degrees. Nearly coincident positions have no
        // direction and are centred, which also avoids dividing by zero.
        var pan = distance < 1e-5f ? 0f : Math.Clamp(Vector3.Dot(listener.Transform.Right, offset / distance), -1f, 1f);
        return (attenuation, pan);
    }

    internal string Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Path.IsPathRooted(path))
        {
            throw new ArgumentException($"The sound path '{path}' is a full path; sound paths are relative to the content folder.", nameof(path));
        }

        var full = Path.GetFullPath(Path.Combine(_contentRoot, path));
        // The closing separator stops a sibling folder from matching: without it, a root of
        // /game/content would accept /game/content2/a.wav.
        var root = _contentRoot.EndsWith(Path.DirectorySeparatorChar) ? _contentRoot : _contentRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The sound path '{path}' leads outside the content folder.", nameof(path));
        }

        // A link inside the content folder may still lead out of it.
        if (File.Exists(full) && !Storage.FileProbe.IsInside(full, _contentRoot))
        {
            throw new ArgumentException($"The sound path '{path}' is a link to a file outside the content folder.", nameof(path));
        }

        return full;
    }

    internal static void RequireFile(string path, string full)
    {
        if (!File.Exists(full))
        {
            throw new FileNotFoundException($"There is no sound file '{path}' (looked for '{full}').", full);
        }
    }

    private static void CheckBus(string busName)
    {
        ArgumentNullException.ThrowIfNull(busName);
        if (!string.Equals(busName, MasterBusName, StringComparison.Ordinal))
        {
            throw new ArgumentException($"There is no audio bus \"{busName}\"; the only bus is \"{MasterBusName}\".", nameof(busName));
        }
    }

    private static float CheckGain(float gain, string name)
    {
        // Written as a negated comparison so that NaN, which fails every ordering test, is refused
        // along with negative numbers.
        if (!(gain >= 0f) || float.IsInfinity(gain))
        {
            throw new ArgumentOutOfRangeException(name, gain, "A gain must be zero or a positive number.");
        }

        return gain;
    }

    /// <summary>
    /// The state of one playback, held in _entries and _active while it lives and on _removed
    /// between uses. Player and Voice are null until the first Begin.
    /// </summary>
    private sealed class Entry
    {
        public uint Id { get; private set; }

        public AudioPlayer Player { get; private set; } = null!;

        public AudioCue? Cue { get; private set; }

        public AudioVoicePool? Pool { get; private set; }

        public bool Loop { get; private set; }

        public IAudioVoice Voice { get; private set; } = null!;

        public AudioPlaybackStatus Status { get; set; } = AudioPlaybackStatus.Prep;

        public bool Releasing { get; set; }

        public bool Paused { get; set; }

        /// <summary>The volume, pitch and controls given to this playback alone; none follows its player.</summary>
        public float? OwnVolume { get; set; }

        public float? OwnPitch { get; set; }

        public Dictionary<string, float>? Controls { get; set; }

        /// <summary>
        /// Must reset every field, since the object may carry the last playback's values; the
        /// Controls dictionary is emptied and kept, which spares an allocation.
        /// </summary>
        public void Begin(uint id, AudioPlayer player, AudioCue? cue, AudioVoicePool? pool, IAudioVoice voice, bool loop)
        {
            Id = id;
            Player = player;
            Cue = cue;
            Pool = pool;
            Voice = voice;
            Loop = loop;
            Status = AudioPlaybackStatus.Prep;
            Releasing = false;
            Paused = false;
            OwnVolume = null;
            OwnPitch = null;
            Controls?.Clear();
        }
    }
}

namespace Platform.Audio;

/// <summary>One playable cue of a bank: its clip and how it plays.</summary>
public sealed class AudioCue
{
    /// <param name="streaming">Whether the clip is streamed from its file while it plays rather than held whole.</param>
    public AudioCue(int id, string name, AudioClip clip, bool loop = false, int category = AudioCue.NoCategory, float volume = 1f, bool streaming = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!(volume >= 0f) || float.IsInfinity(volume))
        {
            throw new ArgumentOutOfRangeException(nameof(volume), volume, $"The volume of cue '{name}' must be zero or more.");
        }

        Id = id;
        Name = name;
        Clip = clip;
        Loop = loop;
        Category = category;
        Volume = volume;
        Streaming = streaming;
    }

    public const int NoCategory = -1;

    public int Id { get; }

    public string Name { get; }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    /// <summary>The volume category the cue belongs to, or <see cref="NoCategory"/>.</summary>
    public int Category { get; }

    public float Volume { get; }

    public bool Streaming { get; }

    /// <summary>The same sound under another id.</summary>
    public AudioCue WithId(int id) => new(id, Name, Clip, Loop, Category, Volume, Streaming);
}

/// <summary>The loaded bank of a cue sheet: its cues by id. Players address a sound by bank and cue id.</summary>
/// <remarks>
/// A bank authored before its sounds are (a voice sheet waiting for its recordings) can name a fallback cue: every id it
/// does not list then plays that cue, so code that plays authored ids runs with sound or timing instead of failing.
/// </remarks>
public sealed class AudioBank
{
    private readonly Dictionary<int, AudioCue> _cues;
    private readonly Dictionary<int, AudioCue> _fallbacks = new();

    public AudioBank(string name, IEnumerable<AudioCue> cues, AudioCue? fallbackCue = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(cues);
        Name = name;
        _cues = new Dictionary<int, AudioCue>();
        foreach (var cue in cues)
        {
            if (!_cues.TryAdd(cue.Id, cue))
            {
                throw new ArgumentException($"Bank '{name}' has two cues with id {cue.Id}.", nameof(cues));
            }
        }

        FallbackCue = fallbackCue;
    }

    public string Name { get; }

    /// <summary>The cues the bank lists, without the fallback.</summary>
    public IReadOnlyCollection<AudioCue> Cues => _cues.Values;

    /// <summary>What ids the bank does not list play; none when such ids are errors.</summary>
    public AudioCue? FallbackCue { get; }

    public bool TryGetCue(int cueId, out AudioCue cue)
    {
        if (_cues.TryGetValue(cueId, out cue!))
        {
            return true;
        }

        if (FallbackCue is null)
        {
            return false;
        }

        if (!_fallbacks.TryGetValue(cueId, out cue!))
        {
            cue = FallbackCue.WithId(cueId);
            _fallbacks.Add(cueId, cue);
        }

        return true;
    }

    /// <summary>The cue of that id; an id the bank does not hold (and no fallback answers) throws, naming bank and id.</summary>
    public AudioCue GetCue(int cueId)
        => TryGetCue(cueId, out var cue)
            ? cue
            : throw new KeyNotFoundException($"Bank '{Name}' has no cue {cueId}.");

    public override string ToString() => $"AudioBank '{Name}' ({_cues.Count} cues)";
}
